using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Swings the emitter to and fro and gives new particles its angle as their start rotation (live ones keep theirs).</summary>
internal sealed class ParticleSwing : Component
{
    protected override void OnUpdate()
    {
        Transform.LocalAngle = 35f * MathF.Sin((float)Host.Time.Time * 1.3f);
        var particles = GetComponent<ParticleSystem>();
        if (particles != null)
        {
            particles.StartRotation = Transform.LocalAngle;
        }
    }
}
