using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>Turns a <see cref="TextAlignment"/> into fractions for layout.</summary>
public static class TextAlignmentExtensions
{
    /// <summary>
    /// The anchor as fractions of the text block measured from its top left: x 0 left, 0.5
    /// centre, 1 right; y 0 top, 0.5 middle, 1 bottom.
    /// </summary>
    public static Vector2 Fraction(this TextAlignment alignment)
    {
        var i = (int)alignment;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
