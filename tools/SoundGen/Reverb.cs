/*
 * Adds space to a finished buffer: Process gives a room sound and Echo gives repeats. Both return
 * a new buffer of the input's length, leave the input unchanged and contain no dry signal, so the
 * caller mixes the two. Tails that would run past the end are cut, so the input needs silence at
 * its end to let them ring.
 */
namespace TetherArena.Tools.SoundGen;

/// <summary>A small room: four damped feedback combs in parallel, then two all-pass diffusers.</summary>
internal static class Reverb
{
    /// <summary>
    /// In samples: about 25 to 31 ms at 22050 Hz. Unequal lengths keep the repeats of the four
    /// combs from piling up together.
    /// </summary>
    private static readonly int[] CombLengths = { 558, 594, 638, 678 };
    private static readonly int[] AllPassLengths = { 278, 220 };

    /// <summary>The wet signal only.</summary>
    public static float[] Process(float[] input, double roomSize = 0.84, double damping = 0.25)
    {
        var output = new float[input.Length];
        foreach (var length in CombLengths)
        {
            var line = new float[length];
            var pos = 0;
            double filtered = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var delayed = line[pos];
                // More damping keeps more of the previous value, so highs fade faster with each
                // trip round the line. roomSize must stay below 1 or the loop would not die away.
                filtered = delayed * (1 - damping) + filtered * damping;
                line[pos] = (float)(input[i] + filtered * roomSize);
                pos = pos + 1 == length ? 0 : pos + 1;
                output[i] += delayed * 0.25f;
            }
        }
        foreach (var length in AllPassLengths)
        {
            var line = new float[length];
            var pos = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var delayed = line[pos];
                var x = output[i];
                line[pos] = x + delayed * 0.5f;
                // A single 1 comes out as -0.5 at once, 1 after one line length and 0.5 after two.
                output[i] = delayed - x * 0.5f;
                pos = pos + 1 == length ? 0 : pos + 1;
            }
        }
        return output;
    }

    /// <summary>An echo of <paramref name="seconds"/> with feedback, each repeat darker.</summary>
    public static float[] Echo(float[] input, double seconds, double feedback, double cutoff = 3000)
    {
        var output = new float[input.Length];
        var d = Dsp.Samples(seconds);
        var lp = new Svf();
        for (var i = 0; i < input.Length; i++)
        {
            // Both input and output are read d samples back, so the first repeat is at full level
            // and later ones are scaled and filtered again: with feedback 0.4, roughly 1, 0.4,
            // 0.16.
            var back = i >= d ? output[i - d] : 0f;
            lp.Process(back, cutoff, 0.6);
            output[i] = (float)((i >= d ? input[i - d] : 0f) + lp.Low * feedback);
        }
        return output;
    }
}
