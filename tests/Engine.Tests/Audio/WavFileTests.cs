/*
 * Checks WavFile in both directions: a round trip through memory, then reads of files put together
 * byte by byte, some playable and some to be refused. Fmt makes the payload of the format chunk,
 * Chunk adds a tag, a size and padding, and Riff puts the outer header on the finished body. The
 * body has to begin with the WAVE tag, followed by the format chunk and then the data.
 */
using System.Buffers.Binary;
using System.Text;
using TetherArena.Engine.Audio;

namespace TetherArena.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(22050, 1, 0.5f)]
    [InlineData(44100, 2, 1.25f)]
    [InlineData(8000, 1, 0.001f)]
    [InlineData(48000, 2, 3f)]
    public void A_written_file_reads_back_with_its_rate_channels_and_length(int rate, int channels, float seconds)
    {
        // The shortest case, 0.001 s at 8000 Hz, comes to 8 frames.
        var frames = (int)Math.Round(seconds * rate);
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // A ramp in steps of 37 that starts at -32768 and wraps near the top: i = 1771 gives
            // 32759 and i = 1772 gives -32740. Both signs and nearly the full range are covered.
            samples[i] = (short)(i * 37 % 65536 - 32768);
        }
        using var ms = new MemoryStream();
        WavFile.Write(ms, samples, rate, channels);
        // Writing leaves the position at the end, so the stream is rewound for the reader to find
        // the header.
        ms.Position = 0;

        var clip = WavFile.Read(ms, "tone");

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal((float)frames / rate, clip.Length, 5);
        Assert.True(clip.Samples.SequenceEqual(samples));
    }

    [Fact]
    public void Unknown_chunks_odd_padding_and_other_sample_widths_are_read()
    {
        // 8-bit stereo with a LIST chunk of odd size before the data.
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        body.AddRange(Chunk("fmt ", Fmt(format: 1, channels: 2, rate: 11025, bits: 8)));
        // Three bytes of payload are followed by a pad byte; a reader that skipped only three
        // would miss the data tag.
        body.AddRange(Chunk("LIST", new byte[] { 1, 2, 3 }));
        body.AddRange(Chunk("data", new byte[] { 128, 255, 0, 128 }));
        var file = Riff(body);

        var clip = WavFile.Read(new MemoryStream(file), "eight");

        Assert.Equal(2, clip.FrameCount);
        // 8-bit samples are unsigned around 128 and are scaled by 256: 255 becomes 127 * 256 =
        // 32512 and 0 becomes -32768. Four bytes in two channels make two frames.
        Assert.Equal(new short[] { 0, 127 << 8, -32768, 0 }, clip.Samples.ToArray());

        // 32-bit float mono.
        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 1f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.5f);
        body.Clear();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        body.AddRange(Chunk("fmt ", Fmt(format: 3, channels: 1, rate: 8000, bits: 32)));
        body.AddRange(Chunk("data", floats));
        var f = WavFile.Read(new MemoryStream(Riff(body)), "float");
        // Full scale must stop at 32767, because 32768 does not fit a short.
        Assert.Equal(new short[] { 32767, -16384 }, f.Samples.ToArray());
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("adpcm")]
    [InlineData("six channels")]
    public void Files_it_cannot_play_are_refused(string fault)
    {
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        // Each case carries a single fault: "not riff" and "no data" get a valid 16-bit mono
        // format, so the refusal has to come from the header or the absent data chunk.
        body.AddRange(Chunk("fmt ", fault switch
        {
            "adpcm" => Fmt(format: 2, channels: 1, rate: 8000, bits: 4),
            "six channels" => Fmt(format: 1, channels: 6, rate: 8000, bits: 16),
            _ => Fmt(format: 1, channels: 1, rate: 8000, bits: 16),
        }));
        if (fault != "no data")
        {
            body.AddRange(Chunk("data", new byte[4]));
        }
        var file = Riff(body);
        if (fault == "not riff")
        {
            file[0] = (byte)'X';
        }

        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(file), "bad"));
    }

    private static byte[] Fmt(ushort format, ushort channels, int rate, ushort bits)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        // For 4 bits the integer division bits / 8 gives 0, so Max keeps the byte rate and block
        // size from becoming zero.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * channels * Math.Max(1, bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), (ushort)(channels * Math.Max(1, bits / 8)));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        return b;
    }

    private static byte[] Chunk(string tag, byte[] data)
    {
        var b = new List<byte>(Encoding.ASCII.GetBytes(tag));
        var size = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, data.Length);
        b.AddRange(size);
        b.AddRange(data);
        // Chunks are padded to an even length, but the size field leaves the pad out: 3 bytes are
        // stored with size 3 and take 12 bytes in all.
        if (data.Length % 2 == 1)
        {
            b.Add(0);
        }
        return b.ToArray();
    }

    private static byte[] Riff(List<byte> body)
    {
        var b = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        var size = new byte[4];
        // The size covers the body with its WAVE tag, not the 8 bytes of this header.
        BinaryPrimitives.WriteInt32LittleEndian(size, body.Count);
        b.AddRange(size);
        b.AddRange(body);
        return b.ToArray();
    }
}
