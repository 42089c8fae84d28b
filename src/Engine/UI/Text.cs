using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.UI;

/// <summary>
/// Text drawn in the element's rectangle: font size in interface units, colour, alignment,
/// and wrapping at the rectangle's width (between words, and around Chinese characters).
/// Sizes are measured with the host's text measurer, the same one the window draws with.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = string.Empty;
    private List<TextLayout.Line>? _lines;
    private string? _preferredText;
    private float _preferredSize;
    private ITextMeasurer? _preferredMeasurer;
    private float _preferredWidth;
    private string? _linesText;
    private float _linesSize;
    private float _linesWidth;
    private ITextMeasurer? _linesMeasurer;
    // Each line's text and its width at the drawn size, kept with the lines: drawing the same
    // text every frame cuts and measures nothing anew.
    private string[] _lineTexts = Array.Empty<string>();
    private float[]? _lineWidths;
    private float _lineWidthsSize;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => SetDrawn(ref _value, value ?? string.Empty);
    }

    /// <summary>The same as <see cref="Value"/>.</summary>
    public string text
    {
        get => _value;
        set => Value = value;
    }

    private float _fontSize = 32f;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private int _caretIndex = -1;
    private bool _caretVisible;

    public float FontSize
    {
        get => _fontSize;
        set => SetDrawn(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetDrawn(ref _alignment, value);
    }

    /// <summary>Break lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetDrawn(ref _wrap, value);
    }

    /// <summary>
    /// Keep the text on one line: a text wider than the rectangle is cut and ends in "…"
    /// (a ranking line, a name in a narrow box). Takes precedence over <see cref="Wrap"/>.
    /// </summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set
        {
            if (_ellipsis != value)
            {
                SetDrawn(ref _ellipsis, value);
                _lines = null;
            }
        }
    }

    private bool _ellipsis;

    /// <summary>Extra factor on the measurer's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetDrawn(ref _lineSpacing, value);
    }

    /// <summary>Where an input field's caret stands (a character index), or -1 for none.</summary>
    internal int CaretIndex
    {
        get => _caretIndex;
        set => SetDrawn(ref _caretIndex, value);
    }

    internal bool CaretVisible
    {
        get => _caretVisible;
        set => SetDrawn(ref _caretVisible, value);
    }

    /// <summary>Width of the longest line, unwrapped, in interface units.</summary>
    public float PreferredWidth
    {
        get
        {
            // Size fitters ask every frame: kept while the text, its size and the measurer stay.
            var m = Measurer;
            if (!ReferenceEquals(_preferredText, _value) || _preferredSize != FontSize || !ReferenceEquals(_preferredMeasurer, m))
            {
                var widest = 0f;
                foreach (var line in TextLayout.Break(_value, FontSize, float.PositiveInfinity, m))
                {
                    widest = MathF.Max(widest, line.Width);
                }
                _preferredWidth = widest;
                _preferredText = _value;
                _preferredSize = FontSize;
                _preferredMeasurer = m;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when <see cref="Wrap"/> is on.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = Measurer;
            var width = Wrap && SceneObject?.Transform is RectTransform rt ? rt.Rect.Width : float.PositiveInfinity;
            var lines = TextLayout.Break(_value, FontSize, width <= 0 ? float.PositiveInfinity : width, m);
            return lines.Count * m.LineHeight(FontSize) * LineSpacing;
        }
    }

    private ITextMeasurer Measurer => SceneObject?.Host?.TextMeasurer ?? new ApproximateTextMeasurer();

    /// <summary>An input field's caret is drawn in the text's own colour, which the drawn colour does not pin: worked out every frame.</summary>
    internal override bool KeepsCommands => CaretIndex < 0;

    internal override GraphicLook Look() =>
        new(_value, LineSpacing, FontSize, (int)Alignment, (Wrap ? 1 : 0) | (_ellipsis ? 2 : 0) | (CaretVisible ? 4 : 0), CaretIndex);

    internal override void Populate(UiDrawContext context)
    {
        var rt = RectTransform;
        var rect = context.ElementRect;
        var scale = MathF.Abs(rt.LossyScale.Y);
        if (scale <= 0f)
        {
            return;
        }
        var color = DrawnColor(context.Alpha);
        var m = context.Measurer;
        var size = FontSize * scale;
        // Lines break in reference units, as the preferred sizes are measured, so a fitted
        // text never wraps; each line is then measured at the drawn size for its alignment.
        var lines = Lines(FontSize, (Wrap || Ellipsis) && rect.Width > 0 ? rect.Width : float.PositiveInfinity, m);
        var widths = LineWidths(size, m);
        var lineHeight = m.LineHeight(size) * LineSpacing;
        var total = lines.Count * lineHeight;

        var rectTop = context.ToScreen(rt.TransformPoint(new Vector3(rect.X, rect.YMax, 0)));
        var rectBottomRight = context.ToScreen(rt.TransformPoint(new Vector3(rect.XMax, rect.Y, 0)));
        var left = rectTop.X;
        var right = rectBottomRight.X;
        var top = rectTop.Y;
        var bottom = rectBottomRight.Y;
        var y = VerticalOf(Alignment) switch
        {
            0 => top,
            1 => (top + bottom - total) * 0.5f,
            _ => bottom - total,
        };
        var horizontal = HorizontalOf(Alignment);
        var caretDrawn = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var lineText = _lineTexts[i];
            var width = widths[i];
            var x = horizontal switch
            {
                0 => left,
                1 => (left + right - width) * 0.5f,
                _ => right - width,
            };
            if (line.Length > 0 && color.A > 0f)
            {
                context.List.Text(context.Layer, lineText, new Vector2(x, y), size, color);
            }
            if (CaretIndex >= 0 && CaretVisible && !caretDrawn && CaretIndex >= line.Start && (CaretIndex <= line.Start + line.Length || i == lines.Count - 1))
            {
                var upTo = Math.Min(CaretIndex, line.Start + line.Length) - line.Start;
                var cx = x + (upTo > 0 ? m.Measure(_value.Substring(line.Start, upTo), size).X : 0f);
                context.List.Rect(context.Layer, new Vector2(cx, y), new Vector2(MathF.Max(1f, 2f * scale), lineHeight), Color with { A = Color.A * context.Alpha });
                caretDrawn = true;
            }
            y += lineHeight;
        }
    }

    /// <summary>The drawn lines, kept while text, size, width and measurer stay the same.</summary>
    private List<TextLayout.Line> Lines(float size, float maxWidth, ITextMeasurer m)
    {
        if (_lines == null || !ReferenceEquals(_linesText, _value) || _linesSize != size || _linesWidth != maxWidth || !ReferenceEquals(_linesMeasurer, m))
        {
            if (Ellipsis)
            {
                return CutLine(size, maxWidth, m);
            }
            _lines = TextLayout.Break(_value, size, maxWidth, m);
            _linesText = _value;
            _linesSize = size;
            _linesWidth = maxWidth;
            _linesMeasurer = m;
            _lineTexts = new string[_lines.Count];
            for (var i = 0; i < _lines.Count; i++)
            {
                var line = _lines[i];
                _lineTexts[i] = line.Length > 0 ? _value.Substring(line.Start, line.Length) : string.Empty;
            }
            _lineWidths = null;
        }
        return _lines;
    }

    /// <summary>The one line of an <see cref="Ellipsis"/> text: whole when it fits, else the longest start that fits with "…".</summary>
    private List<TextLayout.Line> CutLine(float size, float maxWidth, ITextMeasurer m)
    {
        var flat = _value.Replace('\n', ' ');
        var shown = flat;
        if (!float.IsInfinity(maxWidth) && m.Measure(flat, size).X > maxWidth)
        {
            var keep = flat.Length;
            while (keep > 0 && m.Measure(flat[..keep].TrimEnd() + EllipsisMark, size).X > maxWidth)
            {
                keep--;
            }
            // A surrogate pair is never split.
            if (keep > 0 && char.IsHighSurrogate(flat[keep - 1]))
            {
                keep--;
            }
            shown = flat[..keep].TrimEnd() + EllipsisMark;
        }
        _lines = new List<TextLayout.Line> { new(0, _value.Length, m.Measure(shown, size).X) };
        _linesText = _value;
        _linesSize = size;
        _linesWidth = maxWidth;
        _linesMeasurer = m;
        _lineTexts = new[] { shown };
        _lineWidths = null;
        return _lines;
    }

    /// <summary>What ends a cut <see cref="Ellipsis"/> text.</summary>
    public const string EllipsisMark = "…";

    /// <summary>The drawn lines of the text as they would show now (for tests and layout checks).</summary>
    public IReadOnlyList<string> ShownLines(ITextMeasurer measurer)
    {
        var width = SceneObject?.Transform is RectTransform rt && (Wrap || Ellipsis) && rt.Rect.Width > 0 ? rt.Rect.Width : float.PositiveInfinity;
        Lines(FontSize, width, measurer);
        return _lineTexts;
    }

    /// <summary>The width of each of the kept lines at <paramref name="size"/> (after <see cref="Lines"/>).</summary>
    private float[] LineWidths(float size, ITextMeasurer m)
    {
        if (_lineWidths == null || _lineWidthsSize != size)
        {
            _lineWidths = new float[_lineTexts.Length];
            for (var i = 0; i < _lineTexts.Length; i++)
            {
                _lineWidths[i] = _lineTexts[i].Length > 0 ? m.Measure(_lineTexts[i], size).X : 0f;
            }
            _lineWidthsSize = size;
        }
        return _lineWidths;
    }

    private static int VerticalOf(TextAlignment a) => (int)a / 3;

    private static int HorizontalOf(TextAlignment a) => (int)a % 3;
}
