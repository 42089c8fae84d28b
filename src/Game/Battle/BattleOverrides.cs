using Game.Memory;

namespace Game.Battle;

/// <summary>
/// One run's changes to the battle's settings file (the command line's <c>--arena</c>,
/// <c>--monsters</c>, <c>--bots</c> and <c>--map</c>; a replay's recorded ones), given to the
/// game as the host service <c>host.Service&lt;BattleOverrides&gt;()</c>. Unset values are
/// null: the arena the player chose and the file's counts apply. The counts and map win over the arena's.
/// </summary>
public sealed record BattleOverrides
{
    /// <summary>The arena size instead of the one saved in the options.</summary>
    public ArenaSize? Arena { get; init; }

    /// <summary>Monsters in a match.</summary>
    public int? Monsters { get; init; }

    /// <summary>Computer-controlled fighters in a match.</summary>
    public int? Bots { get; init; }

    /// <summary>Width of the map rectangle.</summary>
    public float? MapWidth { get; init; }

    /// <summary>Height of the map rectangle; null: the same as <see cref="MapWidth"/>.</summary>
    public float? MapHeight { get; init; }
}
