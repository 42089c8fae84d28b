using System.Numerics;

namespace Game.Replays;

/// <summary>
/// How format 2 kept the frames, read so that the replays players kept before stay watchable:
/// a flags byte per frame (0x40 a new step follows, 0x80 a new stick follows), then the new
/// steps, the new sticks' x and their y, each column as float32 by byte plane (high bytes first).
/// </summary>
internal static class ReplayFramePlanes
{
    private const byte NewStep = 0x40;
    private const byte NewStick = 0x80;

    public static List<ReplayFrame> Read(BinaryReader r, int count)
    {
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
        return frames;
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
}
