using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The few numbers a fighter, weapon or monster picture needs to become a template: the convex
/// pieces of its collider (local, unscaled, at most 8 points each), where its hinge sits, and
/// where its label goes.
/// </summary>
public sealed class BattleShape
{
    public List<Vector2[]> Pieces { get; init; } = new();

    /// <summary>Fighter: the hinge point on the body. Weapon: the grip, the point held at the fighter's hinge.</summary>
    public Vector2 Anchor { get; init; }

    /// <summary>The label's place relative to the object.</summary>
    public Vector2 Label { get; init; }

    /// <summary>Weapon: where the trail and the sparks come from (the head).</summary>
    public Vector2 Tip { get; init; }
}
