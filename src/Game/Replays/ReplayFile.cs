using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Game.Replays;

/// <summary>
/// The replay file: "TAREPLAY", a format number, the length of the compressed body (header,
/// report, frames), the body and its checksum. A frame that repeats the last one's step or
/// stick writes only its flags byte, and the numbers are written by column and byte plane, so
/// a three-minute match comes to tens of kilobytes.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";

    /// <summary>The format written; a file of another format (other than <see cref="OldestReadableFormat"/> and up) is refused.</summary>
    public const int FormatVersion = 3;

    /// <summary>Format 2 had no arena size: its matches were played in the normal arena.</summary>
    public const int OldestReadableFormat = 2;

    // A day of frames is far less: a larger length is damage, not a match.
    private const int MaxBodyBytes = 64 << 20;

    // More than a day of frames at any rate a screen runs: damage, not a match.
    private const int MaxFrames = 1 << 26;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("TAREPLAY");

    // Bits above the frame's own flags: the step or the stick follows.
    private const byte NewStep = 0x40;
    private const byte NewStick = 0x80;

    public static byte[] ToBytes(Replay replay)
    {
        using var stream = new MemoryStream();
        Write(stream, replay);
        return stream.ToArray();
    }

    public static void Write(Stream stream, Replay replay)
    {
        var body = new MemoryStream();
        using (var zip = new ZLibStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, replay);
        }
        var bytes = body.ToArray();
        stream.Write(Magic);
        stream.WriteByte(FormatVersion);
        stream.Write(BitConverter.GetBytes(bytes.Length));
        stream.Write(bytes);
        stream.Write(Checksum(bytes));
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
        // By column, each number's bytes by plane (all high bytes, then the next...): steps and
        // sticks that move little then share most bytes, which the compression takes up.
        var steps = new List<float>();
        var sticksX = new List<float>();
        var sticksY = new List<float>();
        var step = float.NaN;
        var stick = Vector2.Zero;
        foreach (var f in replay.Frames)
        {
            // Bit-for-bit: a replay must step by exactly the recorded numbers.
            var newStep = !SameBits(f.Step, step);
            var newStick = !SameBits(f.Stick.X, stick.X) || !SameBits(f.Stick.Y, stick.Y);
            w.Write((byte)((byte)f.Flags | (newStep ? NewStep : 0) | (newStick ? NewStick : 0)));
            if (newStep)
            {
                steps.Add(f.Step);
                step = f.Step;
            }
            if (newStick)
            {
                sticksX.Add(f.Stick.X);
                sticksY.Add(f.Stick.Y);
                stick = f.Stick;
            }
        }
        WritePlanes(w, steps);
        WritePlanes(w, sticksX);
        WritePlanes(w, sticksY);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static void WritePlanes(BinaryWriter w, List<float> values)
    {
        for (var plane = 3; plane >= 0; plane--)
        {
            foreach (var v in values)
            {
                w.Write((byte)(BitConverter.SingleToUInt32Bits(v) >> (8 * plane)));
            }
        }
    }

    private static float[] ReadPlanes(BinaryReader r, int count)
    {
        var bits = new uint[count];
        for (var plane = 3; plane >= 0; plane--)
        {
            for (var i = 0; i < count; i++)
            {
                bits[i] |= (uint)r.ReadByte() << (8 * plane);
            }
        }
        return Array.ConvertAll(bits, BitConverter.UInt32BitsToSingle);
    }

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
                : $"The replay file has format {format}; this build reads format {FormatVersion}.");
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
            using var zip = new ZLibStream(new MemoryStream(body), CompressionMode.Decompress);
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
                Arena = format >= 3 ? ReadArena(r) : Battle.ArenaSize.Normal,
                LogErrorsBefore = r.ReadInt32(),
            };
            var report = r.ReadString();
            var reportFrames = r.ReadInt32();
            var count = r.ReadInt32();
            if (count < 0 || count > MaxFrames || reportFrames < 0 || reportFrames > count)
            {
                throw new ReplayFormatException("The replay file is damaged: its frame count is wrong.");
            }
            var flags = r.ReadBytes(count);
            if (flags.Length < count)
            {
                throw new EndOfStreamException();
            }
            if (count > 0 && (flags[0] & NewStep) == 0)
            {
                throw new ReplayFormatException("The replay file is damaged: its first frame has no length.");
            }
            var steps = ReadPlanes(r, flags.Count(b => (b & NewStep) != 0));
            var stickCount = flags.Count(b => (b & NewStick) != 0);
            var sticksX = ReadPlanes(r, stickCount);
            var sticksY = ReadPlanes(r, stickCount);
            var frames = new List<ReplayFrame>(count);
            var step = 0f;
            var stick = Vector2.Zero;
            int nextStep = 0, nextStick = 0;
            for (var i = 0; i < count; i++)
            {
                var b = flags[i];
                if ((b & NewStep) != 0)
                {
                    step = steps[nextStep++];
                }
                if ((b & NewStick) != 0)
                {
                    stick = new Vector2(sticksX[nextStick], sticksY[nextStick]);
                    nextStick++;
                }
                if (!float.IsFinite(step) || step < 0f || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || (b & 0x30) != 0)
                {
                    throw new ReplayFormatException($"The replay file is damaged: frame {i} is not a frame.");
                }
                frames.Add(new ReplayFrame(step, stick, (ReplayFrameFlags)(b & 0x0F)));
            }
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

    private static Battle.ArenaSize ReadArena(BinaryReader r)
    {
        var arena = (Battle.ArenaSize)r.ReadByte();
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
