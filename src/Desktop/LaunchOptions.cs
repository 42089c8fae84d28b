namespace TetherArena.Desktop;

/// <summary>
/// What the program was started with (its command line). The program reads it to pick a host
/// and set the run up; the game sees only what the program hands it (the battle's
/// <see cref="Game.Battle.BattleOverrides"/>, the settings' overrides). Unset values are null:
/// the game's own settings apply then.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The first scene to build; null: the game's first scene.</summary>
    public string? Scene { get; set; }

    /// <summary>Runs without a window, as fast as it can.</summary>
    public bool Headless { get; set; }

    /// <summary>Ends after this many seconds (game seconds headless, real seconds in the window).</summary>
    public float? Seconds { get; set; }

    /// <summary>Ends after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Seed of the host's random numbers; null: a new one each run.</summary>
    public int? Seed { get; set; }

    /// <summary>Folder of the save file; null: the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>PNG file for a picture of the last frame (window only).</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>Shows the frame rate.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Test mode (the log and its window on); null: the game's setting.</summary>
    public bool? Test { get; set; }

    /// <summary>The interface language, "zh" or "en"; null: the saved or default one.</summary>
    public string? Language { get; set; }

    /// <summary>A recorded match to play again (<c>--replay</c>).</summary>
    public string? ReplayFile { get; set; }

    /// <summary>File the game writes a run report to.</summary>
    public string? ReportFile { get; set; }

    /// <summary>
    /// A headless run that reports matches nobody plays (<c>--headless --report</c> without
    /// <c>--autoplay</c>): it starts in the battle, each match lasts until its end screen or
    /// <see cref="Seconds"/> (600 when not given), <see cref="Matches"/> of them (one when not given).
    /// </summary>
    public bool UnattendedReport => Headless && ReportFile != null && !Autoplay && ReplayFile == null;

    /// <summary>The game plays itself.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The autoplaying game plays the arena like a new player.</summary>
    public bool Novice { get; set; }

    /// <summary>Number of matches an autoplaying run plays.</summary>
    public int? Matches { get; set; }

    /// <summary>The arena of this run's matches; null: the one chosen in the lobby.</summary>
    public Game.Memory.ArenaSize? Arena { get; set; }

    /// <summary>Monsters in a match; null: the battle's settings.</summary>
    public int? Monsters { get; set; }

    /// <summary>Computer-controlled fighters in a match; null: the battle's settings.</summary>
    public int? Bots { get; set; }

    /// <summary>Width of the map rectangle; null: the battle's settings.</summary>
    public float? MapWidth { get; set; }

    /// <summary>Height of the map rectangle; null: the same as <see cref="MapWidth"/>.</summary>
    public float? MapHeight { get; set; }
}
