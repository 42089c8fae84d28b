namespace TetherArena.Tools.SoundGen;

/// <summary>Loop folding, level matching and file-ready samples.</summary>
internal static class Master
{
    public const double PeakDb = -3.0;

    /// <summary>Adds whatever rang past the loop's end onto its start: played round and round, the joint is then seamless.</summary>
    public static float[] FoldLoop(float[] full, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (var i = 0; i < full.Length; i++)
        {
            loop[i % loopSamples] += full[i];
        }
        return loop;
    }

    /// <summary>
    /// Brings a sound to a common loudness: the level of its sounding part is raised or lowered
    /// toward <paramref name="rmsDb"/>, loud peaks are rounded off by a soft knee (at most a few
    /// dB for short effects), and the peak ends at -3 dBFS.
    /// </summary>
    public static float[] Normalize(float[] x, double rmsDb, double maxLimitDb)
    {
        var peak = x.Max(v => MathF.Abs(v));
        if (peak <= 0)
        {
            return x;
        }
        var ceiling = Math.Pow(10, PeakDb / 20);
        var gain = Math.Pow(10, rmsDb / 20) / ActiveRms(x);
        // A sound with little difference between peak and body stays below the ceiling
        // rather than being pushed louder than the rest.
        gain = Math.Min(gain, ceiling * Math.Pow(10, maxLimitDb / 20) / peak);
        var knee = 0.6 * ceiling;
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] * gain;
            var a = Math.Abs(v);
            if (a > knee)
            {
                a = knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee));
            }
            y[i] = (float)(Math.Sign(v) * a);
        }
        return y;
    }

    /// <summary>RMS over the 50 ms windows that are within 40 dB of the loudest one.</summary>
    public static double ActiveRms(float[] x)
    {
        var w = Dsp.Samples(0.05);
        var windows = new List<double>();
        for (var s = 0; s < x.Length; s += w)
        {
            double sum = 0;
            var e = Math.Min(x.Length, s + w);
            for (var i = s; i < e; i++)
            {
                sum += x[i] * (double)x[i];
            }
            windows.Add(sum / Math.Max(1, e - s));
        }
        var loudest = windows.Max();
        var active = windows.Where(v => v >= loudest * 1e-4).ToList();
        return Math.Sqrt(active.Average());
    }

    public static short[] ToPcm(float[] x)
    {
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32768, 32767);
        }
        return pcm;
    }

    public static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));
}
