/*
 * Checks how the audio manager picks clips, sets volumes and hands out its sound sources, by
 * running the game host without real sound. The constructor starts a scene with a listener; each
 * test then calls the shared manager and reads what the recording device noted: the clips,
 * positions and volumes. Sounds end only as the host steps, so a test that looks at returned
 * sources must first run time past the clip. A source made for a sound is in neither list while it
 * plays; it enters the free list afterwards and moves to the busy list when it is used again.
 */
using System.Numerics;
using Game.Audio;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Audio;

namespace TetherArena.Game.Tests;

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public AudioManagerTests()
    {
        // The listener's object stays where it is created, and the expected distance fades are
        // worked out from there. The second scene is empty, so loading it shows what outlives a
        // scene change.
        _game.Host.Scenes.Register("Test", s => s.CreateObject("Main Camera").AddComponent<AudioListener>());
        _game.Host.Scenes.Register("Other", _ => { });
        _game.Host.Start("Test");
    }

    public void Dispose() => _game.Dispose();

    private RecordingAudioDevice Device => _game.Host.Module<AudioModule>().Recording!;

    private static OptionMemory Options => MemoryManager.Instance.optionMemory;

    /// <summary>
    /// Lists the names from the content folder itself. Where the manager may choose any clip of a
    /// folder, a test asks only that the played name is among these, so adding or removing a clip
    /// does not break it.
    /// </summary>
    private static string[] ClipNames(string folder) =>
        Directory.GetFiles(Path.Combine(GameFixture.RepositoryContent, folder), "*.wav").Select(Path.GetFileNameWithoutExtension).ToArray()!;

    [Fact]
    public void The_manager_lives_on_its_own_object_across_scenes_with_a_looping_music_source()
    {
        var manager = AudioManager.Instance;
        Assert.Equal("AudioManagertemp", manager.Name);
        Assert.True(manager.BgmSource.Loop);
        Assert.Same(manager.BgmSource, manager.GetComponent<AudioSource>());

        _game.Host.Scenes.LoadNow("Other");
        _game.Host.Step();
        Assert.True(Component.Exists(manager));
        Assert.Same(manager, AudioManager.Instance);
    }

    // A play's routine serves the next play once it has ended: effects played one after another,
    // each to its end, are each heard, each give their source back and, once warm, make no garbage.
    [Fact]
    public void Effects_played_one_after_another_are_each_heard_give_their_sources_back_and_allocate_nothing()
    {
        var manager = AudioManager.Instance;
        // The play just made is the last one recorded, so its clip length tells how long to step.
        // The extra 0.1 seconds lets the manager see the end and take the source back before the
        // next play. The x coordinate marks which play is which.
        void PlayToTheEnd(int at)
        {
            manager.PlayLevelUpSound(new Vector3(at, 0, 0));
            var end = _game.Host.Time.Time + Device.Plays[^1].Clip.Length + 0.1;
            while (_game.Host.Time.Time < end)
            {
                _game.Host.Step();
            }
        }
        // Warm: the recorder's list (the tests' own instrument) has room for the plays below.
        for (var i = 0; i < 20; i++)
        {
            PlayToTheEnd(i);
        }
        // Twenty warm plays were recorded and only fifteen follow, so the list need not grow while
        // bytes are counted.
        Device.Clear();
        var quietest = long.MaxValue;
        // The quietest of three rounds: the runtime may allocate on the thread while it recompiles.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++)
            {
                PlayToTheEnd(round * 5 + i);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Rounds of five starting at 0, 5 and 10 give x = 0 to 14 in order, so a lost or repeated
        // play shows up here. As no two sounds overlap, a single source serves all of them.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => new Vector3(i, 0, 0)), Device.Plays.Select(p => p.Position));
        Assert.Single(manager.FreeSources);
        Assert.Equal(0, quietest);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchTrack")]
    public void Lobby_music_with_an_empty_or_unknown_name_is_a_lobby_track_at_the_saved_music_volume(string name)
    {
        // The saved volumes are set before the music starts, and the source should take their
        // product: 0.5 * 0.8 = 0.4.
        Options.realAllVolume = 0.5f;
        Options.realBGMVolume = 0.8f;
        AudioManager.Instance.PlayBGM(name);

        var play = Device.Plays.Single();
        Assert.Contains(play.Clip.Name, ClipNames("Audio/LoginAndSelect"));
        Assert.True(play.Loop);
        Assert.Equal(0.4f, play.SourceVolume, 4);
        Assert.Equal("Audio/LoginAndSelect/" + play.Clip.Name, play.Clip.ResourcePath);
    }

    [Fact]
    public void Named_music_plays_that_track_and_battle_music_keeps_the_current_volume()
    {
        var manager = AudioManager.Instance;
        var lobby = ClipNames("Audio/LoginAndSelect");
        // The name is taken from the folder, so the track is known to exist and must be played
        // exactly, not picked from the folder as for an unknown name.
        manager.PlayBGM(lobby[^1]);
        Assert.Equal(lobby[^1], Device.Plays[^1].Clip.Name);

        // Set on the manager and not in the options, so the battle track can start at 0.3 only if
        // the change of track leaves the source's volume alone.
        manager.SetBGMVolume(0.3f);
        manager.PlayBattleBGM("");
        Assert.Contains(Device.Plays[^1].Clip.Name, ClipNames("Audio/Battle_elec"));
        Assert.Equal(0.3f, manager.BgmSource.Volume, 4);
        Assert.True(manager.BgmSource.IsPlaying);
        // One voice is left, so the battle track has taken the lobby track's place and does not
        // sound over it.
        Assert.Single(Device.ActiveVoices);

        manager.StopBGM();
        Assert.False(manager.BgmSource.IsPlaying);
    }

    /// <summary>
    /// Only rank 1 gets the winner's clip; 2 and 11 stand for the nearest and a far losing rank.
    /// The clip names must match the content files letter for letter.
    /// </summary>
    [Theory]
    [InlineData(1, "Success")]
    [InlineData(2, "Falure")]
    [InlineData(11, "Falure")]
    public void The_end_of_match_jingle_plays_once_by_rank(int rank, string clip)
    {
        var manager = AudioManager.Instance;
        // Looping music runs first, so the jingle has to turn looping off on the music source.
        // Otherwise it would still be playing after its own length has passed.
        manager.PlayBGM("");
        manager.PlayGameOverBGM(rank);

        Assert.Equal(clip, Device.Plays[^1].Clip.Name);
        Assert.False(Device.Plays[^1].Loop);
        _game.Host.RunSeconds(Device.Plays[^1].Clip.Length + 0.1f);
        Assert.False(manager.BgmSource.IsPlaying);
    }

    [Fact]
    public void The_master_and_music_sliders_reach_the_playing_music_at_once_and_the_others_only_later_sounds()
    {
        var manager = AudioManager.Instance;
        manager.PlayBGM("");
        manager.PlayWeaponHitEffectSound(Vector3.Zero);

        // The music's level is master times music: 0.5 * 1 = 0.5 after the first change, then 0.5
        // * 0.6 = 0.3 after the second.
        Options.AllVolume = 0.5f;
        Assert.Equal(0.5f, manager.BgmSource.Volume, 4);
        Options.BgmVolume = 0.6f;
        Assert.Equal(0.3f, manager.BgmSource.Volume, 4);

        // A source made for this sound joins the pool only when its clip is over.
        var hit = _game.Host.Module<AudioModule>().Sources.Single(s => s.Name == "AudioSource");
        // The hit began while the volumes were at 1 and keeps that level through the master change
        // above and the two changes below, because an effect's volume is set when it starts.
        Assert.Equal(1f, hit.Volume, 4);
        Options.EffectSoundVolume = 0.2f;
        Options.OtherVolume = 0.4f;
        Assert.Equal(1f, hit.Volume, 4);

        // New sounds take the changed values: the hit gets 0.5 * 0.2 = 0.1 from the effect slider,
        // the click 0.5 * 0.4 = 0.2 from the other one. The order of these two calls decides which
        // play is `^2` and which `^1`.
        manager.PlayRoleHitEffectSound(Vector3.Zero);
        manager.PlayUISound(UISoundType.Click);
        Assert.Equal(0.1f, Device.Plays[^2].SourceVolume, 4);
        Assert.Equal(0.2f, Device.Plays[^1].SourceVolume, 4);
    }

    [Theory]
    [InlineData(UISoundType.Click)]
    [InlineData(UISoundType.TipShow)]
    [InlineData(UISoundType.UIClose)]
    [InlineData(UISoundType.UIShow)]
    [InlineData(UISoundType.SwitchScene)]
    public void Each_interface_sound_plays_the_clip_of_its_name(UISoundType type)
    {
        // The enum member's name serves as the file name under the interface sound folder, so
        // renaming a member without its clip breaks the sound.
        AudioManager.Instance.PlayUISound(type);
        Assert.Equal(type.ToString(), Device.Plays.Single().Clip.Name);
        Assert.Equal("Audio/UISound/" + type, Device.Plays.Single().Clip.ResourcePath);
    }

    [Fact]
    public void Effects_come_from_their_folders_at_their_position()
    {
        var manager = AudioManager.Instance;
        var at = new Vector3(3f, -2f, 0f);
        manager.PlayWeaponHitEffectSound(at);
        manager.PlayMonsterHitEffectSound(at);
        manager.PlayRoleHitEffectSound(at);
        manager.PlaySkillEffectSound(true, at);
        manager.PlaySkillEffectSound(false, at);

        // Plays are recorded in the order of the calls above, so each index stands for one kind of
        // effect. The last two differ only in the flag: true gives the calling sound, false the
        // throwing one.
        var plays = Device.Plays;
        Assert.Contains(plays[0].Clip.Name, ClipNames("Audio/WeaponHit"));
        Assert.Contains(plays[1].Clip.Name, ClipNames("Audio/MonsterHit"));
        Assert.Contains(plays[2].Clip.Name, ClipNames("Audio/RoleHit"));
        Assert.Equal("CallWeapon", plays[3].Clip.Name);
        Assert.Equal("ThrowWeapon", plays[4].Clip.Name);
        Assert.All(plays, p => Assert.Equal(at, p.Position));
        // Heard from the camera at the origin: 3.6 away on a 1..200 linear fade.
        Assert.All(plays, p => Assert.Equal(1f - (at.Length() - 1f) / 199f, p.Volume, 3));
    }

    [Fact]
    public void A_missing_interface_clip_is_logged_and_its_source_goes_back_to_the_pool()
    {
        var manager = AudioManager.Instance;
        manager.PlayUISound(UISoundType.Click);
        // One second outlasts the click, so its source is in the pool before the missing clip is
        // asked for.
        _game.Host.RunSeconds(1f);
        Assert.Single(manager.FreeSources);

        // A value without a member turns into the text "99", which becomes the clip name in the
        // logged message. The pooled source must be given back although nothing plays, or each
        // missing clip would use one up.
        manager.PlayUISound((UISoundType)99);

        Assert.Contains("Audio:99 未找到", _game.Errors);
        Assert.Single(Device.Plays);
        Assert.Empty(manager.BusySources);
        Assert.Single(manager.FreeSources);

        // The pool still serves: the next sound reuses the same source.
        var source = manager.FreeSources[0];
        manager.PlayUISound(UISoundType.UIShow);
        Assert.Same(source, manager.BusySources.Single());
    }

    [Fact]
    public void Sounds_at_once_each_get_a_source_and_all_of_them_come_back_when_their_clips_are_over()
    {
        var manager = AudioManager.Instance;
        for (var i = 0; i < 4; i++)
        {
            manager.PlayWeaponHitEffectSound(new Vector3(i, 0, 0));
        }
        // All four sources were newly made, so they are in neither list yet. The busy list holds
        // those taken from the pool.
        Assert.Empty(manager.FreeSources);
        Assert.Empty(manager.BusySources);

        _game.Host.RunSeconds(1f);
        Assert.Equal(4, manager.FreeSources.Count);
        // Keeps the identity of the four sources, to show that the second batch reuses them and
        // makes no new ones.
        var pool = manager.FreeSources.ToHashSet();
        Assert.Empty(Device.ActiveVoices);

        for (var i = 0; i < 3; i++)
        {
            manager.PlayMonsterHitEffectSound(Vector3.Zero);
        }
        // Three of the four pooled sources are in use and one is left over.
        Assert.Equal(3, manager.BusySources.Count);
        Assert.Single(manager.FreeSources);
        Assert.All(manager.BusySources, s => Assert.Contains(s, pool));

        _game.Host.RunSeconds(1f);
        Assert.Equal(4, manager.FreeSources.Count);
        Assert.Empty(manager.BusySources);
        Assert.All(manager.FreeSources, s => Assert.Equal("AudioSource", s.Name));
        Assert.All(manager.FreeSources, s => Assert.Same(manager.SceneObject, s.SceneObject.Parent));
    }

    [Fact]
    public void Pooled_sources_are_fully_positional_with_a_linear_fade_to_200()
    {
        var manager = AudioManager.Instance;
        manager.PlayRoleHitEffectSound(Vector3.Zero);
        // The source has to finish its sound first, because a new one can be reached through the
        // free list only after that.
        _game.Host.RunSeconds(1f);
        var s = manager.FreeSources.Single();
        Assert.False(s.Loop);
        Assert.Equal(1f, s.Pitch);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(360f, s.Spread);
        Assert.Equal(1f, s.MinDistance);
        Assert.Equal(200f, s.MaxDistance);
        Assert.Equal(AudioRolloff.Linear, s.Rolloff);
        Assert.Equal(0f, s.DopplerLevel);
    }

    [Fact]
    public void A_source_attached_to_a_scene_object_is_taken_back_before_the_scene_goes()
    {
        var manager = AudioManager.Instance;
        var holder = _game.Host.CreateObject("Holder");
        holder.Transform.Position = new Vector3(5, 5, 0);
        var clips = _game.Host.Module<AudioModule>().LoadClips("Audio/WeaponHit");
        // Playing on a transform makes the source a child of that object, and it stays there after
        // the clip has ended, even while it is in the free list.
        manager.PlayEffectSound(clips, holder.Transform);
        _game.Host.RunSeconds(1f);
        var source = manager.FreeSources.Single();
        Assert.Same(holder, source.SceneObject.Parent);
        Assert.Equal(new Vector3(5, 5, 0), Device.Plays.Single().Position);

        // This must come before the scene change: the free source still hangs under the holder,
        // which belongs to the scene being left. Afterwards it is under the manager's object and
        // can be used again.
        manager.ResetAllAudioSourceParent();
        _game.Host.Scenes.LoadNow("Other");
        _game.Host.Step();

        Assert.True(Component.Exists(source));
        Assert.Same(manager.SceneObject, source.SceneObject.Parent);
        manager.PlayWeaponHitEffectSound(Vector3.Zero);
        Assert.Same(source, manager.BusySources.Single());
    }

    [Fact]
    public void Effects_by_name_play_that_clip_and_an_unknown_name_is_logged()
    {
        var manager = AudioManager.Instance;
        manager.PlayEffectSound("ThrowWeapon", Vector3.Zero);
        // The unknown name leaves only a logged error, so the recorder still holds the single play
        // of the known clip.
        manager.PlayEffectSound("Nothing", Vector3.Zero);
        Assert.Equal("ThrowWeapon", Device.Plays.Single().Clip.Name);
        Assert.Contains("Audio:Nothing 未找到", _game.Errors);
    }

    [Fact]
    public void No_more_than_two_voices_of_one_clip_sound_at_once_the_newest_taking_the_oldests_place()
    {
        var manager = AudioManager.Instance;
        // Stepping between plays gives them an order of age. The third play, at x = 2, ends the
        // one at 0, and the fourth, at x = 3, ends the one at 1. The recorder still counts all
        // four as started.
        for (var i = 0; i < 4; i++)
        {
            manager.PlayEffectSound("RoleHit1", new Vector3(i, 0, 0));
            _game.Host.Step();
        }
        var sounding = Device.PlayingVoices.Where(v => v.Clip.Name == "RoleHit1").ToList();
        Assert.Equal(2, sounding.Count);
        // The two newest (played at x = 2 and 3) are the ones heard.
        Assert.Equal(new[] { 2f, 3f }, sounding.Select(v => v.Position.X).Order());
        Assert.Equal(4, Device.PlaysOf("RoleHit1").Count());
    }

    [Fact]
    public void The_music_sits_under_the_effects_and_keeps_its_level_while_they_give_way()
    {
        var manager = AudioManager.Instance;
        manager.PlayBattleBGM(string.Empty);
        Assert.True(manager.BgmSource.KeepsLevel);
        Assert.Equal(MixLevels.Music, manager.BgmSource.MixLevel);
        // Both hits sound at the same point, so distance cannot explain a difference in gain.
        // Their voices are found by name prefix, since any clip of the folder may have been
        // chosen.
        manager.PlayRoleHitEffectSound(Vector3.Zero);
        manager.PlayMonsterHitEffectSound(Vector3.Zero);
        var role = Device.PlayingVoices.Single(v => v.Clip.Name.StartsWith("RoleHit", StringComparison.Ordinal));
        var monster = Device.PlayingVoices.Single(v => v.Clip.Name.StartsWith("MonsterHit", StringComparison.Ordinal));
        // The many monster hits sit lower than the blows between fighters.
        Assert.True(monster.OutputGain < role.OutputGain);
    }
}
