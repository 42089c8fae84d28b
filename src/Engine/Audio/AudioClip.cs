namespace TetherArena.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved when it has several channels.
/// Clips are shared: many sources may play the same clip at once.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <summary>Seconds of one block of <see cref="_blockPeaks"/>.</summary>
    private const float BlockSeconds = 0.01f;

    // The loudest sample (0 to 1) of each 10 ms of the clip, found on first use.
    private float[]? _blockPeaks;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        }
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    /// <summary>The clip's name: its file name without extension ("Click").</summary>
    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The resource path it was loaded from, or null for a clip made in code.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>The loudest sample of the whole clip, 0 to 1 (full scale).</summary>
    public float Peak => BlockPeaks().DefaultIfEmpty(0f).Max();

    /// <summary>
    /// The loudest sample, 0 to 1, from <paramref name="from"/> seconds on for
    /// <paramref name="seconds"/> (going round to the start when <paramref name="loop"/>, else
    /// stopping at the end): what an output limiter must leave room for next.
    /// </summary>
    public float PeakIn(float from, float seconds, bool loop)
    {
        var peaks = BlockPeaks();
        if (peaks.Length == 0)
        {
            return 0f;
        }
        var first = (int)MathF.Floor(Math.Max(0f, from) / BlockSeconds);
        var count = Math.Max(1, (int)MathF.Ceiling(seconds / BlockSeconds) + 1);
        var peak = 0f;
        for (var i = 0; i < count; i++)
        {
            var b = first + i;
            if (b >= peaks.Length)
            {
                if (!loop)
                {
                    break;
                }
                b %= peaks.Length;
            }
            peak = MathF.Max(peak, peaks[b]);
        }
        return peak;
    }

    private float[] BlockPeaks()
    {
        if (_blockPeaks != null)
        {
            return _blockPeaks;
        }
        var framesPerBlock = Math.Max(1, (int)(SampleRate * BlockSeconds));
        var blocks = (FrameCount + framesPerBlock - 1) / framesPerBlock;
        var peaks = new float[blocks];
        for (var i = 0; i < _samples.Length; i++)
        {
            var block = i / Channels / framesPerBlock;
            var v = Math.Abs((int)_samples[i]) / 32768f;
            if (v > peaks[block])
            {
                peaks[block] = v;
            }
        }
        _blockPeaks = peaks;
        return peaks;
    }

    /// <summary>The samples as little-endian 16-bit bytes, the form audio devices take.</summary>
    public byte[] ToPcmBytes()
    {
        var bytes = new byte[_samples.Length * 2];
        for (var i = 0; i < _samples.Length; i++)
        {
            bytes[2 * i] = (byte)(_samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((_samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
