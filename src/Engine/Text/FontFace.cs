namespace TetherArena.Engine.Text;

/// <summary>
/// One standalone font (a collection's face already extracted) and where it came from
/// ("DejaVuSans.ttf", "NotoSansCJK-Regular.ttc#2"). A face of the system is read only when a
/// character is looked for in it (<see cref="IsRead"/>): it comes after the game's own faces,
/// which draw every text of the game, and is only asked for what they lack (a typed name in
/// another script), so most runs never read its megabytes.
/// </summary>
public sealed class FontFace
{
    private readonly Lazy<byte[]?> _data;

    /// <summary>A face read already.</summary>
    public FontFace(string source, byte[] data)
    {
        Source = source;
        _data = new Lazy<byte[]?>(data);
    }

    /// <summary>A face read the first time <see cref="Data"/> is asked for.</summary>
    /// <param name="source">Where it comes from, as the log names it.</param>
    /// <param name="read">Reads the face; null when it cannot be used (the face then has no characters).</param>
    /// <param name="verticalMetrics">Its hhea ascender, descender and line gap as <paramref name="read"/> will give them (<see cref="FontMetricsNormalizer.VerticalMetrics"/>), if known.</param>
    public FontFace(string source, Func<byte[]?> read, (short Ascender, short Descender, short LineGap)? verticalMetrics = null)
    {
        Source = source;
        _data = new Lazy<byte[]?>(read, LazyThreadSafetyMode.ExecutionAndPublication);
        VerticalMetrics = verticalMetrics;
    }

    public string Source { get; }

    /// <summary>The line metrics of a face not read yet (null when read, or not known): what the font library asks of every face at every size.</summary>
    public (short Ascender, short Descender, short LineGap)? VerticalMetrics { get; }

    /// <summary>The font file's bytes, reading the face now if it was not; null when it could not be read.</summary>
    public byte[]? Data => _data.Value;

    /// <summary>Whether the face has been read (a system face is read at the first character asked of it).</summary>
    public bool IsRead => _data.IsValueCreated;
}
