using TetherArena.Engine.UI;

namespace TetherArena.Engine.Diagnostics;

/// <summary>
/// Where the diagnostic overlays sit, in screen pixels with a top-left origin: the frame-rate
/// counter in the lower-left corner, the test build's log button in the lower-right one. The
/// screens keep a strip of at least 24 pixels along the bottom edge free at every window size
/// (the lobby's lists end above it, the stick's pad and the weapon button too), so neither
/// overlay covers a control, a panel or the money and level readouts.
/// </summary>
public static class DiagnosticCorners
{
    /// <summary>Distance of both overlays from the window's edges.</summary>
    public const float Margin = 2;

    /// <summary>Type size of the frame-rate counter.</summary>
    public const float FpsFontSize = 16;

    /// <summary>The frame-rate counter's box, backing included ("999.9 FPS" fits).</summary>
    public static Rect FpsCounter(int screenWidth, int screenHeight) =>
        new(Margin, screenHeight - Margin - (FpsFontSize + 6), 110, FpsFontSize + 6);

    /// <summary>Where the counter's text starts: inside its box, clear of the backing's edge.</summary>
    public static System.Numerics.Vector2 FpsTextOrigin(int screenWidth, int screenHeight)
    {
        var box = FpsCounter(screenWidth, screenHeight);
        return new System.Numerics.Vector2(box.X + 6, box.Y + 3);
    }

    /// <summary>Size of the log button.</summary>
    public const float LogButtonWidth = 100;

    public const float LogButtonHeight = 22;

    /// <summary>The log button's rectangle.</summary>
    public static Rect LogButton(int screenWidth, int screenHeight) =>
        new(screenWidth - Margin - LogButtonWidth, screenHeight - Margin - LogButtonHeight, LogButtonWidth, LogButtonHeight);
}
