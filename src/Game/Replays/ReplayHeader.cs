namespace Game.Replays;

/// <summary>
/// Everything a match started from besides the player's inputs: the build and content it was
/// played with, the random numbers' and clocks' state when the battle was built, the fighter,
/// weapon, name and language, the arena size, and the run's battle overrides. Only copies: a replay never
/// reads or writes the saved records.
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; set; } = string.Empty;

    /// <summary>The content folder's hash (<see cref="ContentHash"/>): another content plays another match.</summary>
    public string ContentHash { get; set; } = string.Empty;

    /// <summary>The run's seed.</summary>
    public int Seed { get; set; }

    /// <summary>When the match was played (UTC).</summary>
    public DateTime PlayedAt { get; set; }

    /// <summary>The game's random numbers when the battle was built.</summary>
    public uint[] RandomState { get; set; } = new uint[4];

    public TetherArena.Engine.GameClockState Clock { get; set; }

    public string RoleId { get; set; } = string.Empty;

    public string WeaponId { get; set; } = string.Empty;

    public string PlayerName { get; set; } = string.Empty;

    public int Language { get; set; }

    public int? Monsters { get; set; }

    public int? Bots { get; set; }

    public float? MapWidth { get; set; }

    public float? MapHeight { get; set; }

    /// <summary>The arena the match was played in (the lobby's choice or the run's): a replay is built the same size.</summary>
    public Memory.ArenaSize Arena { get; set; } = Memory.ArenaSize.Normal;

    /// <summary>Errors the run had logged before the match: a report counts the run's errors.</summary>
    public int LogErrorsBefore { get; set; }
}
