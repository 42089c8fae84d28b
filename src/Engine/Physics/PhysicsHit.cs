using System.Numerics;

namespace TetherArena.Engine.Physics;

/// <summary>One collider found by a circle cast.</summary>
public readonly struct PhysicsHit
{
    public PhysicsHit(Collider collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider Collider { get; }

    /// <summary>The body the collider belongs to; null for a collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject Object => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>Where the circle touches the collider.</summary>
    public Vector2 Point { get; }

    /// <summary>The collider's surface normal at the touching point, facing the circle.</summary>
    public Vector2 Normal { get; }

    /// <summary>How far the circle travelled along the cast before touching; 0 when touching at the start.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a share of the cast's length (0 for a cast of no length).</summary>
    public float Fraction { get; }
}
