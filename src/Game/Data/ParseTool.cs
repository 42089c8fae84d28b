using System.Globalization;
using System.Numerics;

namespace Game.Data;

/// <summary>Parsing helpers for texts in the content.</summary>
public static class ParseTool
{
    /// <summary>A vector from text of the form "x,y" ("3.5,-2").</summary>
    /// <exception cref="FormatException">A piece is missing or not a number.</exception>
    public static Vector2 StringToVector2(string text)
    {
        var pieces = text.Split(',');
        if (!float.TryParse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x))
        {
            throw new FormatException("failed parse string x to vector2");
        }
        if (pieces.Length < 2 || !float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            throw new FormatException("failed parse string y to vector2");
        }
        return new Vector2(x, y);
    }
}
