using System.Collections;
using System.Numerics;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Audio;

namespace Game.Audio;

/// <summary>
/// All of the game's sound: one music track at a time on its own source, and short effects on
/// pooled sources that come back to the pool when their clip is over. Lives for the whole run;
/// music follows the volume changes announced on the bus at once, effects take the current
/// effect or interface volume when they start.
/// </summary>
public class AudioManager : MonoSingleton<AudioManager>
{
    private const string AUDIO_PATH = "Audio/";

    private List<AudioClip> _weaponHitSoundEffects = new();
    private List<AudioClip> _monsterHitSoundEffects = new();
    private List<AudioClip> _roleHitSoundEffects = new();
    private List<AudioClip> _bgms = new();
    private List<AudioClip> _battleBGMs = new();
    private List<AudioClip> _uiSounds = new();
    private AudioClip?[] _gameOverSounds = new AudioClip?[2];
    private AudioClip?[] _skillSounds = new AudioClip?[2];
    private AudioClip? _levelUpSound;
    private List<AudioSource> _audioSourceList = new();
    private List<AudioSource> _busyAudioSourceList = new();
    private AudioSource _bgmSource = null!;

    // Which pooled sources play interface sounds (the others play battle effects), for the
    // two volume setters that reach sounds already playing.
    private readonly HashSet<AudioSource> _uiSources = new();

    // The sources sounding each clip now, oldest first, for the cap on voices of one clip.
    private readonly Dictionary<AudioClip, List<AudioSource>> _playing = new();

    /// <summary>The music source (for the options screen and tests).</summary>
    internal AudioSource BgmSource => _bgmSource;

    internal IReadOnlyList<AudioSource> FreeSources => _audioSourceList;

    internal IReadOnlyList<AudioSource> BusySources => _busyAudioSourceList;

    private static OptionMemory Options => MemoryManager.Instance.optionMemory;

    public override void Init()
    {
        Runtime.Host.KeepAcrossScenes(SceneObject);
        _bgmSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _bgmSource.Loop = true;
        _bgmSource.Pitch = 1f;
        // The music keeps its level under the battle; the effects make room for it.
        _bgmSource.MixLevel = MixLevels.Music;
        _bgmSource.KeepsLevel = true;
        _audioSourceList = new List<AudioSource>();
        _busyAudioSourceList = new List<AudioSource>();

        var audio = Runtime.Host.Module<AudioModule>();
        _weaponHitSoundEffects = audio.LoadClips(AUDIO_PATH + "WeaponHit").ToList();
        _monsterHitSoundEffects = audio.LoadClips(AUDIO_PATH + "MonsterHit").ToList();
        _roleHitSoundEffects = audio.LoadClips(AUDIO_PATH + "RoleHit").ToList();
        _bgms = audio.LoadClips(AUDIO_PATH + "LoginAndSelect").ToList();
        _battleBGMs = audio.LoadClips(AUDIO_PATH + "Battle_elec").ToList();
        _uiSounds = audio.LoadClips(AUDIO_PATH + "UISound").ToList();
        _gameOverSounds = new[] { audio.LoadClip(AUDIO_PATH + "GameOver/Success"), audio.LoadClip(AUDIO_PATH + "GameOver/Falure") };
        _skillSounds = new[] { audio.LoadClip(AUDIO_PATH + "SkillSound/ThrowWeapon"), audio.LoadClip(AUDIO_PATH + "SkillSound/CallWeapon") };
        _levelUpSound = audio.LoadClip(AUDIO_PATH + "SkillSound/LevelUp");

        EventCenter.AddListener(OptionMemory.VolumeKey(OptionMemory.ChannelAll), new CallbackE(SetAllVolume));
        EventCenter.AddListener<float>(OptionMemory.VolumeKey(OptionMemory.ChannelBgm), SetBGMVolume);
    }

