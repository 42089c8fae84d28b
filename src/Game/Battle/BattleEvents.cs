using Game.Framework;

namespace Game.Battle;

/// <summary>
/// What happened in the match that a player should see or hear: a fighter struck (and whether it
/// was beaten), a fighter's level rising. The rules report here and never read it; the effects,
/// the defeat lines and the end screen listen.
/// </summary>
/// <remarks>Listeners are scene components: they subscribe when they start and unsubscribe when destroyed.</remarks>
public sealed class BattleEvents : Singleton<BattleEvents>
{
    /// <summary>A fighter was struck by another's weapon; raised before a beaten fighter is released.</summary>
    public event Action<Role, Weapon, bool>? FighterStruck;

    /// <summary>A fighter's level rose (not its first level, not a halving); the new level.</summary>
    public event Action<Role, int>? LevelRose;

    internal void NoteStruck(Role struck, Weapon striker, bool beaten) => FighterStruck?.Invoke(struck, striker, beaten);

    internal void NoteLevelRise(Role role, int level) => LevelRose?.Invoke(role, level);
}
