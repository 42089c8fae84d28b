/*
 * Builds a uniquely named folder under the system temp path, fills it with sine tones on request
 * and starts a headless host that reads from it. A tone has to be written before a test loads its
 * clip, and Dispose removes the folder with everything in it.
 */
using TetherArena.Engine.Audio;
using TetherArena.Engine.Hosting;

namespace TetherArena.Engine.Tests.Audio;

/// <summary>A temporary content folder with a few generated sounds, and a host that reads it.</summary>
internal sealed class AudioTestContent : IDisposable
{
    public AudioTestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "ta-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Config"));
    }

    public string Root { get; }

    /// <summary>Writes a mono tone of the given length at content/&lt;path&gt;.wav.</summary>
    public void AddTone(string resourcePath, float seconds, int rate = 22050, int channels = 1, short amplitude = 8000)
    {
        // Half a second at 22050 Hz gives 11025 frames, which in stereo makes 22050 samples.
        var frames = (int)Math.Round(seconds * rate);
        var samples = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var v = (short)(amplitude * Math.Sin(2 * Math.PI * 440 * i / rate));
            for (var c = 0; c < channels; c++)
            {
                // Samples are interleaved, so frame i starts at i * channels.
                samples[i * channels + c] = v;
            }
        }
        WavFile.Write(Path.Combine(Root, resourcePath + ".wav"), samples, rate, channels);
    }

    public HeadlessHost NewHost(Action<Scene>? build = null, float frameTime = 0.02f)
    {
        var host = new HeadlessHost(new HostSettings { ContentRoot = Root, FrameTime = frameTime });
        // The build callback runs during Start, so objects it creates exist once NewHost returns;
        // null gives an empty scene.
        host.Scenes.Register("Audio", s => build?.Invoke(s));
        host.Start("Audio");
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
