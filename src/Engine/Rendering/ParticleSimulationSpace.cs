namespace TetherArena.Engine.Rendering;

/// <summary>Where live particles are kept: moving with their system's object, or left in the world where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
