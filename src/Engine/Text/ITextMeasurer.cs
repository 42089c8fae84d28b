using System.Numerics;

namespace TetherArena.Engine.Text;

/// <summary>
/// Measures text the way the window draws it, so layouts agree headless and in the window.
/// A font size is the height of a line in pixels; with the system fonts the em is the size ÷ 1.2
/// in every face, Latin and CJK alike.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text (no wrapping) at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}
