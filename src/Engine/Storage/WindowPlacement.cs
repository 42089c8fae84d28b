using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.Storage;

/// <summary>
/// A window's size and (when known) position on the desktop, and how a kept one is fitted to
/// the displays there are now: a size kept on a large display, or a position kept on a display
/// that has since gone, must not open a window larger than the screen or out of sight.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    /// <summary>Room left above the window for its title bar and frame when it is as tall as the display.</summary>
    public const int FrameAllowance = 32;

    /// <summary>
    /// This placement fitted to one of <paramref name="displays"/> (their usable bounds): the one
    /// nearest the window's centre, the first when the position is unknown. The size shrinks to fit that display
    /// (never below 1), a known position moves so the whole window lies on it; an unknown
    /// position stays unknown (the system places the window).
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<RectInt> displays)
    {
        var usable = displays.Where(d => d.Width > 0 && d.Height > 0).ToList();
        if (usable.Count == 0)
        {
            return this;
        }
        var display = usable[0];
        if (X is { } x && Y is { } y)
        {
            // The display nearest the window's centre (0 for the one it lies on): a window kept on a display that is gone opens on the closest one left.
            var centreX = (long)x + Width / 2;
            var centreY = (long)y + Height / 2;
            display = usable.MinBy(d => Distance(centreX, d.X, d.Width) + Distance(centreY, d.Y, d.Height));
        }
        var width = Math.Clamp(Width, 1, display.Width);
        var height = Math.Clamp(Height, 1, Math.Max(1, display.Height - FrameAllowance));
        if (X is not { } left || Y is not { } top)
        {
            return new WindowPlacement(width, height, null, null);
        }
        var fittedX = (int)Math.Clamp((long)left, display.X, (long)display.X + display.Width - width);
        var fittedY = (int)Math.Clamp((long)top, (long)display.Y + Math.Min(FrameAllowance, display.Height - height), (long)display.Y + display.Height - height);
        return new WindowPlacement(width, height, fittedX, fittedY);
    }

    private static long Distance(long point, int start, int length) =>
        point < start ? start - point : point >= (long)start + length ? point - ((long)start + length - 1) : 0;
}
