using System.Numerics;

namespace Game.Replays;

/// <summary>
/// How the frames are kept in a replay file (format 4): one byte per frame (its flags, what its
/// step is, whether its stick changed), then by column the steps and the changed sticks, each
/// as the small difference from what the frames before predict, so that what the compression
/// is left with is close to what the match really holds.
/// </summary>
/// <remarks>
/// Every number comes back bit for bit: a replay must step by exactly the recorded numbers.
/// A window's step is its frame time in whole ticks of 100 ns turned into seconds, so it is
/// kept as the ticks (the change from the last ones) when those give back the same float, and
/// as the float itself otherwise. A stick's x is kept as the distance in representable floats
/// from the straight continuation of the last two, its y as the distance from the y that
/// keeps the last stick's length (the pilot's and a pointer's stick at the rim are one unit
/// long): both are exact integers, so any float pair goes through. The predictions use only
/// additions, multiplications and a square root, which give the same bits on every machine.
/// </remarks>
internal static class ReplayFrameColumns
{
    // The frame byte: bits 0-3 the frame's own flags, 4-5 its step, 6 a new stick, 7 unused.
    private const int FlagBits = 0x0F;
    private const int StepShift = 4;
    private const int StepBits = 0x30;
    private const int NewStick = 0x40;
    private const int Unused = 0x80;

    private const int SameStep = 0;
    private const int TickStep = 1;
    private const int RawStep = 2;

    private const double TicksPerSecond = 1e7;

    // A frame of more than an hour is damage, not a frame.
    private const long MaxTicks = 3600 * 10_000_000L;