    /// <summary>Title and lobby music: the track of that name, or a random one for an empty or unknown name.</summary>
    public void PlayBGM(string audioName)
    {
        _bgmSource.Stop();
        _bgmSource.Loop = true;
        _bgmSource.Volume = Options.BgmVolume;
        PlayMusicFrom(_bgms, audioName, "LoginAndSelect");
    }

    /// <summary>Battle music, as <see cref="PlayBGM"/>, at the music source's current volume.</summary>
    public void PlayBattleBGM(string audioName)
    {
        _bgmSource.Stop();
        _bgmSource.Loop = true;
        PlayMusicFrom(_battleBGMs, audioName, "Battle_elec");
    }

    /// <summary>The end-of-match jingle, once: the win for rank 1, the loss for any other rank.</summary>
    public void PlayGameOverBGM(int rank)
    {
        _bgmSource.Stop();
        _bgmSource.Loop = false;
        _bgmSource.Clip = rank == 1 ? _gameOverSounds[0] : _gameOverSounds[1];
        _bgmSource.Play();
    }

    public void StopBGM() => _bgmSource.Stop();

    /// <summary>Takes every pooled source back under the manager, so that none goes with the scene being left.</summary>
    public void ResetAllAudioSourceParent()
    {
        foreach (var source in _audioSourceList.Concat(_busyAudioSourceList))
        {
            if (Component.Exists(source) && source.SceneObject.Parent != SceneObject)
            {
                source.SceneObject.SetParent(SceneObject);
            }
        }
    }

    public void PlayUISound(UISoundType uiSoundType)
    {
        var source = GetAudioSource();
        var clip = GetUISound(uiSoundType.ToString());
        if (clip == null)
        {
            // The source taken for it goes back to the pool instead of staying busy for good.
            Release(source);
            return;
        }
        source.Clip = clip;
        source.Volume = Options.OtherVolume;
        source.PausesWithGame = false;
        _uiSources.Add(source);
        RunCoroutine(ClipPlay.Take(this, source));
    }

    public void PlayWeaponHitEffectSound(Vector3 position) => PlayEffectClip(DrawClip(_weaponHitSoundEffects), position, null, MixLevels.WeaponHit);

    public void PlayMonsterHitEffectSound(Vector3 position) => PlayEffectClip(DrawClip(_monsterHitSoundEffects), position, null, MixLevels.MonsterHit);

    public void PlayRoleHitEffectSound(Vector3 position) => PlayEffectClip(DrawClip(_roleHitSoundEffects), position, null, MixLevels.RoleHit);

    public void PlayWeaponHitEffectSound(Vector2 position) => PlayWeaponHitEffectSound(new Vector3(position, 0f));

    public void PlayMonsterHitEffectSound(Vector2 position) => PlayMonsterHitEffectSound(new Vector3(position, 0f));

    public void PlayRoleHitEffectSound(Vector2 position) => PlayRoleHitEffectSound(new Vector3(position, 0f));

    /// <summary>The call-back sound when <paramref name="isUnderArms"/> is true, the throw sound when false.</summary>
    public void PlaySkillEffectSound(bool isUnderArms, Vector3 position) =>
        PlayEffectClip(isUnderArms ? _skillSounds[1] : _skillSounds[0], position, null, MixLevels.Skill);

    public void PlaySkillEffectSound(bool isUnderArms, Vector2 position) => PlaySkillEffectSound(isUnderArms, new Vector3(position, 0f));

    /// <summary>The rising chime of a level gained, at the fighter's position.</summary>
    public void PlayLevelUpSound(Vector3 position) => PlayEffectClip(_levelUpSound, position, null, MixLevels.LevelUp);

    /// <summary>A random clip of <paramref name="randomList"/> at a world position.</summary>
    public void PlayEffectSound(IReadOnlyList<AudioClip> randomList, Vector3 position) =>
        PlayEffectClip(DrawClip(randomList), position, null);

