using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space (local to its object, or world).</summary>
    public Vector2 Position;

    /// <summary>Velocity in the same space, units per second.</summary>
    public Vector2 Velocity;

    /// <summary>Rotation in degrees, counter-clockwise, in the same space; fixed at emission.</summary>
    public float Rotation;

    /// <summary>Size (width and height) in world units at emission.</summary>
    public float Size;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
