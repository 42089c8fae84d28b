using TetherArena.Engine.Text;

namespace TetherArena.Engine.UI;

/// <summary>
/// Breaks text into lines: at line breaks, and (when a width is given) between words and
/// around every CJK character, so Chinese and Latin text both wrap.
/// </summary>
internal static class TextLayout
{
    /// <summary>One line: a run of the source text and its measured width.</summary>
    public readonly record struct Line(int Start, int Length, float Width);

    public static bool IsWide(char c) => c >= 0x2E80 && !char.IsSurrogate(c);

    public static List<Line> Break(string text, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<Line>();
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                BreakParagraph(text, start, end - start, fontSize, maxWidth, measurer, lines);
                start = i + 1;
            }
        }
        return lines;
    }

    private static void BreakParagraph(string text, int start, int length, float fontSize, float maxWidth, ITextMeasurer m, List<Line> lines)
    {
        if (length == 0)
        {
            lines.Add(new Line(start, 0, 0));
            return;
        }
        var whole = m.Measure(text.Substring(start, length), fontSize).X;
        if (float.IsInfinity(maxWidth) || whole <= maxWidth)
        {
            lines.Add(new Line(start, length, whole));
            return;
        }
        var end = start + length;
        var lineStart = start;
        var lineWidth = 0f;
        var i = start;
        while (i < end)
        {
            var tokenEnd = TokenEnd(text, i, end);
            var token = text.Substring(i, tokenEnd - i);
            var w = m.Measure(token, fontSize).X;
            var isSpace = token[0] == ' ';
            if (lineWidth + w > maxWidth && i > lineStart && !isSpace)
            {
                lines.Add(Trimmed(text, lineStart, i, fontSize, m));
                lineStart = i;
                lineWidth = 0;
            }
            if (w > maxWidth && !isSpace && tokenEnd - i > 1)
            {
                // A word longer than the line: cut it between characters.
                for (var k = i; k < tokenEnd; k++)
                {
                    var cw = m.Measure(text.Substring(k, 1), fontSize).X;
                    if (lineWidth + cw > maxWidth && k > lineStart)
                    {
                        lines.Add(new Line(lineStart, k - lineStart, lineWidth));
                        lineStart = k;
                        lineWidth = 0;
                    }
                    lineWidth += cw;
                }
            }
            else if (isSpace && i == lineStart && lines.Count > 0 && lineStart != start)
            {
                // Spaces that open a wrapped line are dropped.
                lineStart = tokenEnd;
            }
            else
            {
                lineWidth += w;
            }
            i = tokenEnd;
        }
        lines.Add(Trimmed(text, lineStart, end, fontSize, m));
    }

    private static Line Trimmed(string text, int start, int end, float fontSize, ITextMeasurer m)
    {
        var e = end;
        while (e > start && text[e - 1] == ' ')
        {
            e--;
        }
        return new Line(start, e - start, e > start ? m.Measure(text.Substring(start, e - start), fontSize).X : 0);
    }

    /// <summary>A token is a run of spaces, one wide character, or a run of other characters.</summary>
    private static int TokenEnd(string text, int i, int end)
    {
        var c = text[i];
        if (c == ' ')
        {
            while (i < end && text[i] == ' ')
            {
                i++;
            }
            return i;
        }
        if (IsWide(c))
        {
            return i + 1;
        }
        while (i < end && text[i] != ' ' && !IsWide(text[i]))
        {
            i++;
        }
        return i;
    }
}
