namespace TetherArena.Engine.Physics;

/// <summary>A change to the physics world that waits while the world is stepping.</summary>
internal enum PendingKind
{
    RegisterBody,
    UnregisterBody,
    RegisterCollider,
    UnregisterCollider,
    RebuildCollider,
    ColliderSettings,
    BodySettings,
    Mass,
    Teleport,
    Joint,
}
