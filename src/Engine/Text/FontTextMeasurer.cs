using System.Numerics;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace TetherArena.Engine.Text;

/// <summary>
/// Measures text from real glyph metrics of a <see cref="FontSet"/>, with the rasteriser the
/// window draws with, so a layout made headless matches the window's pixels. Each character
/// comes from the first face that has it (one no face has measures as the
/// <see cref="Replacement"/> mark the window draws for it); kerning applies
/// between characters of one face. Sizes are rounded to whole pixels first (see
/// <see cref="PixelSize"/>) and the result scaled back, exactly as the window draws.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer, IDisposable
{
    /// <summary>Marks for a character no face has, best first: the replacement character, a white square, a question mark.</summary>
    public static readonly int[] ReplacementCandidates = { 0xFFFD, 0x25A1, '?' };

    private readonly List<IFontSource> _sources = new();
    private readonly Dictionary<int, (int Source, int Glyph)> _glyphs = new();
    private readonly Dictionary<long, int> _advances = new();
    private readonly Dictionary<int, float> _lineHeights = new();

    /// <summary>Loads the faces; a face the rasteriser cannot open is left out (see <see cref="Rejected"/>).</summary>
    public FontTextMeasurer(FontSet fonts)
    {
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 });
        var rejected = new List<string>();
        foreach (var face in fonts.Faces)
        {
            if (!face.IsRead)
            {
                // Opened by the first character the faces before it lack.
                _sources.Add(DeferredFontSource.For(face, fonts, loader.Load));
                continue;
            }
            try
            {
                _sources.Add(loader.Load(face.Data!));
            }
            catch (Exception)
            {
                rejected.Add(face.Source);
            }
        }
        Rejected = rejected;
        Replacement = ReplacementCandidates.Where(HasGlyph).Select(c => (int?)c).FirstOrDefault();
    }

    /// <summary>
    /// The character drawn and measured in place of one no face has (a name typed in a script
    /// the fonts lack shows as marks, never as nothing); null when no face has any of the
    /// <see cref="ReplacementCandidates"/>.
    /// </summary>
    public int? Replacement { get; }

    /// <summary>Faces that could not be opened.</summary>
    public IReadOnlyList<string> Rejected { get; }

    /// <summary>Number of faces in use.</summary>
    public int FaceCount => _sources.Count;

    /// <summary>
    /// The whole-pixel size a requested font size is drawn and measured at (at least 1).
    /// Rounding keeps the glyph cache small while the camera zooms.
    /// </summary>
    public static int PixelSize(float fontSize) => Math.Max(1, (int)MathF.Round(fontSize));

    /// <summary>Whether some face has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => Find(codepoint).Source >= 0;

    public Vector2 Measure(string text, float fontSize)
    {
        var px = PixelSize(fontSize);
        var scale = fontSize / px;
        var x = 0;
        var prevSource = -1;
        var prevGlyph = -1;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            var (source, glyph) = Find(codepoint);
            if (source < 0)
            {
                // Control characters stay blank; anything else shows as the replacement mark.
                (source, glyph) = Find(codepoint < 0x20 || Replacement is not { } mark ? ' ' : mark);
                if (source < 0)
                {
                    continue;
                }
            }
            if (prevSource == source)
            {
                x += _sources[source].GetGlyphKernAdvance(prevGlyph, glyph, px);
            }
            x += Advance(source, glyph, px);
            prevSource = source;
            prevGlyph = glyph;
        }
        return new Vector2(x * scale, LineHeight(fontSize));
    }

    // Measure and LineHeight work at the whole size and multiply by fontSize / px.
    public float? ScaledFrom(float fontSize) => PixelSize(fontSize);

    public float LineHeight(float fontSize)
    {
        var px = PixelSize(fontSize);
        if (!_lineHeights.TryGetValue(px, out var height))
        {
            height = px * 1.2f;
            if (_sources.Count > 0)
            {
                _sources[0].GetMetricsForSize(px, out _, out _, out var lineHeight);
                height = lineHeight;
            }
            _lineHeights[px] = height;
        }
        return height * (fontSize / px);
    }

    public void Dispose()
    {
        foreach (var s in _sources)
        {
            s.Dispose();
        }
        _sources.Clear();
    }

    private (int Source, int Glyph) Find(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var found))
        {
            return found;
        }
        found = (-1, -1);
        for (var s = 0; s < _sources.Count; s++)
        {
            if (_sources[s].GetGlyphId(codepoint) is { } id)
            {
                found = (s, id);
                break;
            }
        }
        _glyphs[codepoint] = found;
        return found;
    }

    private int Advance(int source, int glyph, int px)
    {
        var key = ((long)px << 40) | ((long)source << 32) | (uint)glyph;
        if (!_advances.TryGetValue(key, out var advance))
        {
            _sources[source].GetGlyphMetrics(glyph, px, out advance, out _, out _, out _, out _);
            _advances[key] = advance;
        }
        return advance;
    }
}