    /// <summary>A random clip of <paramref name="randomList"/> on a source attached to <paramref name="parent"/>.</summary>
    public void PlayEffectSound(IReadOnlyList<AudioClip> randomList, Transform parent) =>
        PlayEffectClip(DrawClip(randomList), Vector3.Zero, parent);

    /// <summary>The battle effect of that name at a world position; an unknown name is logged and plays nothing.</summary>
    public void PlayEffectSound(string audioName, Vector3 position) => PlayEffectClip(FindEffect(audioName), position, null);

    /// <summary>The battle effect of that name on a source attached to <paramref name="parent"/>.</summary>
    public void PlayEffectSound(string audioName, Transform parent) => PlayEffectClip(FindEffect(audioName), Vector3.Zero, parent);

    /// <summary>Music volume from the saved options (music × master).</summary>
    public void SetAllVolume() => SetBGMVolume(Options.BgmVolume);

    public void SetBGMVolume(float value) => _bgmSource.Volume = value;

    /// <summary>Sets the level of the battle effects playing now; later ones take the saved effect volume.</summary>
    public void SetEffectSoundVolume(float value)
    {
        foreach (var source in _busyAudioSourceList.Concat(_audioSourceList))
        {
            if (Component.Exists(source) && source.IsPlaying && !_uiSources.Contains(source))
            {
                source.Volume = value;
            }
        }
    }

    /// <summary>Sets the level of the interface sounds playing now; later ones take the saved interface volume.</summary>
    public void SetOtherVolume(float value)
    {
        foreach (var source in _uiSources)
        {
            if (Component.Exists(source) && source.IsPlaying)
            {
                source.Volume = value;
            }
        }
    }

    private void PlayMusicFrom(List<AudioClip> clips, string audioName, string folder)
    {
        if (clips.Count == 0)
        {
            NotFound(AUDIO_PATH + folder);
            return;
        }
        var clip = string.IsNullOrEmpty(audioName) ? null : ByName(clips, audioName);
        _bgmSource.Clip = clip ?? clips[Runtime.EffectsRandom.Range(0, clips.Count)];
        _bgmSource.Play();
    }

    private void PlayEffectClip(AudioClip? clip, Vector3 position, Transform? parent, float mixLevel = 1f)
    {
        if (clip == null)
        {
            return;
        }
        if (_playing.TryGetValue(clip, out var sounding) && sounding.Count >= MixLevels.VoicesPerClip)
        {
            // The newest blow is the news: the oldest voice of the same clip, already fading, gives way.
            var oldest = sounding[0];
            sounding.RemoveAt(0);
            if (Component.Exists(oldest))
            {
                oldest.Stop();
            }
        }
        var source = GetAudioSource();
        source.Clip = clip;
        source.Volume = Options.EffectSoundVolume;
        source.MixLevel = mixLevel;
        // The battle's effects stand still with the match under a question; the interface's
        // sounds and the music go on (the options' sliders are heard as they move).
        source.PausesWithGame = true;
        if (parent != null)
        {
            source.SceneObject.SetParent(parent.SceneObject, worldPositionStays: false);
            source.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            source.Transform.Position = position;
        }
        _uiSources.Remove(source);
        RunCoroutine(ClipPlay.Take(this, source));
    }

    // The wait of a sound until its end (see ClipPlay): every play made one.
    private readonly WaitSeconds _clipWait = new(0f);

    private AudioSource GetAudioSource()
    {
        // A source whose object went with a scene (attached elsewhere and not taken back) is gone for good.
        _audioSourceList.RemoveAll(s => !Component.Exists(s));
        _busyAudioSourceList.RemoveAll(s => !Component.Exists(s));
        _uiSources.RemoveWhere(s => !Component.Exists(s));

        AudioSource source;
        if (_audioSourceList.Count == 0)
        {
            var obj = new SceneObject("AudioSource");
            source = obj.AddComponent<AudioSource>();
            source.Loop = false;
            source.Pitch = 1f;
            source.SpatialBlend = 1f;
            source.Spread = 360f;
            source.MinDistance = 1f;
            source.MaxDistance = 200f;
            source.Rolloff = AudioRolloff.Linear;
            source.DopplerLevel = 0f;
        }
        else
        {
            source = _audioSourceList[0];
            _audioSourceList.RemoveAt(0);
            _busyAudioSourceList.Add(source);
        }
        if (source.SceneObject.Parent != SceneObject)
        {
            source.SceneObject.SetParent(SceneObject, worldPositionStays: false);
        }
        source.Transform.LocalPosition = Vector3.Zero;
        return source;
    }

