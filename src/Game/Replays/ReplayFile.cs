using System.IO.Compression;
using System.Text;

namespace Game.Replays;

/// <summary>
/// The replay file: "TAREPLAY", a format number, the length of the compressed body (header,
/// report, frames), the body and its checksum. The frames are kept as <see cref="ReplayFrameColumns"/>
/// codes them (format 4; formats 2 and 3 are still read), so a three-minute match comes to tens
/// of kilobytes.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";

    /// <summary>The format written: frames by column (see <see cref="ReplayFrameColumns"/>), Brotli.</summary>
    public const int FormatVersion = 4;

    /// <summary>
    /// The oldest format still read. Formats 2 and 3 kept the frames by byte plane under zlib
    /// (<see cref="ReplayFramePlanes"/>); format 2 had no arena size: its matches were played
    /// in the normal arena.
    /// </summary>
    public const int OldestReadableFormat = 2;

    private const int ArenaFormat = 3;

    // A day of frames is far less: a larger length is damage, not a match.
    private const int MaxBodyBytes = 64 << 20;

    // More than a day of frames at any rate a screen runs: damage, not a match.
    private const int MaxFrames = 1 << 26;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("TAREPLAY");

    public static byte[] ToBytes(Replay replay) => Seal(Body(replay));

    public static void Write(Stream stream, Replay replay) => stream.Write(ToBytes(replay));

    /// <summary>
    /// The body of a replay's file before compression: the replay as it stands now (a recording
    /// may go on afterwards). Quick; <see cref="Seal"/> is the slow part and may run on any thread.
    /// </summary>
    internal static byte[] Body(Replay replay)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, replay);
        }
        return body.ToArray();
    }

    /// <summary>The whole file of a <see cref="Body"/>: compressed, with its length and checksum.</summary>
    internal static byte[] Seal(byte[] body)
    {
        var packed = new MemoryStream();
        using (var z = Compress(packed))
        {
            z.Write(body);
        }
        var bytes = packed.ToArray();
        using var stream = new MemoryStream(bytes.Length + 32);
        stream.Write(Magic);
        stream.WriteByte(FormatVersion);
        stream.Write(BitConverter.GetBytes(bytes.Length));
        stream.Write(bytes);
        stream.Write(Checksum(bytes));
        return stream.ToArray();
    }

    // The first bytes of the body's SHA-256: a cut or changed byte anywhere is found before reading.
    private static byte[] Checksum(ReadOnlySpan<byte> body) => System.Security.Cryptography.SHA256.HashData(body)[..ChecksumLength];

    private const int ChecksumLength = 8;

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        var h = replay.Header;
        w.Write(h.GameVersion);
        w.Write(h.ContentHash);
        w.Write(h.Seed);
        w.Write(h.PlayedAt.ToUniversalTime().Ticks);
        foreach (var n in h.RandomState)
        {
            w.Write(n);
        }
        var c = h.Clock;
        w.Write(c.Time);
        w.Write(c.FixedTime);
        w.Write(c.Accumulator);
        w.Write(c.FrameCount);
        w.Write(c.FixedStepCount);
        w.Write(c.TimeScale);
        w.Write(c.SlowMotion);
        w.Write(h.RoleId);
        w.Write(h.WeaponId);
        w.Write(h.PlayerName);
        w.Write(h.Language);
        WriteOptional(w, h.Monsters);
        WriteOptional(w, h.Bots);
        WriteOptional(w, h.MapWidth);
        WriteOptional(w, h.MapHeight);
        w.Write((byte)h.Arena);
        w.Write(h.LogErrorsBefore);
        w.Write(replay.Report ?? string.Empty);
        w.Write(replay.ReportFrames);
        w.Write(replay.Frames.Count);
        ReplayFrameColumns.Write(w, replay.Frames);
    }

    // What is left after the frames' prediction is close to noise; the compression takes up
    // the frame bytes (mostly alike) and the header's texts.
    private static Stream Compress(Stream body) => new BrotliStream(body, new BrotliCompressionOptions { Quality = CompressionQuality }, leaveOpen: true);

    /// <summary>
    /// The compressor's quality (0 to 11). Measured over real files (a session of 20 headless
    /// matches and three matches of the window): this one made them as small as the top quality
    /// (0.5 % smaller headless, 0.04 % larger in the window) in half its time, 30 to 70 ms a
    /// file; the qualities below 10 take under 2 ms but make the files 6 to 8 % larger. That time
    /// is spent on a worker thread (<see cref="ReplayWrites"/>), not in the game's frames.
    /// </summary>
    private const int CompressionQuality = 10;

    private static Stream Decompress(Stream body) => new BrotliStream(body, CompressionMode.Decompress);

    /// <summary>Reads a replay; a file that is not one, is damaged or cut short raises <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(Stream stream)
    {
        var magic = new byte[Magic.Length];
        if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.AsSpan().SequenceEqual(Magic))
        {
            throw new ReplayFormatException("This is not a replay file.");
        }
        var format = stream.ReadByte();
        if (format < OldestReadableFormat || format > FormatVersion)
        {
            throw new ReplayFormatException(format < 0
                ? "The replay file is cut short."
                : $"The replay file has format {format}; this build reads formats {OldestReadableFormat} to {FormatVersion}.");
        }
        var lengthBytes = new byte[4];
        if (stream.ReadAtLeast(lengthBytes, 4, throwOnEndOfStream: false) < 4)
        {
            throw new ReplayFormatException("The replay file is cut short.");
        }
        var length = BitConverter.ToInt32(lengthBytes);
        if (length <= 0 || length > MaxBodyBytes)
        {
            throw new ReplayFormatException("The replay file is damaged: its length is wrong.");
        }
        var body = new byte[length];
        var sum = new byte[ChecksumLength];
        if (stream.ReadAtLeast(body, length, throwOnEndOfStream: false) < length || stream.ReadAtLeast(sum, ChecksumLength, throwOnEndOfStream: false) < ChecksumLength)
        {
            throw new ReplayFormatException("The replay file is cut short.");
        }
        if (!sum.AsSpan().SequenceEqual(Checksum(body)))
        {
            throw new ReplayFormatException("The replay file is damaged: its checksum does not match.");
        }
        if (stream.ReadByte() != -1)
        {
            throw new ReplayFormatException("The replay file is damaged: it goes on after its end.");
        }
        try
        {
            using var zip = format < FormatVersion ? new ZLibStream(new MemoryStream(body), CompressionMode.Decompress) : Decompress(new MemoryStream(body));
            using var r = new BinaryReader(zip, Encoding.UTF8, leaveOpen: true);
            var h = new ReplayHeader
            {
                GameVersion = r.ReadString(),
                ContentHash = r.ReadString(),
                Seed = r.ReadInt32(),
                PlayedAt = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
                RandomState = new[] { r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32() },
                Clock = new TetherArena.Engine.GameClockState(r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadInt64(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle()),
                RoleId = r.ReadString(),
                WeaponId = r.ReadString(),
                PlayerName = r.ReadString(),
                Language = r.ReadInt32(),
                Monsters = ReadOptionalInt(r),
                Bots = ReadOptionalInt(r),
                MapWidth = ReadOptionalFloat(r),
                MapHeight = ReadOptionalFloat(r),
                Arena = format >= ArenaFormat ? ReadArena(r) : Memory.ArenaSize.Normal,
                LogErrorsBefore = r.ReadInt32(),
            };
            var report = r.ReadString();
            var reportFrames = r.ReadInt32();
            var count = r.ReadInt32();
            if (count < 0 || count > MaxFrames || reportFrames < 0 || reportFrames > count)
            {
                throw new ReplayFormatException("The replay file is damaged: its frame count is wrong.");
            }
            var frames = format == FormatVersion ? ReplayFrameColumns.Read(r, count) : ReplayFramePlanes.Read(r, count);
            // The checksum is checked when the compressed body is read to its end.
            if (zip.ReadByte() != -1)
            {
                throw new ReplayFormatException("The replay file is damaged: it goes on after its last frame.");
            }
            return new Replay
            {
                Header = h,
                Frames = frames,
                Report = report.Length == 0 ? null : report,
                ReportFrames = reportFrames,
            };
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFormatException("The replay file is cut short.", e);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException("The replay file is damaged: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // What the Brotli decoder raises on bytes that are not its own.
            throw new ReplayFormatException("The replay file is damaged: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            throw new ReplayFormatException("The replay file is damaged: " + e.Message, e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new ReplayFormatException("The replay file is damaged: " + e.Message, e);
        }
    }

    /// <summary>Reads a replay file from disk, refusing it with <see cref="ReplayFormatException"/> as <see cref="Read(Stream)"/> does.</summary>
    public static Replay Read(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    private static Memory.ArenaSize ReadArena(BinaryReader r)
    {
        var arena = (Memory.ArenaSize)r.ReadByte();
        return Enum.IsDefined(arena) ? arena : throw new ReplayFormatException("The replay file is damaged: its arena size is not one the game has.");
    }

    private static void WriteOptional(BinaryWriter w, int? value)
    {
        w.Write(value.HasValue);
        w.Write(value ?? 0);
    }

    private static void WriteOptional(BinaryWriter w, float? value)
    {
        w.Write(value.HasValue);
        w.Write(value ?? 0f);
    }

    private static int? ReadOptionalInt(BinaryReader r)
    {
        var has = r.ReadBoolean();
        var v = r.ReadInt32();
        return has ? v : null;
    }

    private static float? ReadOptionalFloat(BinaryReader r)
    {
        var has = r.ReadBoolean();
        var v = r.ReadSingle();
        return has ? v : null;
    }
}
