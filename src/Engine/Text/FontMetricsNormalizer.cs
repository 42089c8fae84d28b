using System.Buffers.Binary;

namespace TetherArena.Engine.Text;

/// <summary>
/// Gives every face the same em at the same font size. The rasteriser scales a face so that
/// its ascender-to-descender span fills the requested pixel size, and faces differ in that
/// span (a CJK face's is far taller than a Latin one's), so in one fallback chain the Chinese
/// characters came out much smaller than the Latin ones. Rewriting the face's vertical
/// metrics (hhea) so the span is <see cref="LineEms"/> ems fixes the em at size ÷ 1.2 for
/// every face, with the baseline where the face put it within the line.
/// </summary>
public static class FontMetricsNormalizer
{
    /// <summary>The line (one font size) in ems after normalising.</summary>
    public const double LineEms = 1.2;

    /// <summary>
    /// A copy of a standalone font whose hhea ascender minus descender is <see cref="LineEms"/>
    /// ems; the font itself when it has no usable head or hhea table.
    /// </summary>
    public static byte[] ScaleToEm(byte[] font)
    {
        var head = FindTable(font, "head");
        var hhea = FindTable(font, "hhea");
        if (head is not { } h || hhea is not { } v)
        {
            return font;
        }
        var span = font.AsSpan();
        if (Normalized(span.Slice(h.Offset, h.Length), span.Slice(v.Offset, v.Length)) is not { } metrics)
        {
            return font;
        }
        return WithVerticalMetrics(font, v.Offset, metrics);
    }

    /// <summary>
    /// The hhea ascender, descender and line gap <see cref="ScaleToEm"/> gives a face with these
    /// head and hhea tables; null when it leaves the face as it is.
    /// </summary>
    public static (short Ascender, short Descender, short LineGap)? Normalized(ReadOnlySpan<byte> head, ReadOnlySpan<byte> hhea)
    {
        if (head.Length < 54 || hhea.Length < 10)
        {
            return null;
        }
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        var height = ascender - descender;
        var target = (int)Math.Round(unitsPerEm * LineEms);
        if (unitsPerEm <= 0 || height <= 0 || height == target)
        {
            return null;
        }
        var k = target / (double)height;
        var newAscender = (int)Math.Round(ascender * k);
        var newDescender = newAscender - target;
        var newGap = (int)Math.Round(lineGap * k);
        return ((short)Math.Clamp(newAscender, short.MinValue, short.MaxValue), (short)Math.Clamp(newDescender, short.MinValue, short.MaxValue), (short)Math.Clamp(newGap, 0, short.MaxValue));
    }

    /// <summary>
    /// A copy of a standalone font with another face's hhea ascender, descender and line gap
    /// (as read by <see cref="VerticalMetrics"/>): the rasteriser's line metrics of it are that
    /// face's, at every size. Null when the font has no hhea table.
    /// </summary>
    public static byte[]? WithVerticalMetrics(byte[] font, (short Ascender, short Descender, short LineGap) metrics) =>
        FindTable(font, "hhea") is { Length: >= 10 } v ? WithVerticalMetrics(font, v.Offset, metrics) : null;

    /// <summary>
    /// The hhea ascender, descender and line gap a face of a font file has once normalised
    /// (<see cref="ScaleToEm"/>), read from its head and hhea tables alone; null when the file
    /// cannot tell.
    /// </summary>
    public static (short Ascender, short Descender, short LineGap)? VerticalMetrics(Stream file, int index)
    {
        if (TrueTypeCollection.ReadTables(file, index, "head", "hhea") is not { } tables || tables[0] is not { } head || tables[1] is not { } hhea || hhea.Length < 10)
        {
            return null;
        }
        return Normalized(head, hhea) ?? (BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(8)));
    }

    private static byte[] WithVerticalMetrics(byte[] font, int hhea, (short Ascender, short Descender, short LineGap) metrics)
    {
        var copy = (byte[])font.Clone();
        var c = copy.AsSpan();
        BinaryPrimitives.WriteInt16BigEndian(c[(hhea + 4)..], metrics.Ascender);
        BinaryPrimitives.WriteInt16BigEndian(c[(hhea + 6)..], metrics.Descender);
        BinaryPrimitives.WriteInt16BigEndian(c[(hhea + 8)..], metrics.LineGap);
        return copy;
    }

    private static (int Offset, int Length)? FindTable(byte[] font, string tag)
    {
        var span = font.AsSpan();
        if (span.Length < 12)
        {
            return null;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (record + 16 > span.Length)
            {
                return null;
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(span[record..]) != wanted)
            {
                continue;
            }
            var offset = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 12)..]);
            if (offset + (ulong)length > (ulong)span.Length)
            {
                return null;
            }
            return ((int)offset, (int)length);
        }
        return null;
    }
}
