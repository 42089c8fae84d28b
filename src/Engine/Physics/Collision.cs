using System.Numerics;

namespace TetherArena.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side. The physics world reuses one instance for every
/// report: read it inside the handler, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it has none.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    /// <summary>The collider of the receiving object that touches.</summary>
    public Collider OwnCollider { get; internal set; } = null!;

    /// <summary>A world point of the contact.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider toward the own one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>The other body's velocity minus the own body's, at the moment of the report.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
