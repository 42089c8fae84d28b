using System.Numerics;

namespace TetherArena.Engine.Text;

/// <summary>
/// A measurer for when no font is available: Latin characters 0.55 em wide, CJK and other
/// wide characters 1 em. The font-backed measurer replaces it wherever fonts are found.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        float width = 0;
        foreach (var ch in text)
        {
            width += ch < 0x1100 ? 0.55f : 1f;
        }
        return new Vector2(width * fontSize, LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    // Both measures are a number times the size: measured at 1, times the size, they are the same.
    public float? ScaledFrom(float fontSize) => 1f;
}
