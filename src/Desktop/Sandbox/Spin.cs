using TetherArena.Engine;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Turns its object steadily.</summary>
internal sealed class Spin : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float Speed { get; set; } = 180f;

    protected override void OnUpdate() => Transform.LocalAngle += Speed * Host.Time.DeltaTime;
}
