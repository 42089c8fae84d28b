namespace TetherArena.Engine.Window;

/// <summary>How the window host opens and runs its window. Defaults suit the game on a desktop.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = string.Empty;

    /// <summary>Width of the window's drawing area at start, in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height of the window's drawing area at start, in pixels.</summary>
    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Start with the size, position and fullscreen state kept from the last run (off when the size was asked for).</summary>
    public bool UseSavedPlacement { get; set; } = true;

    /// <summary>Start in borderless fullscreen (taken from the saved settings when <see cref="UseSavedPlacement"/>).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Where the window's top left corner goes at start; null: where the system puts it.</summary>
    public (int X, int Y)? Position { get; set; }

    /// <summary>Frames per second at most for this run (null: the saved setting; 0: no cap).</summary>
    public int? FrameCap { get; set; }

    /// <summary>Waits for the display's refresh between frames (off: as fast as it can). Off as well when the saved settings turn it off.</summary>
    public bool VerticalSync { get; set; } = true;

    /// <summary>Shows the frame rate in the top right corner and prints the average at the end.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Ends after this many frames (0: no limit).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Ends after this many real seconds (0: no limit).</summary>
    public float MaxSeconds { get; set; }

    /// <summary>Writes the last frame drawn to this PNG file when the run ends.</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>The longest frame time handed to the frame loop; a longer stall (a breakpoint, a dragged window) is cut to it.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;
}
