namespace TetherArena.Tools.SoundGen;

/// <summary>Small sound-shaping helpers shared by the instruments and effects.</summary>
internal static class Dsp
{
    public const int Rate = 22050;
    public const double Nyquist = Rate / 2.0;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>The band-limiting correction of a naive saw or square at phase t (0..1) with step dt.</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    public static double Square(double phase, double dt, double width = 0.5)
    {
        var v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        var shifted = phase - width;
        if (shifted < 0)
        {
            shifted += 1.0;
        }
        v -= PolyBlep(shifted, dt);
        return v;
    }

    public static double Triangle(double phase) => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    /// <summary>Attack-decay-sustain-release level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double hold, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1.0 - (1.0 - sustain) * ((t - attack) / decay);
        }
        else
        {
            level = sustain;
        }
        if (t >= hold)
        {
            // The release starts from where the envelope was when the note let go.
            var atRelease = Adsr(hold, double.MaxValue, attack, decay, sustain, release);
            var r = (t - hold) / release;
            return r >= 1.0 ? 0.0 : atRelease * (1.0 - r) * (1.0 - r);
        }
        return level;
    }

    /// <summary>A short linear ramp in and out so that nothing starts or ends on a jump.</summary>
    public static void FadeEdges(float[] buffer, double inSeconds, double outSeconds)
    {
        var fin = Math.Min(buffer.Length, Samples(inSeconds));
        for (var i = 0; i < fin; i++)
        {
            buffer[i] *= (float)i / fin;
        }
        var fout = Math.Min(buffer.Length, Samples(outSeconds));
        for (var i = 0; i < fout; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fout;
        }
    }

    public static void Mix(float[] into, float[] from, float gain, int offset = 0)
    {
        for (var i = 0; i < from.Length; i++)
        {
            var j = i + offset;
            if ((uint)j < (uint)into.Length)
            {
                into[j] += from[i] * gain;
            }
        }
    }

    public static float SoftClip(float x) => MathF.Tanh(x);
}
