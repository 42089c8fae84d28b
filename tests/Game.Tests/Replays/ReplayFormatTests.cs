using System.IO.Compression;
using System.Security.Cryptography;
using Game.Replays;

namespace TetherArena.Game.Tests.Replays;

/// <summary>
/// The replay file keeps every step and stick bit for bit, reads the formats players kept before
/// (2 and 3), and refuses a damaged file with a <see cref="ReplayFormatException"/> and nothing else.
/// </summary>
public sealed class ReplayFormatTests
{
    // Written by the writers of formats 2 and 3 from made-up matches (format 3 in the small arena).
    private static string Format2File => Path.Combine(AppContext.BaseDirectory, "Replays", "format2.replay");

    private static string Format3File => Path.Combine(AppContext.BaseDirectory, "Replays", "format3.replay");

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 7)]
    [InlineData(3000, 8)]
    public void Every_step_and_stick_comes_back_bit_for_bit(int frames, int seed)
    {
        var replay = ReplaySamples.Make(frames, seed);
        var bytes = ReplayFile.ToBytes(replay);
        Assert.Equal(ReplayFile.FormatVersion, bytes[8]);
        AssertSame(replay, ReplayFile.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void A_window_match_at_a_high_frame_rate_stays_in_tens_of_kilobytes()
    {
        // Three minutes at 170 frames a second stepped by the window's clock, the stick turning
        // at every third frame as the pilot's does: the cost a match of the window really has.
        var steps = new TetherArena.Engine.FrameSteps(0.25f);
        var random = new Random(3);
        var replay = ReplaySamples.Make(0, 1);
        var aim = new System.Numerics.Vector2(1, 0);
        for (var i = 0; i < 180 * 170; i++)
        {
            if (i % 3 == 0)
            {
                aim = System.Numerics.Vector2.Normalize(aim + new System.Numerics.Vector2(-aim.Y, aim.X) * (float)(random.NextDouble() * 0.4 - 0.2));
            }
            var step = steps.Next(TimeSpan.FromTicks(random.Next(35_000, 80_000)));
            replay.Frames.Add(new ReplayFrame(step, aim, i % 90 == 0 ? ReplayFrameFlags.Weapon : ReplayFrameFlags.None));
        }
        var bytes = ReplayFile.ToBytes(replay);
        AssertSame(replay, ReplayFile.Read(new MemoryStream(bytes)));
        Assert.True(bytes.Length < 64 * 1024, $"{bytes.Length} bytes");
    }

    [Fact]
    public void Replays_kept_in_formats_2_and_3_still_read()
    {
        var bytes = File.ReadAllBytes(Format2File);
        Assert.Equal(2, bytes[8]);
        AssertSame(ReplaySamples.Make(400, 2), ReplayFile.Read(new MemoryStream(bytes)));
        bytes = File.ReadAllBytes(Format3File);
        Assert.Equal(3, bytes[8]);
        AssertSame(ReplaySamples.Make(400, 3, global::Game.Memory.ArenaSize.Small), ReplayFile.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void Another_format_number_is_refused_with_both_numbers()
    {
        var bytes = ReplayFile.ToBytes(ReplaySamples.Make(50, 4));
        bytes[8] = 9;
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream(bytes)));
        Assert.Contains("format 9", e.Message, StringComparison.Ordinal);
        Assert.Contains("formats 2 to 4", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cut_or_changed_file_of_either_format_is_refused_cleanly()
    {
        foreach (var bytes in new[] { ReplayFile.ToBytes(ReplaySamples.Make(500, 6)), File.ReadAllBytes(Format2File), File.ReadAllBytes(Format3File) })
        {
            foreach (var length in new[] { 0, 8, 9, 12, 13, bytes.Length / 3, bytes.Length - 8, bytes.Length - 1 })
            {
                var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream(bytes[..length])));
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
            for (var at = 0; at < bytes.Length; at += 37)
            {
                var damaged = (byte[])bytes.Clone();
                damaged[at] ^= 0x21;
                var ex = Record.Exception(() => ReplayFile.Read(new MemoryStream(damaged)));
                Assert.True(ex is ReplayFormatException, $"byte {at} of {bytes.Length}: {ex}");
            }
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream([.. bytes, 0])));
        }
    }

    [Fact]
    public void Damage_inside_the_frames_under_a_good_checksum_is_refused_or_read_but_never_breaks_the_reader()
    {
        // The checksum finds damage on disk; the frames' decoder must still hold against any
        // bytes (a file written by a faulty build, or made to mislead).
        var plain = Decompressed(ReplayFile.ToBytes(ReplaySamples.Make(300, 9)));
        var random = new Random(11);
        var refused = 0;
        for (var n = 0; n < 300; n++)
        {
            var body = (byte[])plain.Clone();
            var at = random.Next(body.Length - 700, body.Length);
            body[at] = (byte)random.Next(256);
            var ex = Record.Exception(() => ReplayFile.Read(new MemoryStream(Packed(body[..random.Next(at, body.Length + 1)]))));
            Assert.True(ex is null or ReplayFormatException, $"byte {at}: {ex}");
            refused += ex is null ? 0 : 1;
        }
        Assert.InRange(refused, 1, 300);

        // And damage to the compressed bytes themselves under a good checksum.
        var file = ReplayFile.ToBytes(ReplaySamples.Make(300, 9));
        var packed = file[13..^8];
        for (var at = 0; at < packed.Length; at += 7)
        {
            var damaged = (byte[])packed.Clone();
            damaged[at] ^= (byte)random.Next(1, 256);
            var ex = Record.Exception(() => ReplayFile.Read(new MemoryStream(Sealed(damaged))));
            Assert.True(ex is null or ReplayFormatException, $"packed byte {at}: {ex}");
        }
    }

    private static byte[] Decompressed(byte[] file)
    {
        using var brotli = new BrotliStream(new MemoryStream(file, 13, file.Length - 13 - 8), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        brotli.CopyTo(plain);
        return plain.ToArray();
    }

    private static byte[] Packed(byte[] body)
    {
        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(body);
        }
        return Sealed(packed.ToArray());
    }

    // A file around a compressed body, with the body's own length and checksum.
    private static byte[] Sealed(byte[] packed) =>
        [.. "TAREPLAY"u8, (byte)ReplayFile.FormatVersion, .. BitConverter.GetBytes(packed.Length), .. packed, .. SHA256.HashData(packed)[..8]];

    /// <summary>Equal frames to the bit (minus zero is not zero) and an equal header.</summary>
    internal static void AssertSame(Replay expected, Replay read)
    {
        static (int, int, int, ReplayFrameFlags) Bits(ReplayFrame f) =>
            (BitConverter.SingleToInt32Bits(f.Step), BitConverter.SingleToInt32Bits(f.Stick.X), BitConverter.SingleToInt32Bits(f.Stick.Y), f.Flags);
        Assert.Equal(expected.Frames.Select(Bits), read.Frames.Select(Bits));
        Assert.Equal((expected.Report, expected.ReportFrames), (read.Report, read.ReportFrames));
        var (h, r) = (expected.Header, read.Header);
        Assert.Equal(h.RandomState, r.RandomState);
        Assert.Equal(
            (h.GameVersion, h.ContentHash, h.Seed, h.PlayedAt, h.Clock, h.RoleId, h.WeaponId, h.PlayerName, h.Language, h.Monsters, h.Bots, h.MapWidth, h.MapHeight, h.Arena, h.LogErrorsBefore),
            (r.GameVersion, r.ContentHash, r.Seed, r.PlayedAt, r.Clock, r.RoleId, r.WeaponId, r.PlayerName, r.Language, r.Monsters, r.Bots, r.MapWidth, r.MapHeight, r.Arena, r.LogErrorsBefore));
    }
}
