/*
 * Each method synthesises one percussion hit into a new mono array at Dsp.Rate and holds no state
 * between calls. They share a pattern: size the buffer in seconds, compute each sample from its
 * time t as oscillators or filtered noise under exponential decays, then run Dsp.FadeEdges last so
 * that both ends reach zero. The arrays fit Arrangement.Hit and Arrangement.Kick, which add them
 * into a track at a beat, scaled by velocity.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>Drum hits, each rendered once and mixed in wherever it is struck.</summary>
internal static class Drums
{
    public static float[] Kick(double punch = 1.0)
    {
        var n = Dsp.Samples(0.42);
        var b = new float[n];
        var noise = new Noise(11);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            var f = 48 + 120 * punch * Math.Exp(-t / 0.035);
            // The pitch changes during the hit, so phase is summed in cycles sample by sample;
            // Sin(2πft) with a moving f would bend the pitch wrongly. With punch 1 the pitch drops
            // from 168 Hz towards 48 Hz.
            phase += f / Dsp.Rate;
            var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.22);
            var click = noise.Next() * Math.Exp(-t / 0.003) * 0.3;
            // Tanh keeps the sum within -1..1 and thickens the loud start, where body and click
            // overlap.
            b[i] = (float)Math.Tanh((body + click) * 1.6);
        }
        Dsp.FadeEdges(b, 0.0005, 0.03);
        return b;
    }

    public static float[] Snare()
    {
        var n = Dsp.Samples(0.3);
        var b = new float[n];
        var noise = new Noise(23);
        var band = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            var tone = (Math.Sin(2 * Math.PI * 185 * t) + 0.5 * Math.Sin(2 * Math.PI * 330 * t)) * Math.Exp(-t / 0.05);
            band.Process(noise.Next(), 3200, 0.7);
            // The rattle outlasts the tone (decay 0.09 s against 0.05 s). About 4% of it is left
            // at 0.3 s, which the closing fade takes to zero.
            var rattle = (band.Band * 1.3 + band.High * 0.5) * Math.Exp(-t / 0.09);
            b[i] = (float)(0.55 * tone + rattle);
        }
        Dsp.FadeEdges(b, 0.0005, 0.03);
        return b;
    }

    public static float[] Clap()
    {
        var n = Dsp.Samples(0.3);
        var b = new float[n];
        var noise = new Noise(37);
        var band = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            double env = 0;
            // Three bursts start 11 ms apart, each falling to about 6% before the next jumps back
            // to 1, which is heard as several hands. The longer tail takes over from 33 ms.
            foreach (var burst in new[] { 0.0, 0.011, 0.022 })
            {
                if (t >= burst && t < burst + 0.011)
                {
                    env = Math.Max(env, Math.Exp(-(t - burst) / 0.004));
                }
            }
            if (t >= 0.033)
            {
                env = Math.Max(env, Math.Exp(-(t - 0.033) / 0.1));
            }
            band.Process(noise.Next(), 1300, 1.2);
            b[i] = (float)(band.Band * env * 2.2);
        }
        Dsp.FadeEdges(b, 0.0005, 0.03);
        return b;
    }

    public static float[] Hat(double decay)
    {
        // Five decay times bring the level below 1%, so a decay of 0.04 gives a 0.21 s buffer. The
        // decay must be above zero because it also divides t below.
        var n = Dsp.Samples(decay * 5 + 0.01);
        var b = new float[n];
        var noise = new Noise(41);
        var high = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            // A few square partials at odd ratios give the metal; noise gives the sizzle.
            var metal = 0.0;
            foreach (var r in new[] { 2.0, 3.0, 4.16, 5.43, 6.79, 8.21 })
            {
                metal += Math.Sign(Math.Sin(2 * Math.PI * 310 * r * t));
            }
            // Six square partials can add up to 6, so 0.08 holds the metal to at most 0.48 beside
            // the noise.
            high.Process(noise.Next() * 0.7 + metal * 0.08, 7000, 0.8);
            b[i] = (float)(high.High * Math.Exp(-t / decay));
        }
        Dsp.FadeEdges(b, 0.0003, 0.01);
        return b;
    }

    public static float[] Shaker()
    {
        var n = Dsp.Samples(0.12);
        var b = new float[n];
        var noise = new Noise(53);
        var band = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            // The 12 ms rise makes a soft swish instead of a click; the envelope peaks near 0.71
            // because the decay already runs during the rise.
            var env = Math.Min(1, t / 0.012) * Math.Exp(-t / 0.035);
            band.Process(noise.Next(), 6500, 1.0);
            b[i] = (float)(band.Band * env * 1.5);
        }
        Dsp.FadeEdges(b, 0.0005, 0.01);
        return b;
    }

    public static float[] Rim()
    {
        var n = Dsp.Samples(0.08);
        var b = new float[n];
        var noise = new Noise(59);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            // These pitches are constant, so the phase can come straight from t without a running
            // sum.
            var tone = (Math.Sin(2 * Math.PI * 820 * t) + 0.6 * Math.Sin(2 * Math.PI * 1650 * t)) * Math.Exp(-t / 0.012);
            b[i] = (float)(tone * 0.8 + noise.Next() * Math.Exp(-t / 0.002) * 0.4);
        }
        Dsp.FadeEdges(b, 0.0003, 0.01);
        return b;
    }

    public static float[] Crash()
    {
        var n = Dsp.Samples(1.8);
        var b = new float[n];
        var noise = new Noise(61);
        var high = new Svf();
        var band = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            // One noise value feeds both filters, so the two bands colour the same hiss.
            var x = noise.Next();
            high.Process(x, 4000, 0.7);
            band.Process(x, 7500, 2.0);
            b[i] = (float)((high.High * 0.7 + band.Band * 0.5) * Math.Exp(-t / 0.5) * Math.Min(1, t / 0.002));
        }
        Dsp.FadeEdges(b, 0.0005, 0.2);
        return b;
    }

    public static float[] Tom(double hz)
    {
        var n = Dsp.Samples(0.5);
        var b = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            // The pitch starts half as high again and settles on hz: a 100 Hz tom begins at 150 Hz
            // and is near 118 Hz after 30 ms.
            phase += (hz * (1 + 0.5 * Math.Exp(-t / 0.03))) / Dsp.Rate;
            b[i] = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.16));
        }
        Dsp.FadeEdges(b, 0.0005, 0.05);
        return b;
    }
}
