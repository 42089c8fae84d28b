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

    /// <summary>
    /// The size this measurer really measures <paramref name="fontSize"/> at, its widths and line
    /// heights then scaled by <c>fontSize / size</c>: a measure at that size, times that factor,
    /// is the measure at <paramref name="fontSize"/> to the last bit. A text drawn at sizes that
    /// change a little every frame (a label while the camera zooms) keeps its measures at that
    /// size. Null when measures do not scale so (each size must be measured).
    /// </summary>
    float? ScaledFrom(float fontSize) => null;
}
