using System.Buffers.Binary;

namespace TetherArena.Engine.Text;

/// <summary>
/// Reads font collections (.ttc/.otc: several faces sharing one file). The text rasteriser
/// only opens a standalone font whose table directory starts the file, so a face is copied
/// out: its table directory and tables, with the offsets rewritten.
/// </summary>
public static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>Whether the data is a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces: that of a collection, or 1 for a standalone font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    /// <summary>
    /// Face <paramref name="index"/> as a standalone font file. A standalone font given with
    /// index 0 comes back as it is.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No face of that index.</exception>
    /// <exception cref="InvalidDataException">The collection or its face is cut short or malformed.</exception>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "A standalone font has only face 0.");
            }
            return data;
        }
        var count = FaceCount(data);
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collection has {count} faces.");
        }
        var span = data.AsSpan();
        var directory = (int)ReadU32(span, 12 + 4 * index);
        var tableCount = ReadU16(span, directory + 4);
        var headerLength = 12 + 16 * tableCount;
        Check(span, directory, headerLength);

        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[tableCount];
        var total = Align4(headerLength);
        for (var i = 0; i < tableCount; i++)
        {
            var record = directory + 12 + 16 * i;
            var offset = ReadU32(span, record + 8);
            var length = ReadU32(span, record + 12);
            if (offset > int.MaxValue || length > int.MaxValue)
            {
                throw new InvalidDataException("A font table lies beyond the file.");
            }
            Check(span, (int)offset, (int)length);
            tables[i] = (ReadU32(span, record), ReadU32(span, record + 4), (int)offset, (int)length);
            total += Align4((int)length);
        }

        var result = new byte[total];
        var output = result.AsSpan();
        // The offset table (sfnt version and the binary-search fields) is kept as it was.
        span.Slice(directory, 12).CopyTo(output);
        var at = Align4(headerLength);
        for (var i = 0; i < tableCount; i++)
        {
            var (tag, checksum, offset, length) = tables[i];
            var record = 12 + 16 * i;
            BinaryPrimitives.WriteUInt32BigEndian(output[record..], tag);
            BinaryPrimitives.WriteUInt32BigEndian(output[(record + 4)..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(output[(record + 8)..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(output[(record + 12)..], (uint)length);
            span.Slice(offset, length).CopyTo(output[at..]);
            at += Align4(length);
        }
        return result;
    }

    /// <summary>
    /// Tables of face <paramref name="index"/> of a font file (a collection's face, or a
    /// standalone font with index 0), read from their places without reading the rest of the
    /// file; a table the face lacks is null. Null when the file is cut short or malformed.
    /// </summary>
    public static byte[]?[]? ReadTables(Stream file, int index, params string[] tags)
    {
        try
        {
            var header = ReadAt(file, 0, 12);
            var directory = 0L;
            if (IsCollection(header))
            {
                if (index < 0 || index >= FaceCount(header))
                {
                    return null;
                }
                directory = ReadU32(ReadAt(file, 12 + 4 * index, 4), 0);
            }
            else if (index != 0)
            {
                return null;
            }
            var tableCount = ReadU16(ReadAt(file, directory + 4, 2), 0);
            var records = ReadAt(file, directory + 12, 16 * tableCount);
            var found = new byte[]?[tags.Length];
            for (var i = 0; i < tableCount; i++)
            {
                var tag = ReadU32(records, 16 * i);
                for (var t = 0; t < tags.Length; t++)
                {
                    if (tag == (uint)(tags[t][0] << 24 | tags[t][1] << 16 | tags[t][2] << 8 | tags[t][3]))
                    {
                        found[t] = ReadAt(file, ReadU32(records, 16 * i + 8), (int)Math.Min(ReadU32(records, 16 * i + 12), 1 << 20));
                    }
                }
            }
            return found;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    private static byte[] ReadAt(Stream file, long at, int length)
    {
        var bytes = new byte[length];
        file.Position = at;
        if (file.ReadAtLeast(bytes, length, throwOnEndOfStream: false) < length)
        {
            throw new InvalidDataException("The font file is cut short.");
        }
        return bytes;
    }

    private static int Align4(int n) => (n + 3) & ~3;

    private static uint ReadU32(ReadOnlySpan<byte> data, int at)
    {
        Check(data, at, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }

    private static int ReadU16(ReadOnlySpan<byte> data, int at)
    {
        Check(data, at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    }

    private static void Check(ReadOnlySpan<byte> data, int at, int length)
    {
        if (at < 0 || length < 0 || (long)at + length > data.Length)
        {
            throw new InvalidDataException("The font collection is cut short.");
        }
    }
}
