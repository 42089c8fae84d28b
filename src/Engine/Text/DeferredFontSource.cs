using FontStashSharp.Interfaces;

namespace TetherArena.Engine.Text;

/// <summary>
/// A face for the text rasteriser that opens only when it is first asked something. In a
/// fallback chain a face is asked for a character only when every face before it lacks it,
/// so a face last in the chain is opened by the first such character and never otherwise;
/// what it answers is what it would have answered opened at once. A face that cannot be
/// opened has no characters.
/// </summary>
public sealed class DeferredFontSource : IFontSource
{
    private readonly Lazy<IFontSource?> _source;
    private readonly Lazy<IFontSource?> _lineMetrics;

    /// <param name="open">Opens the face; null (or an exception) when it cannot be used.</param>
    /// <param name="lineMetrics">
    /// Opens a small face with the same line metrics (null: none, the face itself is opened for
    /// them). The font library asks every face of its chain for its line metrics at each size it
    /// draws, before it asks any for a character.
    /// </param>
    public DeferredFontSource(Func<IFontSource?> open, Func<IFontSource?>? lineMetrics = null)
    {
        _source = new Lazy<IFontSource?>(() => OpenOrNone(open), LazyThreadSafetyMode.ExecutionAndPublication);
        _lineMetrics = new Lazy<IFontSource?>(() => lineMetrics == null ? null : OpenOrNone(lineMetrics), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// The source of a face not read yet (<see cref="FontFace.IsRead"/>), opened with
    /// <paramref name="load"/> at its first character; its line metrics come from the first
    /// face of <paramref name="fonts"/> already read, given the unread face's vertical metrics.
    /// </summary>
    public static DeferredFontSource For(FontFace face, FontSet fonts, Func<byte[], IFontSource> load)
    {
        var standIn = fonts.Faces.FirstOrDefault(f => f.IsRead);
        Func<IFontSource?>? lineMetrics = face.VerticalMetrics is { } metrics && standIn != null
            ? () => FontMetricsNormalizer.WithVerticalMetrics(standIn.Data!, metrics) is { } copy ? load(copy) : null
            : null;
        return new DeferredFontSource(() => face.Data is { } data ? load(data) : null, lineMetrics);
    }

    /// <summary>Whether the face has been opened (or found unusable).</summary>
    public bool IsOpened => _source.IsValueCreated;

    public int? GetGlyphId(int codepoint) => _source.Value?.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        if (!_source.IsValueCreated && _lineMetrics.Value is { } standIn)
        {
            standIn.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
            return;
        }
        if (_source.Value is { } source)
        {
            source.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
            return;
        }
        (ascent, descent, lineHeight) = (0, 0, 0);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        if (_source.Value is { } source)
        {
            source.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
            return;
        }
        (advance, x0, y0, x1, y1) = (0, 0, 0, 0, 0);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        _source.Value?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        _source.Value?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public void Dispose()
    {
        if (_source.IsValueCreated)
        {
            _source.Value?.Dispose();
        }
        if (_lineMetrics.IsValueCreated)
        {
            _lineMetrics.Value?.Dispose();
        }
    }

    private static IFontSource? OpenOrNone(Func<IFontSource?> open)
    {
        try
        {
            return open();
        }
        catch (Exception)
        {
            // The rasteriser could not open it: it stays in the chain without characters.
            return null;
        }
    }
}
