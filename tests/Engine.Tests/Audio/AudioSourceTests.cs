/*
 * Runs audio sources in a host whose audio module plays into a recording device, so that tests can
 * read what would have been heard. Most tests build a small scene, load generated tones, advance
 * the host by steps of 0.02 s and then inspect the sources, the active voices and the list of
 * plays. Two tests use the recording device directly, for the reuse of voices and for its play
 * count. The last one drives two hosts with identical actions, one with PassesIdleSources off, and
 * compares them frame by frame.
 */
using System.Numerics;
using TetherArena.Engine.Audio;

namespace TetherArena.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own content,
    /// filled by the constructor and released by Dispose.
    /// </summary>
    private readonly AudioTestContent _content = new();

    public AudioSourceTests()
    {
        _content.AddTone("Audio/Hit/Short", 0.5f);
        // The different rate and two channels make the length check meaningful: 2 s must come out
        // whatever the sample layout.
        _content.AddTone("Audio/Hit/Long", 2f, rate: 44100, channels: 2);
        _content.AddTone("Audio/Music", 1f);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Clips_load_by_path_and_by_folder_and_a_missing_one_is_null()
    {
        using var host = _content.NewHost();
        var audio = host.Module<AudioModule>();

        var clip = audio.LoadClip("Audio/Hit/Short");
        Assert.NotNull(clip);
        Assert.Equal("Short", clip!.Name);
        Assert.Equal(0.5f, clip.Length, 3);
        // Loading again returns the same object, and the folder load below must share it too.
        Assert.Same(clip, audio.LoadClip("Audio/Hit/Short"));

        var folder = audio.LoadClips("Audio/Hit");
        // Long comes first although Short was added first, so the folder's order does not follow
        // the order of adding.
        Assert.Equal(new[] { "Long", "Short" }, folder.Select(c => c.Name));
        Assert.Same(clip, folder[1]);
        Assert.Equal(2f, folder[0].Length, 3);

        Assert.Null(audio.LoadClip("Audio/Hit/None"));
        Assert.Empty(audio.LoadClips("Audio/Nowhere"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_by_itself_after_its_length_and_a_looping_one_plays_on()
    {
        // The callback given to NewHost fills these variables. They are used straight after it
        // returns, so the scene must have been built by then.
        AudioSource? once = null, looping = null;
        using var host = _content.NewHost(s =>
        {
            once = s.CreateObject("Once").AddComponent<AudioSource>();
            looping = s.CreateObject("Loop").AddComponent<AudioSource>();
        });
        var audio = host.Module<AudioModule>();
        once!.Clip = audio.LoadClip("Audio/Hit/Short");
        looping!.Clip = audio.LoadClip("Audio/Music");
        looping.Loop = true;
        once.Play();
        looping.Play();

        host.Step(24); // 0.48 s
        Assert.True(once.IsPlaying);
        Assert.Equal(2, audio.Recording!.ActiveVoices.Count());

        // 26 steps make 0.52 s, just past the clip's 0.5 s. No call to Stop is made: the step
        // itself must end the play and put Time back to 0.
        host.Step(2); // past 0.5 s
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);

        host.Step(100); // 2.5 s in all: the one-second loop went round twice
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0f, 1f);
        Assert.Single(audio.Recording.ActiveVoices);
        // Going round the loop adds no play, and the play that ended stays on record, so the count
        // is still one for each call to Play.
        Assert.Equal(2, audio.Recording.Plays.Count);
    }

    [Fact]
    public void Pitch_runs_the_play_time_faster_and_pause_holds_it()
    {
        AudioSource? src = null;
        using var host = _content.NewHost(s => src = s.CreateObject("S").AddComponent<AudioSource>());
        src!.Clip = host.Module<AudioModule>().LoadClip("Audio/Hit/Long");
        src.Pitch = 2f;
        src.Play();
        host.Step(25); // 0.5 s at double speed: 1 s of clip
        Assert.Equal(1f, src.Time, 3);

        src.Pause();
        // These 100 steps are 2 s, more than enough to finish the clip if the pause let time run.
        host.Step(100);
        Assert.True(src.IsPaused);
        Assert.False(src.IsPlaying);
        Assert.Equal(1f, src.Time, 3);

        src.UnPause();
        // One second of clip is left, which takes 25 steps at double speed; the 26th carries it
        // past the end.
        host.Step(26);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_main_clip_and_end_on_their_own()
    {
        AudioSource? src = null;
        using var host = _content.NewHost(s => src = s.CreateObject("S").AddComponent<AudioSource>());
        var audio = host.Module<AudioModule>();
        src!.Volume = 0.8f;
        src.PlayOneShot(audio.LoadClip("Audio/Hit/Short"), 0.5f);
        src.PlayOneShot(audio.LoadClip("Audio/Hit/Long"));
        // No main clip was ever set, so a one-shot alone is enough for IsPlaying to be true.
        Assert.True(src.IsPlaying);
        // The one-shot's scale multiplies the source's volume: 0.8 * 0.5 = 0.4, and without a
        // scale the full 0.8 is kept.
        Assert.Equal(new[] { 0.4f, 0.8f }, audio.Recording!.Plays.Select(p => p.Volume));

        // After 0.6 s the 0.5 s clip is over and the 2 s one still sounds; the next 80 steps bring
        // the total to 2.2 s, past both.
        host.Step(30);
        Assert.Single(audio.Recording.ActiveVoices);
        host.Step(80);
        Assert.False(src.IsPlaying);
        Assert.Empty(audio.Recording.ActiveVoices);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_a_disabled_source_does_not_play()
    {
        AudioSource? a = null, b = null;
        using var host = _content.NewHost(s =>
        {
            a = s.CreateObject("A").AddComponent<AudioSource>();
            b = s.CreateObject("B").AddComponent<AudioSource>();
        });
        var audio = host.Module<AudioModule>();
        a!.Clip = b!.Clip = audio.LoadClip("Audio/Music");
        a.Play();
        b.Play();
        a.Enabled = false;
        host.Destroy(b.SceneObject);
        // The voices are checked only after a step, which gives the host a frame to carry out the
        // destruction.
        host.Step();
        Assert.Empty(audio.Recording!.ActiveVoices);

        a.Play();
        Assert.False(a.IsPlaying);
        // The refused Play must leave no record either, so only the two plays from before remain.
        Assert.Equal(2, audio.Recording.Plays.Count);
    }

    [Fact]
    public void A_source_told_to_play_while_its_scene_is_built_starts_when_the_scene_runs()
    {
        AudioSource? src = null;
        using var host = _content.NewHost(s =>
        {
            src = s.CreateObject("Music").AddComponent<AudioSource>();
            src.Clip = s.Host.Module<AudioModule>().LoadClip("Audio/Music");
            src.Loop = true;
            // The scene is still being built when this is called, so the request has to last until
            // the host steps. Single below also proves that it does not start twice.
            src.Play();
        });
        host.Step();
        Assert.True(src!.IsPlaying);
        Assert.Equal("Music", host.Module<AudioModule>().Recording!.Plays.Single().Clip.Name);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(100.5f, 0.5f)]
    [InlineData(150.25f, 0.25f)]
    [InlineData(200f, 0f)]
    [InlineData(500f, 0f)]
    public void A_positional_source_with_linear_roll_off_fades_from_its_minimum_to_its_maximum_distance(float distance, float expected)
    {
        // The expected level is (max - distance) / (max - min), held between 0 and 1. With 1 and
        // 200, a distance of 100.5 gives 99.5 / 199 = 0.5 and 150.25 gives 49.75 / 199 = 0.25.
        AudioSource? src = null;
        AudioListener? ears = null;
        using var host = _content.NewHost(s =>
        {
            ears = s.CreateObject("Camera").AddComponent<AudioListener>();
            src = s.CreateObject("S").AddComponent<AudioSource>();
        });
        src!.SpatialBlend = 1f;
        src.MinDistance = 1f;
        src.MaxDistance = 200f;
        src.Rolloff = AudioRolloff.Linear;
        src.Spread = 360f;
        src.Volume = 0.8f;
        src.Transform.Position = new Vector3(3f, 4f, 0f);
        // The listener sits straight below the source, so their separation is exactly distance.
        // Neither is at the origin in general, so measuring from the origin would give wrong
        // levels.
        ears!.Transform.Position = new Vector3(3f, 4f - distance, 0f);
        src.Clip = host.Module<AudioModule>().LoadClip("Audio/Music");
        src.Play();

        var played = host.Module<AudioModule>().Recording!.Plays.Single();
        Assert.Equal(0.8f * expected, played.Volume, 4);
        // The record keeps the source's own volume beside the faded one, so the distance must
        // change only Volume.
        Assert.Equal(0.8f, played.SourceVolume, 4);
        Assert.Equal(new Vector3(3f, 4f, 0f), played.Position);
    }

    [Fact]
    public void The_level_follows_the_listener_as_it_moves_and_a_two_dimensional_source_ignores_it()
    {
        AudioSource? near = null, flat = null;
        AudioListener? ears = null;
        using var host = _content.NewHost(s =>
        {
            ears = s.CreateObject("Camera").AddComponent<AudioListener>();
            near = s.CreateObject("Near").AddComponent<AudioSource>();
            flat = s.CreateObject("Flat").AddComponent<AudioSource>();
        });
        var audio = host.Module<AudioModule>();
        foreach (var s in new[] { near!, flat! })
        {
            s.Clip = audio.LoadClip("Audio/Music");
            s.Loop = true;
            s.Rolloff = AudioRolloff.Linear;
            s.MaxDistance = 11f;
            s.Play();
        }
        // Only this source becomes positional. The other has the same clip, roll-off and maximum
        // distance, so a difference between them comes from the blend.
        near!.SpatialBlend = 1f;
        ears!.Transform.Position = new Vector3(6f, 0f, 0f); // 6 away: half way from 1 to 11
        // The listener moved after Play, so the new level and pan are read only after a step has
        // applied them.
        host.Step();

        Assert.Equal(0.5f, audio.Hear(near).Volume, 3);
        Assert.True(audio.Hear(near).Pan < 0f, "the source is to the listener's left");
        Assert.Equal(1f, audio.Hear(flat!).Volume, 3);

        ears.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.Equal(0f, audio.Hear(near).Volume, 3);
        // Beyond the maximum of 11 the voice is silent but still active: distance lowers the level
        // and does not stop the play, so the source can be heard again when the listener returns.
        Assert.Contains(audio.Recording!.ActiveVoices, v => v.Clip.Name == "Music" && v.Volume == 0f);
    }

    [Fact]
    public void Recorded_plays_carry_the_game_time_they_started_at()
    {
        AudioSource? src = null;
        using var host = _content.NewHost(s => src = s.CreateObject("S").AddComponent<AudioSource>());
        var clip = host.Module<AudioModule>().LoadClip("Audio/Hit/Short");
        // Running 50 steps first puts the clock at 1 s, so a start time left at zero would be
        // noticed.
        host.Step(50);
        src!.PlayOneShot(clip);
        var record = host.Module<AudioModule>().Recording!.PlaysOf("Short").Single();
        Assert.Equal(host.Time.Time, record.Time, 6);
        Assert.Equal(1f, record.Time, 3);
        Assert.False(record.Loop);
    }

    [Fact]
    public void A_long_run_keeps_the_newest_plays_within_the_record_limit()
    {
        AudioSource? src = null;
        using var host = _content.NewHost(s => src = s.CreateObject("S").AddComponent<AudioSource>());
        var device = host.Module<AudioModule>().Recording!;
        device.RecordLimit = 50;
        var clip = host.Module<AudioModule>().LoadClip("Audio/Hit/Short");
        for (var i = 0; i < 120; i++)
        {
            // The volume serves as a serial number: play i carries i / 200, so the last record
            // must show 119 / 200 = 0.595 if the newest plays are the ones kept.
            src!.Volume = i / 200f;
            src.PlayOneShot(clip);
        }
        Assert.Equal(120, device.TotalPlays);
        // The range lets the device drop several old records at once, as long as it never exceeds
        // the limit; TotalPlays still counts the dropped ones.
        Assert.InRange(device.Plays.Count, 45, 50);
        Assert.Equal(119 / 200f, device.Plays[^1].SourceVolume, 5);
    }

    // Voices given back serve later plays: one taken again must start exactly as a new one
    // (nothing of the play before it), and a second Dispose must not give it back twice.
    [Fact]
    public void A_voice_given_back_starts_again_exactly_as_a_new_one()
    {
        var device = new RecordingAudioDevice();
        var clip = new AudioClip("A", new short[100], 100, 1);
        var other = new AudioClip("B", new short[50], 100, 1);
        // This voice is made before any is given back, so it cannot be a reused one and serves as
        // the pattern for a new voice.
        var fresh = device.CreateVoice(other);
        var used = device.CreateVoice(clip);
        // Each setting is given an unusual value and the voice is left paused, so anything not
        // reset on reuse shows up in the comparison below.
        used.Volume = 0.3f;
        used.OutputGain = 0.4f;
        used.Pan = -0.5f;
        used.Pitch = 1.5f;
        used.Loop = true;
        used.Position = new Vector3(1, 2, 3);
        used.SourceVolume = 0.6f;
        used.Play();
        used.Pause();
        used.Dispose();
        used.Dispose();

        var again = device.CreateVoice(other);
        var another = device.CreateVoice(other);
        Assert.Same(used, again);
        // Had the second Dispose given the voice back again, both calls to CreateVoice would
        // return the same object and two owners would share one voice.
        Assert.NotSame(again, another);
        // Each property is read through a named function, so a failure says which one was carried
        // over. The last entry checks that neither voice counts as active before it is played.
        foreach (var (name, read) in new (string, Func<IAudioVoice, object>)[]
        {
            ("clip", v => v.Clip), ("volume", v => v.Volume), ("gain", v => v.OutputGain), ("pan", v => v.Pan),
            ("pitch", v => v.Pitch), ("loop", v => v.Loop), ("position", v => v.Position),
            ("source volume", v => v.SourceVolume), ("sounding", v => device.ActiveVoices.Contains(v)),
        })
        {
            Assert.True(Equals(read(fresh), read(again)), name);
        }
        Assert.Empty(device.ActiveVoices);
        again.Play();
        Assert.Single(device.PlayingVoices);
        // One play came from the first use and one from the second: reuse must not reset the
        // device's count.
        Assert.Equal(2, device.TotalPlays);
    }

    [Fact]
    public void A_device_that_keeps_no_records_still_counts_its_plays()
    {
        var device = new RecordingAudioDevice { RecordLimit = 0 };
        var voice = device.CreateVoice(new AudioClip("A", new short[100], 100, 1));
        voice.Play();
        // Playing the same voice again counts as a second play, so the total follows calls to Play
        // and not voices.
        voice.Play();
        Assert.Empty(device.Plays);
        Assert.Equal(2, device.TotalPlays);
    }

    // The frame passes over sources with no voice and no one-shot. A host doing that must sound
    // the same as one moving every source on every frame: sources that move while idle and then
    // play (their speed for the pitch shift), one-shots over a stopped source, stops, pauses,
    // music that keeps its level, and more sources than the limiter lets through at full level.
    [Fact]
    public void A_host_passing_over_idle_sources_sounds_like_one_moving_every_source_on()
    {
        // The high amplitude is there to push the mix into the limiter, which the closing
        // assertion requires.
        _content.AddTone("Audio/Loud/Hit", 0.6f, amplitude: 30000);
        using var passing = _content.NewHost(s => s.CreateObject("Ears").AddComponent<AudioListener>());
        using var moving = _content.NewHost(s => s.CreateObject("Ears").AddComponent<AudioListener>());
        moving.Module<AudioModule>().PassesIdleSources = false;
        var a = Sources(passing);
        var b = Sources(moving);
        for (var frame = 0; frame < 200; frame++)
        {
            // Both hosts get the same calls before either steps, so a difference in a frame can
            // come only from how the frame treats idle sources.
            Act(a, frame);
            Act(b, frame);
            passing.Step(1);
            moving.Step(1);
            var va = Voices(passing);
            var vb = Voices(moving);
            Assert.Equal(vb.Count, va.Count);
            for (var i = 0; i < va.Count; i++)
            {
                // The values are compared exactly, without a tolerance: passing over a source must
                // give the same numbers, not merely close ones.
                Assert.True(va[i] == vb[i], $"frame {frame}, voice {i}: {va[i]} / {vb[i]}");
            }
            Assert.Equal(moving.Module<AudioModule>().Limiter.Gain, passing.Module<AudioModule>().Limiter.Gain);
        }
        // Without this check the gains could agree simply because both stayed at 1 throughout.
        Assert.True(passing.Module<AudioModule>().Limiter.LowestGain < 1f, "the limiter never worked");
    }

    private static List<AudioSource> Sources(GameHost host)
    {
        var audio = host.Module<AudioModule>();
        var list = new List<AudioSource>();
        for (var i = 0; i < 12; i++)
        {
            var source = host.CreateObject("Source" + i).AddComponent<AudioSource>();
            // Sources 0, 3, 6 and 9 get the 2 s clip and the other eight the loud 0.6 s one, so
            // some plays span many frames while others end and leave their source idle.
            source.Clip = audio.LoadClip(i % 3 == 0 ? "Audio/Hit/Long" : "Audio/Loud/Hit");
            source.SpatialBlend = 1f;
            source.DopplerLevel = 1f;
            source.MaxDistance = 50f;
            // The sources are spread from x = -6 to 5, so they start on both sides and pan
            // differently.
            source.Transform.Position = new Vector3(i - 6, 0, 0);
            list.Add(source);
        }
        var music = host.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = audio.LoadClip("Audio/Music");
        music.Loop = true;
        music.KeepsLevel = true;
        music.Play();
        // The music goes last, at index 12. Act touches only the first twelve, so this source
        // plays on undisturbed.
        list.Add(music);
        return list;
    }

    /// <summary>
    /// The actions depend only on the frame and the index, never on the source's state, so both
    /// hosts receive the same sequence. The periods 37, 23, 41, 53 and 59 are primes, so the
    /// actions keep meeting in new combinations. Source 1, for example, plays at frames 30, 67 and
    /// 104.
    /// </summary>
    private static void Act(List<AudioSource> sources, int frame)
    {
        for (var i = 0; i < 12; i++)
        {
            // The rise of 0.3 a frame carries each source past its maximum distance of 50 after
            // about 167 frames, so the run also covers sources fading to silence.
            var s = sources[i];
            // Every source moves every frame, idle or not.
            s.Transform.Position += new Vector3(MathF.Sin(frame * 0.1f + i) * 0.8f, 0.3f, 0);
            if ((frame + i * 7) % 37 == 0)
            {
                s.Play();
            }
            if ((frame + i * 5) % 23 == 0)
            {
                s.PlayOneShot(s.Clip, 0.7f);
            }
            if ((frame + i * 3) % 41 == 0)
            {
                // The order within a frame matters: at frame 0 source 0 is played, given a
                // one-shot, stopped, paused and resumed, in that order, and both hosts must agree
                // on the outcome.
                s.Stop();
            }
            if ((frame + i) % 53 == 0)
            {
                s.Pause();
            }
            if ((frame + i) % 59 == 0)
            {
                s.UnPause();
            }
        }
    }

    /// <summary>
    /// Turns the active voices into plain tuples that compare by value, since the voice objects of
    /// two hosts are never the same. Each tuple also carries the number of playing voices, so
    /// voices that are active but paused in one host only are noticed.
    /// </summary>
    private static List<(string, float, float, float, float, int)> Voices(GameHost host)
    {
        var recording = host.Module<AudioModule>().Recording!;
        var playing = recording.PlayingVoices.Count();
        return recording.ActiveVoices.Select(v => (v.Clip.Name, v.Volume, v.OutputGain, v.Pan, v.Pitch, playing)).ToList();
    }
}
