/*
 * Adds up an angle from frame time and recomputes the position from it, so wherever else the
 * object was moved, the next update puts it back on the circle.
 */
using System.Numerics;
using TetherArena.Engine;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Moves its object round a centre.</summary>
internal sealed class Orbit : Component
{
    public Vector2 Centre { get; set; }

    public float Radius { get; set; } = 4f;

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float Speed { get; set; } = 40f;

    private float _angle;

    protected override void OnUpdate()
    {
        _angle += Speed * Host.Time.DeltaTime;
        var p = Centre + Transform.Rotate(new Vector2(Radius, 0), _angle);
        // Z is carried over, so only the place in the plane changes.
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}
