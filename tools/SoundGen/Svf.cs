/*
 * Filters audio one sample at a time. Process advances two stored integrator values and leaves its
 * results in Low, Band and High until the next call, so an instance belongs to one signal fed in
 * order. LowPass and HighPass run a whole buffer in place through a fresh, zeroed filter.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>A state-variable filter (trapezoidal form): low-, band- and high-pass at once, stable under fast cutoff changes.</summary>
internal sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <param name="cutoff">Hz.</param>
    /// <param name="q">Resonance; 0.707 is flat.</param>
    public void Process(double x, double cutoff, double q)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 95% of it.
        cutoff = Math.Clamp(cutoff, 20.0, Dsp.Nyquist * 0.95);
        var g = Math.Tan(Math.PI * cutoff / Dsp.Rate);
        // The floor on q caps k at 20 and avoids dividing by zero.
        var k = 1.0 / Math.Max(q, 0.05);
        var a1 = 1.0 / (1.0 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public static void LowPass(float[] buffer, double cutoff, double q = 0.707)
    {
        var f = new Svf();
        for (var i = 0; i < buffer.Length; i++)
        {
            f.Process(buffer[i], cutoff, q);
            buffer[i] = (float)f.Low;
        }
    }

    public static void HighPass(float[] buffer, double cutoff, double q = 0.707)
    {
        var f = new Svf();
        for (var i = 0; i < buffer.Length; i++)
        {
            f.Process(buffer[i], cutoff, q);
            buffer[i] = (float)f.High;
        }
    }
}
