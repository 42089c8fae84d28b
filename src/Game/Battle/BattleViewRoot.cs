using TetherArena.Engine;

namespace Game.Battle;

/// <summary>Marks the object the battle's screens are made under.</summary>
public sealed class BattleViewRoot : Component
{
}
