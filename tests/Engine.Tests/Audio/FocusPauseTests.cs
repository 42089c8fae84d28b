/*
 * Puts a headless host through a focus loss, a run in the background and a game hold, and compares
 * clock readings and voice counts noted before and after. ActiveVoices also counts voices that
 * stand still, while PlayingVoices leaves them out. xUnit makes a new instance for each test case,
 * so the tones are written afresh each time.
 */
using TetherArena.Engine.Audio;

namespace TetherArena.Engine.Tests.Audio;

public sealed class FocusPauseTests : IDisposable
{
    private readonly AudioTestContent _content = new();

    public FocusPauseTests()
    {
        // Both tones outlast the frames that run: at 0.02 s a frame the longest stretch the
        // one-second tone must survive is 36 frames, 0.72 s. A shorter tone would end by itself
        // and change the voice counts.
        _content.AddTone("Audio/Music", 4f);
        _content.AddTone("Audio/Hit", 1f);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void In_the_background_time_and_every_voice_stand_still_and_go_on_when_the_window_is_back()
    {
        AudioSource? music = null;
        AudioSource? paused = null;
        using var host = _content.NewHost(s =>
        {
            music = s.CreateObject("Music").AddComponent<AudioSource>();
            paused = s.CreateObject("Held").AddComponent<AudioSource>();
        });
        var audio = host.Module<AudioModule>();
        music!.Clip = audio.LoadClip("Audio/Music");
        music.Play();
        music.PlayOneShot(audio.LoadClip("Audio/Hit"));
        paused!.Clip = audio.LoadClip("Audio/Music");
        paused.Play();
        host.Step(10);
        // Paused by the game before the focus is lost, so this voice must not start again when the
        // focus returns.
        paused.Pause();
        var time = host.Time.Time;
        var played = music.Time;

        host.SetFocus(false);
        Assert.True(host.IsPaused);
        // The three are the music, the one-shot on the same source and the paused voice.
        Assert.Equal(3, audio.Recording!.ActiveVoices.Count());
        Assert.Empty(audio.Recording.PlayingVoices);
        // If the clock were running, these frames would add 2 s.
        host.Step(100);
        Assert.Equal(time, host.Time.Time);
        Assert.Equal(played, music.Time);

        host.SetFocus(true);
        Assert.False(host.IsPaused);
        host.Step(10);
        Assert.True(host.Time.Time > time);
        Assert.True(music.IsPlaying);
        // The music and its one-shot sound again.
        Assert.Equal(2, audio.Recording.PlayingVoices.Count());
        // What the game paused itself stays paused.
        Assert.True(paused.IsPaused);
    }

    /// <summary>
    /// Either condition is enough: the first case has only the setting off, the second leaves it on
    /// and lets KeepRunningInBackground win.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_the_setting_off_or_a_run_that_must_go_on_the_game_runs_on_in_the_background(bool pauseSetting, bool keepRunning)
    {
        using var host = _content.NewHost();
        host.WindowSettings.PauseWhenInactive = pauseSetting;
        host.KeepRunningInBackground = keepRunning;
        host.SetFocus(false);
        var frames = host.Time.FrameCount;
        host.Step(5);
        Assert.False(host.IsPaused);
        Assert.Equal(frames + 5, host.Time.FrameCount);
    }

    [Fact]
    public void A_held_game_stops_its_clock_and_its_world_sounds_while_the_interface_is_heard_and_a_focus_loss_in_between_keeps_the_hold()
    {
        AudioSource? world = null;
        AudioSource? ui = null;
        using var host = _content.NewHost(s =>
        {
            world = s.CreateObject("Hit").AddComponent<AudioSource>();
            ui = s.CreateObject("Click").AddComponent<AudioSource>();
        });
        var audio = host.Module<AudioModule>();
        // Only this source is tied to the hold; the interface source keeps the default and plays
        // on.
        world!.PausesWithGame = true;
        world.Clip = audio.LoadClip("Audio/Music");
        world.Play();
        host.Step(5);
        var holder = new object();
        // The same object is handed to ReleaseGame later to end this hold.
        host.HoldGame(holder);
        var fixedTime = host.Time.FixedTime;
        var heard = world.Time;
        ui!.Clip = audio.LoadClip("Audio/Hit");
        ui.Play();
        host.Step(30);
        Assert.True(host.IsGameHeld);
        Assert.Equal(fixedTime, host.Time.FixedTime);
        Assert.Equal(heard, world.Time);
        Assert.True(ui.Time > 0f);
        Assert.Single(audio.Recording!.PlayingVoices);

        // The window goes to the background and comes back: the world's sound stays held.
        host.SetFocus(false);
        host.SetFocus(true);
        // A frame has to run after the focus returns, or a world sound wrongly resumed would not
        // yet show in its time.
        host.Step();
        Assert.Equal(heard, world.Time);
        Assert.Single(audio.Recording.PlayingVoices);

        host.ReleaseGame(holder);
        host.Step(5);
        Assert.False(host.IsGameHeld);
        Assert.True(host.Time.FixedTime > fixedTime);
        Assert.True(world.Time > heard);
        Assert.Equal(2, audio.Recording.PlayingVoices.Count());
    }
}
