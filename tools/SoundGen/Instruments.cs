/*
 * Synthesises notes sample by sample and mixes them into a buffer the caller owns. The public
 * methods match the Instrument delegate, so a song can pass one by name and have it played at a
 * given place. Each turns the midi number into a frequency, works out a length of hold plus a
 * tail, shapes its oscillators with an envelope, and adds the result to what the track already
 * holds, so overlapping notes sum. Phases and filters are locals, so no note affects another.
 * Loops stop at the end of the track, which cuts a late note's tail; start must not be negative.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>Renders one note into a track, starting at sample <c>start</c>, held for <c>hold</c> seconds.</summary>
internal delegate void Instrument(float[] track, int start, double hold, double midi, double velocity);

/// <summary>The synthesised instruments of the music.</summary>
internal static class Instruments
{
    /// <summary>Three slightly detuned saws under a soft filter; slow in, slow out.</summary>
    public static void Pad(float[] track, int start, double hold, double midi, double velocity)
    {
        const double attack = 0.35, release = 0.9;
        var f = Dsp.MidiToHz(midi);
        // In semitones, since each is divided by 12 in the exponent below: at 440 Hz the three
        // saws run near 437.7, 440 and 442 Hz, and beat slowly against each other.
        var detune = new[] { -0.09, 0.0, 0.08 };
        // Spread starting points keep the three saws from jumping at the same sample when the note
        // begins.
        var phases = new double[] { 0.1, 0.5, 0.8 };
        var filter = new Svf();
        // The release is added to the hold, so a 2 s note fills 2.9 s of the track and overlaps
        // what follows.
        var n = Dsp.Samples(hold + release);
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, attack, 0.5, 0.8, release);
            double v = 0;
            for (var k = 0; k < 3; k++)
            {
                var fk = f * Math.Pow(2, detune[k] / 12.0);
                var dt = fk / Dsp.Rate;
                v += Dsp.Saw(phases[k], dt);
                phases[k] += dt;
                // One subtraction is enough to keep the phase below 1, because dt is below 1 for a
                // pitch under the sample rate.
                if (phases[k] >= 1)
                {
                    phases[k] -= 1;
                }
            }
            // Dividing by 3 brings the sum back to the level of one saw. The cutoff follows the
            // envelope, from 700 at env 0 to 1600 at env 1, so the sound brightens as it swells.
            filter.Process(v / 3.0, 700 + 900 * env, 0.7);
            track[start + i] += (float)(filter.Low * env * velocity * 0.5);
        }
    }

    /// <summary>A round sine bass with a little edge.</summary>
    public static void SoftBass(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.08);
        double phase = 0;
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.006, 0.25, 0.65, 0.08);
            var s = Math.Sin(2 * Math.PI * phase);
            // Doubling the phase puts the triangle an octave above the sine; the remainder brings
            // it back under 1, so 0.7 becomes 0.4.
            var v = s + 0.25 * Dsp.Triangle((phase * 2) % 1.0);
            phase = (phase + f / Dsp.Rate) % 1.0;
            // The tanh bends the wave before envelope and velocity apply, so the edge stays the
            // same on soft and loud notes.
            track[start + i] += (float)(Math.Tanh(v * 1.2) * env * velocity);
        }
    }

    /// <summary>A driving saw-and-square bass with a snappy filter.</summary>
    public static void SynthBass(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var dt = f / Dsp.Rate;
        var n = Dsp.Samples(hold + 0.04);
        double p1 = 0, p2 = 0.25;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.003, 0.12, 0.75, 0.04);
            // The square gets half the step, and p2 advances by the same half below, so it sounds
            // an octave under the saw.
            var v = 0.6 * Dsp.Saw(p1, dt) + 0.4 * Dsp.Square(p2, dt * 0.5);
            p1 = (p1 + dt) % 1.0;
            p2 = (p2 + dt * 0.5) % 1.0;
            // The cutoff starts at 2450 and has dropped to about 1059 after 70 ms, which gives the
            // snap.
            filter.Process(v, 250 + 2200 * Math.Exp(-t / 0.07), 1.1);
            track[start + i] += (float)(filter.Low * env * velocity * 0.9);
        }
    }

    /// <summary>A squelchy resonant bass; the cutoff rises with velocity.</summary>
    public static void AcidBass(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var dt = f / Dsp.Rate;
        var n = Dsp.Samples(hold + 0.03);
        double p = 0;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.003, 0.1, 0.7, 0.03);
            var v = Dsp.Saw(p, dt);
            p = (p + dt) % 1.0;
            // At velocity 0.9 the cutoff starts at 3060, at 0.4 only at 1860, so an accent is
            // brighter as well as louder.
            filter.Process(v, 300 + (600 + 2400 * velocity) * Math.Exp(-t / 0.09), 4.5);
            track[start + i] += (float)(Math.Tanh(filter.Low * 1.5) * env * (0.5 + 0.4 * velocity));
        }
    }

    /// <summary>A plucked string: bright at the start, darkening as it rings out.</summary>
    public static void Pluck(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var dt = f / Dsp.Rate;
        // Holds above 0.6 s make no difference: a 2 s note rings for 0.95 s, a 0.1 s note for 0.45
        // s.
        var ring = Math.Min(hold, 0.6) + 0.35;
        var n = Dsp.Samples(ring);
        double p1 = 0, p2 = 0.3;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            // Exponential decay with a 2 ms ramp in front, so the note does not start with a
            // click.
            var amp = Math.Exp(-t / 0.28) * Math.Min(1.0, t / 0.002);
            // The decay alone has not reached silence by the end (about 0.2 is left after 0.45 s),
            // so the last 50 ms fade linearly. The Math.Max below stops a sample past the end from
            // flipping the sign.
            var release = t > ring - 0.05 ? (ring - t) / 0.05 : 1.0;
            var v = 0.5 * Dsp.Saw(p1, dt) + 0.5 * Dsp.Square(p2, dt, 0.3);
            p1 = (p1 + dt) % 1.0;
            p2 = (p2 + dt) % 1.0;
            filter.Process(v, 500 + 4000 * Math.Exp(-t / 0.09), 0.9);
            track[start + i] += (float)(filter.Low * amp * Math.Max(0, release) * velocity * 0.7);
        }
    }

    /// <summary>A glassy bell: two-operator frequency modulation with a fading index.</summary>
    public static void Bell(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var length = Math.Max(hold, 0.4) + 1.2;
        var n = Dsp.Samples(length);
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var amp = Math.Exp(-t / 0.55) * Math.Min(1.0, t / 0.003);
            if (t > length - 0.1)
            {
                amp *= (length - t) / 0.1;
            }
            // The index falls from 2.6 toward 0.4, so overtones are strong at the strike and the
            // tail is nearly a plain sine. Phases come straight from t, which works because the
            // pitch stays fixed for the whole note.
            var index = 0.4 + 2.2 * Math.Exp(-t / 0.18);
            var mod = Math.Sin(2 * Math.PI * f * 2 * t) * index;
            // 4.2 is no whole multiple of the pitch, so this partial sounds metallic; it dies away
            // much faster than the body.
            var tine = 0.12 * Math.Sin(2 * Math.PI * f * 4.2 * t) * Math.Exp(-t / 0.08);
            track[start + i] += (float)((Math.Sin(2 * Math.PI * f * t + mod) + tine) * amp * velocity * 0.55);
        }
    }

    /// <summary>A singing square-and-saw lead with a late vibrato.</summary>
    public static void Lead(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.1);
        double p1 = 0, p2 = 0.5;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.012, 0.15, 0.8, 0.1);
            // In semitones: nothing up to 0.18 s, then growing to a depth of 0.12 at 0.38 s, so
            // short notes stay straight.
            var vib = t > 0.18 ? 0.12 * Math.Min(1, (t - 0.18) / 0.2) * Math.Sin(2 * Math.PI * 5.5 * t) : 0;
            var fk = f * Math.Pow(2, vib / 12.0);
            var dt = fk / Dsp.Rate;
            var v = 0.55 * Dsp.Square(p1, dt, 0.42) + 0.45 * Dsp.Saw(p2, dt * 1.003);
            // The step changes with the vibrato, so phases are accumulated; computing them from t
            // would make the wave jump.
            p1 = (p1 + dt) % 1.0;
            p2 = (p2 + dt * 1.003) % 1.0;
            filter.Process(v, 1800 + 2000 * env, 0.8);
            track[start + i] += (float)(filter.Low * env * velocity * 0.5);
        }
    }

    /// <summary>A warm brass-like chord voice whose filter opens as it swells.</summary>
    public static void Brass(float[] track, int start, double hold, double midi, double velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.3);
        double p1 = 0, p2 = 0.4;
        var filter = new Svf();
        for (var i = 0; i < n && start + i < track.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, hold, 0.04, 0.2, 0.85, 0.3);
            var dt1 = f / Dsp.Rate;
            var dt2 = f * 1.004 / Dsp.Rate;
            var v = 0.5 * Dsp.Saw(p1, dt1) + 0.5 * Dsp.Saw(p2, dt2);
            p1 = (p1 + dt1) % 1.0;
            p2 = (p2 + dt2) % 1.0;
            // The ramp and the envelope multiply: at 40 ms the ramp is 0.5, so with env at 1 the
            // cutoff is 1900, and it reaches 3200 only if env is still 1 at 80 ms.
            filter.Process(v, 600 + 2600 * Math.Min(1, t / 0.08) * env, 0.9);
            track[start + i] += (float)(filter.Low * env * velocity * 0.5);
        }
    }
}
