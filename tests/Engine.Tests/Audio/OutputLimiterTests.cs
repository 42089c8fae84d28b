using TetherArena.Engine.Audio;

namespace TetherArena.Engine.Tests.Audio;

public class OutputLimiterTests : IDisposable
{
    private const short Loud = 23000; // about 0.7 of full scale, as the game's clips peak

    private readonly AudioTestContent _content = new();

    public OutputLimiterTests()
    {
        _content.AddTone("Audio/Hit", 0.5f, amplitude: Loud);
        _content.AddTone("Audio/Music", 2f, amplitude: Loud);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>The loudest the device can put out now: every sounding voice at its peak, added up.</summary>
    private static float WorstCase(RecordingAudioDevice device) =>
        device.PlayingVoices.Sum(v => v.Volume * v.OutputGain * v.Clip.Peak);

    [Fact]
    public void Many_loud_sounds_at_once_are_turned_down_together_under_the_ceiling_while_the_music_keeps_its_level()
    {
        var hits = new List<AudioSource>();
        AudioSource? music = null;
        using var host = _content.NewHost(s =>
        {
            music = s.CreateObject("Music").AddComponent<AudioSource>();
            for (var i = 0; i < 6; i++)
            {
                hits.Add(s.CreateObject("Hit" + i).AddComponent<AudioSource>());
            }
        });
        var audio = host.Module<AudioModule>();
        var device = audio.Recording!;
        music!.Clip = audio.LoadClip("Audio/Music");
        music.Loop = true;
        music.MixLevel = 0.6f;
        music.KeepsLevel = true;
        music.Play();
        host.Step();
        Assert.Equal(1f, audio.Limiter.Gain);

        foreach (var hit in hits)
        {
            hit.Clip = audio.LoadClip("Audio/Hit");
            hit.Play();
            // Each newcomer is made room for before it sounds, not a frame later.
            Assert.True(WorstCase(device) <= audio.Limiter.Ceiling + 1e-3f, $"{WorstCase(device)} after {hit.SceneObject.Name}");
        }
        var musicVoice = device.PlayingVoices.Single(v => v.Clip.Name == "Music");
        Assert.Equal(0.6f, musicVoice.OutputGain, 4);
        Assert.True(audio.Limiter.Gain < 0.3f, $"gain {audio.Limiter.Gain}");
        Assert.All(device.PlayingVoices.Where(v => v.Clip.Name == "Hit"), v => Assert.Equal(audio.Limiter.Gain, v.OutputGain, 4));
        // The settings' level of each sound is left as it was.
        Assert.All(device.PlayingVoices, v => Assert.Equal(1f, v.Volume, 4));

        // Once the hits are over the gain comes back up, not at once but within the release time.
        host.Step(26);
        Assert.Single(device.PlayingVoices);
        Assert.InRange(audio.Limiter.Gain, 0.01f, 0.999f);
        host.Step((int)(audio.Limiter.ReleaseSeconds / 0.02f) + 2);
        Assert.Equal(1f, audio.Limiter.Gain);
        // One sound set lower in the mix fits beside the music untouched.
        hits[0].MixLevel = 0.5f;
        hits[0].Play();
        Assert.Equal(0.5f, device.PlayingVoices.Single(v => v.Clip.Name == "Hit").OutputGain, 4);
    }

    [Fact]
    public void A_clips_peak_is_read_where_it_plays_and_a_loop_goes_round()
    {
        var samples = new short[22050];
        // Silent but for a loud tenth of a second at the end.
        for (var i = 19845; i < samples.Length; i++)
        {
            samples[i] = 16384;
        }
        var clip = new AudioClip("Tail", samples, 22050, 1);
        Assert.Equal(0.5f, clip.Peak, 3);
        Assert.Equal(0f, clip.PeakIn(0.2f, 0.1f, loop: false));
        Assert.Equal(0.5f, clip.PeakIn(0.85f, 0.1f, loop: false), 3);
        Assert.Equal(0.5f, clip.PeakIn(0.95f, 0.1f, loop: true), 3);
        Assert.Equal(0f, clip.PeakIn(0.05f, 0.1f, loop: true));
    }
}
