namespace TetherArena.Engine;

/// <summary>Settings of a host, made before it starts. Defaults suit the tests.</summary>
public sealed class HostSettings
{
    /// <summary>The content folder; found with <see cref="Content.ContentStore.Locate"/> when null.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Where the save file lives. Null: the user's data folder for the window host, memory only for the headless host.</summary>
    public string? DataDirectory { get; set; }

    public int Seed { get; set; }

    /// <summary>The headless host's frame length in seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The headless host's screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    /// <summary>At most this many fixed steps run in one frame; a longer frame loses the rest of its time.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Measure text with the system's fonts (and content/Fonts); off: the approximate measurer, the same on every machine.</summary>
    public bool UseSystemFonts { get; set; } = true;

    /// <summary>Write log messages to the console.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>
    /// Whether frames have a drawing phase (on by default). Off, the draw list stays empty and
    /// renderers do not advance (trails, particles): for runs of the simulation alone.
    /// </summary>
    public bool Drawing { get; set; } = true;
}