    /// <summary>The clip of "Audio/UISound" with that name; an unknown name is logged and gives null.</summary>
    private AudioClip? GetUISound(string audioName) => ByName(_uiSounds, audioName) ?? NotFound(audioName);

    /// <summary>The battle effect (a hit or a skill sound) with that name; an unknown name is logged and gives null.</summary>
    private AudioClip? FindEffect(string audioName) =>
        ByName(_weaponHitSoundEffects.Concat(_monsterHitSoundEffects).Concat(_roleHitSoundEffects).Concat(_skillSounds), audioName)
        ?? NotFound(audioName);

    private static AudioClip? ByName(IEnumerable<AudioClip?> clips, string audioName)
    {
        foreach (var clip in clips)
        {
            if (clip != null && clip.Name == audioName)
            {
                return clip;
            }
        }
        return null;
    }

    private static AudioClip? NotFound(string what)
    {
        Runtime.Log.Error(string.Format("Audio:{0} 未找到", what));
        return null;
    }

    private static AudioClip? DrawClip(IReadOnlyList<AudioClip> randomList) =>
        randomList.Count == 0 ? null : randomList[Runtime.EffectsRandom.Range(0, randomList.Count)];

    // The routines of plays that ended, ready for the next play (see ClipPlay).
    private readonly Stack<ClipPlay> _freePlays = new();

    /// <summary>
    /// One play of a pooled source: it marks the source as sounding its clip, plays it, waits the
    /// clip's length and gives the source back. A play every few frames in a match made a new
    /// routine each time; one that ended goes back to the manager and serves the next play,
    /// taken with every field set afresh. One stopped before its end (its owner gone) is left
    /// to the collector and never comes back.
    /// </summary>
    private sealed class ClipPlay : IEnumerator
    {
        private AudioManager _manager = null!;
        private AudioSource? _source;
        private List<AudioSource>? _sounding;
        private bool _waiting;

        public object? Current { get; private set; }

        public static ClipPlay Take(AudioManager manager, AudioSource source)
        {
            var play = manager._freePlays.Count > 0 ? manager._freePlays.Pop() : new ClipPlay();
            play._manager = manager;
            play._source = source;
            play._sounding = null;
            play._waiting = false;
            play.Current = null;
            return play;
        }

        public bool MoveNext()
        {
            var source = _source;
            if (source == null)
            {
                return false;
            }
            if (!_waiting)
            {
                var clip = source.Clip;
                if (clip != null)
                {
                    if (!_manager._playing.TryGetValue(clip, out var sounding))
                    {
                        _manager._playing[clip] = sounding = new List<AudioSource>();
                    }
                    sounding.Add(source);
                    _sounding = sounding;
                    source.Play();
                    // One wait serves every play: its length is read the moment it is yielded.
                    _manager._clipWait.Duration = clip.Length;
                    Current = _manager._clipWait;
                    _waiting = true;
                    return true;
                }
            }
            else
            {
                _sounding!.Remove(source);
            }
            _manager.Release(source);
            var manager = _manager;
            _source = null;
            _sounding = null;
            Current = null;
            manager._freePlays.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Release(AudioSource source)
    {
        _busyAudioSourceList.Remove(source);
        if (!_audioSourceList.Contains(source))
        {
            _audioSourceList.Add(source);
        }
    }
}