    public static void Write(BinaryWriter w, IReadOnlyList<ReplayFrame> frames)
    {
        var kinds = new byte[frames.Count];
        var ticks = new List<long>();
        var raw = new MemoryStream();
        var xs = new MemoryStream();
        var ys = new MemoryStream();
        int? lastStep = null;
        var stick = new StickPredictor();
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var stepBits = BitConverter.SingleToInt32Bits(f.Step);
            int kind;
            if (stepBits == lastStep)
            {
                kind = SameStep;
            }
            else if (TicksOf(f.Step) is { } t)
            {
                kind = TickStep;
                ticks.Add(t);
            }
            else
            {
                kind = RawStep;
                raw.Write(BitConverter.GetBytes(f.Step));
            }
            lastStep = stepBits;
            var newStick = !stick.IsLast(f.Stick);
            if (newStick)
            {
                var (x, y) = stick.Residuals(f.Stick);
                WriteVarint(xs, x);
                WriteVarint(ys, y);
                stick.Take(f.Stick);
            }
            kinds[i] = (byte)(((int)f.Flags & FlagBits) | (kind << StepShift) | (newStick ? NewStick : 0));
        }
        w.Write(kinds);
        // A window whose frame times come in whole units (the frame clock's) keeps them in those.
        var unit = ticks.Aggregate(0L, Gcd);
        unit = unit == 0 ? 1 : unit;
        var column = new MemoryStream();
        WriteVarint(column, (ulong)unit);
        var last = 0L;
        foreach (var t in ticks)
        {
            WriteVarint(column, ZigZag((t - last) / unit));
            last = t;
        }
        w.Write(column.ToArray());
        w.Write(raw.ToArray());
        w.Write(xs.ToArray());
        w.Write(ys.ToArray());
    }

    private static long Gcd(long a, long b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>Reads <paramref name="count"/> frames; a frame that is no frame raises <see cref="ReplayFormatException"/>.</summary>
    public static List<ReplayFrame> Read(BinaryReader r, int count)
    {
        var bytes = r.ReadBytes(count);
        if (bytes.Length < count)
        {
            throw new EndOfStreamException();
        }
        var tickCount = 0;
        var rawCount = 0;
        var stickCount = 0;
        for (var i = 0; i < count; i++)
        {
            var b = bytes[i];
            var kind = (b & StepBits) >> StepShift;
            if ((b & Unused) != 0 || kind > RawStep || (i == 0 && kind == SameStep))
            {
                throw new ReplayFormatException($"The replay file is damaged: frame {i} is not a frame.");
            }
            tickCount += kind == TickStep ? 1 : 0;
            rawCount += kind == RawStep ? 1 : 0;
            stickCount += (b & NewStick) != 0 ? 1 : 0;
        }
        var unit = ReadVarint(r);
        if (unit < 1 || unit > MaxTicks)
        {
            throw new ReplayFormatException("The replay file is damaged: its frames' unit is wrong.");
        }
        var ticks = new long[tickCount];
        var last = 0L;
        for (var i = 0; i < tickCount; i++)
        {
            var change = UnZigZag(ReadVarint(r));
            if (change < -MaxTicks / (long)unit || change > MaxTicks / (long)unit)
            {
                throw new ReplayFormatException("The replay file is damaged: a frame's length is wrong.");
            }
            last += change * (long)unit;
            if (last < 0 || last > MaxTicks)
            {
                throw new ReplayFormatException("The replay file is damaged: a frame's length is wrong.");
            }
            ticks[i] = last;
        }
        var raws = new float[rawCount];
        for (var i = 0; i < rawCount; i++)
        {
            raws[i] = r.ReadSingle();
        }
        var xs = new ulong[stickCount];
        for (var i = 0; i < stickCount; i++)
        {
            xs[i] = ReadVarint(r);
        }
        var frames = new List<ReplayFrame>(count);
        var step = 0f;
        int nextTicks = 0, nextRaw = 0, nextStick = 0;
        var stick = new StickPredictor();
        for (var i = 0; i < count; i++)
        {
            var b = bytes[i];
            switch ((b & StepBits) >> StepShift)
            {
                case TickStep:
                    step = StepOf(ticks[nextTicks++]);
                    break;
                case RawStep:
                    step = raws[nextRaw++];
                    break;
            }
            if ((b & NewStick) != 0)
            {
                stick.Take(stick.FromResiduals(xs[nextStick++], ReadVarint(r)));
            }
            var value = stick.Last;
            if (!float.IsFinite(step) || step < 0f || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ReplayFormatException($"The replay file is damaged: frame {i} is not a frame.");
            }
            frames.Add(new ReplayFrame(step, value, (ReplayFrameFlags)(b & FlagBits)));
        }
        return frames;
    }

    // The window's way from ticks to a step: ticks / 10^7 in doubles, then to a float.
    private static float StepOf(long ticks) => (float)(ticks / TicksPerSecond);

    private static long? TicksOf(float step)
    {
        if (!float.IsFinite(step) || step < 0f || step * TicksPerSecond > MaxTicks)
        {
            return null;
        }
        var ticks = (long)Math.Round(step * TicksPerSecond);
        return BitConverter.SingleToInt32Bits(StepOf(ticks)) == BitConverter.SingleToInt32Bits(step) ? ticks : null;
    }

    /// <summary>
    /// A float's place in the order of all floats (minus zero just below zero): neighbouring
    /// floats are neighbouring integers, so a near guess leaves a small difference.
    /// </summary>
    private static long Order(float f)
    {
        var bits = BitConverter.SingleToInt32Bits(f);
        return bits >= 0 ? bits : -1L - (bits & 0x7FFFFFFF);
    }

    private static float FromOrder(long order)
    {
        if (order < int.MinValue || order > int.MaxValue)
        {
            throw new ReplayFormatException("The replay file is damaged: a stick is wrong.");
        }
        return BitConverter.Int32BitsToSingle(order >= 0 ? (int)order : (int)((-1L - order) | 0x80000000L));
    }

    private static ulong ZigZag(long n) => (ulong)((n << 1) ^ (n >> 63));

    private static long UnZigZag(ulong n) => (long)(n >> 1) ^ -(long)(n & 1);

    private static void WriteVarint(Stream s, ulong n)
    {
        while (n >= 0x80)
        {
            s.WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        s.WriteByte((byte)n);
    }

    private static ulong ReadVarint(BinaryReader r)
    {
        ulong n = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = r.ReadByte();
            n |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return n;
            }
        }
        throw new ReplayFormatException("The replay file is damaged: a number runs on.");
    }

    /// <summary>What the sticks so far predict the next changed stick to be; the same on writing and reading.</summary>
    private sealed class StickPredictor
    {
        private Vector2 _before;
        private int _taken;

        public Vector2 Last { get; private set; }

        public bool IsLast(Vector2 stick) =>
            BitConverter.SingleToInt32Bits(stick.X) == BitConverter.SingleToInt32Bits(Last.X)
            && BitConverter.SingleToInt32Bits(stick.Y) == BitConverter.SingleToInt32Bits(Last.Y);

        public void Take(Vector2 stick)
        {
            _before = Last;
            Last = stick;
            _taken++;
        }

        public (ulong X, ulong Y) Residuals(Vector2 stick)
        {
            var x = ZigZag(Order(stick.X) - Order(PredictX()));
            var yBits = BitConverter.SingleToInt32Bits(stick.Y);
            var y = (ZigZag(Order(Math.Abs(stick.Y)) - Order(PredictSize(stick.X))) << 1) | (uint)yBits >>> 31;
            return (x, y);
        }

        public Vector2 FromResiduals(ulong xResidual, ulong yResidual)
        {
            var x = FromOrder(Order(PredictX()) + UnZigZag(xResidual));
            var size = FromOrder(Order(PredictSize(x)) + UnZigZag(yResidual >> 1));
            if (size < 0f)
            {
                throw new ReplayFormatException("The replay file is damaged: a stick is wrong.");
            }
            return new Vector2(x, (yResidual & 1) != 0 ? -size : size);
        }

        // The straight continuation of the last two sticks' x (the last one's at first).
        private float PredictX()
        {
            double last = Last.X, before = _before.X;
            if (_taken < 2 || !double.IsFinite(last) || !double.IsFinite(before))
            {
                return _taken < 1 || !double.IsFinite(last) ? 0f : (float)last;
            }
            return (float)Math.Clamp(2 * last - before, -1.0, 1.0);
        }

        // The size of y that gives this x the last stick's length (one unit at first).
        private float PredictSize(float x)
        {
            double lx = Last.X, ly = Last.Y;
            var length2 = _taken < 1 ? 1.0 : lx * lx + ly * ly;
            if (!double.IsFinite(length2) || !float.IsFinite(x))
            {
                return 0f;
            }
            return (float)Math.Sqrt(Math.Max(0.0, length2 - (double)x * x));
        }
    }
}
