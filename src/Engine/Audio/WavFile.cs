/*
 * Turns WAVE bytes into an AudioClip of 16-bit samples, and 16-bit samples back into WAVE bytes.
 * Reading loads the whole stream, walks its chunks to collect the format fields and the sample
 * bytes, checks them once the walk is over, then converts by format and bit depth. Writing puts
 * out a fixed 44-byte header followed by the samples. The overloads taking a path open the file
 * and pass its stream to the stream overloads. No state is held between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace TetherArena.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files of PCM samples. Reading takes 8, 16, 24 and 32-bit integer
/// PCM and 32-bit float (plain or in the extensible header) and gives 16-bit samples; writing
/// always gives 16-bit PCM.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string file, string? name = null)
    {
        using var stream = File.OpenRead(file);
        return Read(stream, name ?? Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Reads a whole WAVE stream; throws <see cref="InvalidDataException"/> on anything it cannot play.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer avoids a second copy, but its array can be longer than what was written, so
        // the span is cut to the stream's length.
        var data = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        var havePcm = false;
        var pos = 12;
        // A chunk header takes 8 bytes, a four-letter tag and a size; fewer left over at the end
        // are ignored.
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            var body = pos + 8;
            // A writer that stopped early may leave a size past the end; take what is there.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                // The fields read below end at byte 16, with the bit depth at offset 14.
                if (available < 16)
                {
                    throw new InvalidDataException($"'{name}': the format chunk is too short.");
                }
                var f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header keeps the actual format code at offset 24, so 26 bytes are
                // needed. In a shorter chunk the format stays extensible and the switch below
                // refuses it.
                if (format == FormatExtensible && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                // Only a view of the bytes is taken here, since the format chunk may come later;
                // if there are several data chunks, the last one counts.
                pcm = data.Slice(body, available);
                havePcm = true;
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            // The sum is a long because a size near 4 GB would overflow an int. A 5-byte body at
            // 20 puts the next chunk at 26.
            if (next > data.Length)
            {
                break;
            }
            pos = (int)next;
        }

        if (!haveFormat || !havePcm)
        {
            // When both chunks are missing, the message names the format.
            throw new InvalidDataException($"'{name}' has no {(haveFormat ? "data" : "format")} chunk.");
        }
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"'{name}' has {channels} channels; one or two are supported.");
        }
        if (rate <= 0)
        {
            throw new InvalidDataException($"'{name}' has a sample rate of {rate}.");
        }
        var samples = format switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => ConvertInteger(pcm, bits),
            FormatFloat when bits == 32 => ConvertFloat(pcm),
            _ => throw new InvalidDataException($"'{name}' uses format {format} with {bits} bits; integer PCM or 32-bit float is supported."),
        };
        // Drop a trailing partial frame so that the length is whole frames.
        if (samples.Length % channels != 0)
        {
            Array.Resize(ref samples, samples.Length - samples.Length % channels);
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Writes 16-bit PCM samples (interleaved when stereo).</summary>
    public static void Write(string file, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        // The full path gives even a bare file name a directory, which must exist before the file
        // is created.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        using var stream = File.Create(file);
        Write(stream, samples, sampleRate, channels);
    }

    public static void Write(Stream stream, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        var dataBytes = samples.Length * 2;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // The RIFF size leaves out its own tag and size field, so it is the other 36 header bytes
        // plus the data: 10 samples give 56.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        var buffer = new byte[dataBytes];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), samples[i]);
        }
        stream.Write(buffer);
    }

    /// <summary>
    /// The length is tested first, so a tag running past the end gives false instead of throwing.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];

    private static short[] ConvertInteger(ReadOnlySpan<byte> pcm, int bits)
    {
        var bytesPer = bits / 8;
        // Integer division drops trailing bytes that do not fill a sample.
        var result = new short[pcm.Length / bytesPer];
        for (var i = 0; i < result.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and 255
            // becomes 32512. The wider depths keep their top 16 bits, without rounding.
            result[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | (s[2] << 8)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return result;
    }

    private static short[] ConvertFloat(ReadOnlySpan<byte> pcm)
    {
        var result = new short[pcm.Length / 4];
        for (var i = 0; i < result.Length; i++)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(pcm[(i * 4)..]);
            // Full scale 1.0 becomes 32767 and -1.0 becomes -32767. Louder values are clamped
            // before the cast, so 1.5 also gives 32767 instead of wrapping round.
            result[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
        }
        return result;
    }
}
