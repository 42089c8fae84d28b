/*
 * Each method computes one finished effect as a new mono array at Dsp.Rate, keeping nothing
 * between calls. Sounds with a moving pitch sum their phase sample by sample, noise is shaped by
 * an Svf whose outputs are read after Process, and Dsp.FadeEdges comes last to bring both ends to
 * zero. The hit sounds take a variant from 0 to 2 that indexes their tables, and another value
 * throws. Chime and Glide build the short interface sounds, and Chime is also layered into LevelUp
 * and SwitchScene.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>The battle sound effects and the interface sounds.</summary>
internal static class Effects
{
    /// <summary>Weapon on weapon: a metallic clang of inharmonic partials over a bright crack.</summary>
    public static float[] WeaponHit(int variant)
    {
        // The variant picks the base pitch and a row of ratios, and also lengthens the sound:
        // 0.55, 0.65 or 0.75 s. A new variant needs an entry in both tables.
        double[] baseHz = { 520, 610, 455 };
        double[][] ratios =
        {
            new[] { 1.0, 2.76, 5.40, 8.93 },
            new[] { 1.0, 2.32, 4.25, 6.63, 9.1 },
            new[] { 1.0, 1.59, 2.92, 4.77, 7.2 },
        };
        var f0 = baseHz[variant];
        var length = 0.55 + 0.1 * variant;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise((uint)(100 + variant));
        var crack = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            double ring = 0;
            var rs = ratios[variant];
            for (var k = 0; k < rs.Length; k++)
            {
                var f = f0 * rs[k];
                // A partial above Nyquist would fold back as a false lower tone. The limit is
                // 9922.5 Hz, and the highest partial in these tables is 610 * 9.1 = 5551 Hz.
                if (f < Dsp.Nyquist * 0.9)
                {
                    // Higher partials are quieter and die sooner: k = 0 decays over 0.22 s at full
                    // level, k = 3 over about 0.079 s at 0.4. Adding k to the phase staggers the
                    // partials so they don't all start at zero together.
                    ring += Math.Sin(2 * Math.PI * f * t + k) * Math.Exp(-t / (0.22 / (1 + 0.6 * k))) / (1 + 0.5 * k);
                }
            }
            crack.Process(noise.Next(), 4500, 0.8);
            var hit = crack.Band * Math.Exp(-t / 0.012) * 1.5;
            b[i] = (float)(ring * 0.6 + hit);
        }
        Dsp.FadeEdges(b, 0.0005, 0.05);
        return b;
    }

    /// <summary>Weapon on monster: a soft squelchy thud with a wobble.</summary>
    public static float[] MonsterHit(int variant)
    {
        double[] startHz = { 240, 300, 200 };
        var length = 0.32 + 0.05 * variant;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise((uint)(200 + variant));
        var low = new Svf();
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            // Variant 0 starts at 310 Hz and sinks to a 70 Hz floor, swinging 25 Hz either way 9
            // times a second. The floor exceeds the swing, so the frequency stays positive.
            var f = startHz[variant] * Math.Exp(-t / 0.09) + 70 + 25 * Math.Sin(2 * Math.PI * (9 + 3 * variant) * t);
            phase += f / Dsp.Rate;
            var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.1);
            low.Process(noise.Next(), 900 + 1500 * Math.Exp(-t / 0.03), 2.0);
            var squish = low.Band * Math.Exp(-t / 0.06) * 0.9;
            // Tanh rounds off the peaks where body and squish add up, keeping the result within
            // -1..1.
            b[i] = (float)Math.Tanh((body + squish) * 1.4);
        }
        Dsp.FadeEdges(b, 0.001, 0.05);
        return b;
    }

    /// <summary>Weapon on fighter: a heavy punch, a crack and a falling tone.</summary>
    public static float[] RoleHit(int variant)
    {
        double[] punchHz = { 130, 110, 150 };
        double[] toneHz = { 700, 620, 820 };
        var length = 0.45;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise((uint)(300 + variant));
        var crack = new Svf();
        double p1 = 0, p2 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            p1 += (45 + punchHz[variant] * Math.Exp(-t / 0.03)) / Dsp.Rate;
            var punch = Math.Sin(2 * Math.PI * p1) * Math.Exp(-t / 0.12);
            crack.Process(noise.Next(), 2500 + 500 * variant, 0.6);
            var snap = (crack.Band + 0.4 * crack.High) * Math.Exp(-t / 0.025);
            p2 += toneHz[variant] * Math.Exp(-t / 0.15) / Dsp.Rate;
            // Triangle expects a phase within one cycle, so p2 is wrapped here, while the sine
            // above needs no wrapping. Triangle starts at -1, and the fade-in removes that jump.
            var tone = Dsp.Triangle(p2 % 1.0) * Math.Exp(-t / 0.09) * 0.35;
            b[i] = (float)Math.Tanh((punch * 1.1 + snap * 1.2 + tone) * 1.3);
        }
        Dsp.FadeEdges(b, 0.0005, 0.05);
        return b;
    }

    /// <summary>The weapon leaving the hand: a whoosh that sweeps up then away.</summary>
    public static float[] Throw()
    {
        var length = 0.45;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise(401);
        var band = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var x = t / length;
            // The cutoff climbs from 500 to 4000 Hz at x = 0.42, is back at 500 by x = 0.83 and
            // stays there.
            var cutoff = 500 + 3500 * Math.Sin(Math.PI * Math.Min(1, x * 1.2));
            band.Process(noise.Next(), cutoff, 3.0);
            // The power of 0.6 moves the loudness peak forward to x = 0.31, ahead of the cutoff's
            // peak, and leaves a longer fall.
            var env = Math.Sin(Math.PI * Math.Pow(x, 0.6));
            b[i] = (float)(band.Band * env * 1.2);
        }
        Dsp.FadeEdges(b, 0.002, 0.03);
        return b;
    }

    /// <summary>The weapon called back: a rising shimmer that pulls in.</summary>
    public static float[] CallBack()
    {
        var length = 0.55;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise(402);
        var band = new Svf();
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var x = t / length;
            // The pitch rises by equal musical steps over two octaves: 300 Hz, 600 Hz halfway,
            // 1200 Hz at the end.
            var f = 300 * Math.Pow(4, x);
            phase += f / Dsp.Rate;
            var env = Math.Min(1, x * 4) * Math.Pow(1 - x, 0.8);
            // The factors 2.01 and 3.02 are slightly off whole numbers, which makes the overtones
            // shimmer. Phase must stay unwrapped for this, since dropping whole cycles would make
            // those overtones jump.
            var tone = (Math.Sin(2 * Math.PI * phase) + 0.4 * Math.Sin(2 * Math.PI * phase * 2.01) + 0.2 * Math.Sin(2 * Math.PI * phase * 3.02)) * 0.5;
            var trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 22 * t);
            band.Process(noise.Next(), 1500 + 3000 * x, 2.5);
            b[i] = (float)((tone * trem + band.Band * 0.5) * env);
        }
        Dsp.FadeEdges(b, 0.002, 0.03);
        return b;
    }

    /// <summary>A level gained: a quick rising arpeggio of bright chimes over a shimmer that climbs with it.</summary>
    public static float[] LevelUp()
    {
        var b = Chime(new[] { 72, 76, 79, 84 }, 0.055, 0.5);
        var noise = new Noise(403);
        var band = new Svf();
        var length = 0.45;
        // The chime lasts 4 * 0.055 + 0.5 = 0.72 s, so the shimmer covers only its first 0.45 s;
        // Min keeps the loop inside the buffer if the timings change.
        var sweep = Math.Min(b.Length, Dsp.Samples(length));
        double phase = 0;
        for (var i = 0; i < sweep; i++)
        {
            var t = i / (double)Dsp.Rate;
            var x = t / length;
            var f = 520 * Math.Pow(2, x * 1.5);
            phase += f / Dsp.Rate;
            var env = Math.Min(1, x * 6) * Math.Pow(1 - x, 1.5);
            band.Process(noise.Next(), 2500 + 4000 * x, 3.0);
            // The shimmer is added to the chime already in the buffer, so this must not become a
            // plain assignment.
            b[i] += (float)((0.25 * Math.Sin(2 * Math.PI * phase) + 0.35 * band.Band) * env);
        }
        Dsp.FadeEdges(b, 0.001, 0.04);
        return b;
    }

    /// <summary>A short soft tick.</summary>
    public static float[] Click()
    {
        var b = new float[Dsp.Samples(0.07)];
        var noise = new Noise(501);
        var band = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            band.Process(noise.Next(), 3000, 1.5);
            // The squared time term makes the pitch sag: its frequency is 1800 * (1 - 4t), from
            // 1800 Hz down to about 1296 Hz at 0.07 s.
            var tone = Math.Sin(2 * Math.PI * 1800 * t * (1 - 2 * t)) * Math.Exp(-t / 0.012);
            b[i] = (float)(tone * 0.8 + band.Band * Math.Exp(-t / 0.004));
        }
        Dsp.FadeEdges(b, 0.0005, 0.01);
        return b;
    }

    /// <summary>Two bright chimes going up, for a tip appearing.</summary>
    public static float[] TipShow() => Chime(new[] { 84, 91 }, 0.08, 0.6);

    /// <summary>A soft blip going up, for a panel opening.</summary>
    public static float[] UIShow() => Glide(520, 880, 0.16);

    /// <summary>A soft blip going down, for a panel closing.</summary>
    public static float[] UIClose() => Glide(760, 420, 0.16);

    /// <summary>A whoosh under a rising chord, for moving to another screen.</summary>
    public static float[] SwitchScene()
    {
        var length = 0.8;
        var b = new float[Dsp.Samples(length)];
        var noise = new Noise(601);
        var band = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var x = t / length;
            // Squaring x holds the sweep back, so the cutoff is only 1650 Hz halfway and rushes to
            // 5400 Hz at the end.
            band.Process(noise.Next(), 400 + 5000 * x * x, 2.0);
            b[i] = (float)(band.Band * Math.Sin(Math.PI * x) * 0.7);
        }
        var chime = Chime(new[] { 72, 76, 79, 84 }, 0.06, 0.55);
        // The chime lasts 0.79 s and enters at 0.12 s, so it overruns the 0.8 s buffer and Mix
        // drops the excess. The fade has to follow, or the sound would end on that cut.
        Dsp.Mix(b, chime, 0.7f, Dsp.Samples(0.12));
        Dsp.FadeEdges(b, 0.002, 0.05);
        return b;
    }

    /// <summary>
    /// Plays the MIDI notes in turn, step seconds apart, and lets them overlap. The buffer gives
    /// the last note step + ring seconds to die away.
    /// </summary>
    private static float[] Chime(int[] notes, double step, double ring)
    {
        var b = new float[Dsp.Samples(step * notes.Length + ring)];
        for (var k = 0; k < notes.Length; k++)
        {
            var f = Dsp.MidiToHz(notes[k]);
            var start = Dsp.Samples(step * k);
            for (var i = 0; start + i < b.Length; i++)
            {
                var t = i / (double)Dsp.Rate;
                var env = Math.Min(1, t / 0.002) * Math.Exp(-t / (ring / 4));
                // A sine at twice the pitch bends the phase, giving a bright strike that settles
                // into a pure tone as the bend fades over 0.05 s.
                var v = Math.Sin(2 * Math.PI * f * t + 0.8 * Math.Sin(2 * Math.PI * f * 2 * t) * Math.Exp(-t / 0.05));
                b[start + i] += (float)(v * env * 0.6);
            }
        }
        Dsp.FadeEdges(b, 0.0005, 0.03);
        return b;
    }

    /// <summary>
    /// Both frequencies must be above zero, because the slide is built on their ratio; a ratio
    /// below 1 slides down.
    /// </summary>
    private static float[] Glide(double fromHz, double toHz, double length)
    {
        var b = new float[Dsp.Samples(length)];
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var x = t / length;
            // The slide finishes two thirds of the way through and the target pitch then holds.
            // From 520 to 880 Hz, the midpoint is already near 771 Hz.
            var f = fromHz * Math.Pow(toHz / fromHz, Math.Min(1, x * 1.5));
            phase += f / Dsp.Rate;
            // The last sample falls just short of length, so 1 - x stays positive; a negative base
            // with this power would give NaN.
            var env = Math.Min(1, t / 0.006) * Math.Pow(1 - x, 1.5);
            b[i] = (float)((Math.Sin(2 * Math.PI * phase) + 0.2 * Math.Sin(4 * Math.PI * phase)) * env);
        }
        Dsp.FadeEdges(b, 0.001, 0.01);
        return b;
    }
}
