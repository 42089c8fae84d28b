namespace TetherArena.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved when it has several channels.
/// Clips are shared: many sources may play the same clip at once.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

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
