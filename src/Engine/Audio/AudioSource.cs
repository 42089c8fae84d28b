using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>
/// Plays clips from its object's place in the world. The source keeps its own play time, so a
/// clip that does not loop stops by itself once its length has passed (in real time, scaled
/// by <see cref="Pitch"/>), whatever the device does. <see cref="PlayOneShot"/> layers extra
/// clips over the main one.
/// </summary>
/// <remarks>
/// Lifecycle: joins the audio module when enabled and is advanced by it once per frame after
/// the late updates; disabling or destroying the component (or its object) stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private float _spatialBlend;
    private float _spread;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _dopplerLevel = 1f;
    private IAudioVoice? _voice;
    private PlayState _state;
    private float _time;
    private long _playFrame = -1;
    private Vector3 _lastPosition;
    private bool _playWhenLive;
    private bool _voicesHeld;
    private bool _pausesWithGame;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>
    /// Whether this source belongs to the game's world, so that it stands still while the host
    /// holds the game (<see cref="GameHost.HoldGame"/>, a question over a match) as well as in
    /// the host's pause; off (the default), it goes on while the game is held, as the
    /// interface's sounds and the music do.
    /// </summary>
    public bool PausesWithGame
    {
        get => _pausesWithGame;
        set
        {
            _pausesWithGame = value;
            if (SceneObject?.Host?.FindModule<AudioModule>() is { } module)
            {
                RefreshHold(module);
            }
        }
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip != value)
            {
                StopMain();
                _clip = value;
            }
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Speed factor, 0.01 to 3; the play time runs at this rate too.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.01f, 3f); Refresh(); }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null)
            {
                _voice.Loop = value;
            }
        }
    }

    public bool Mute { get; set; }

    /// <summary>0: heard the same everywhere; 1: fully positional (fades and pans with distance).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { _spatialBlend = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Degrees, 0 to 360: 0 pans fully by side, 180 not at all, 360 inverts the sides.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Math.Clamp(value, 0f, 360f);
    }

    /// <summary>Within this distance of the listener the sound is at full level.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { _minDistance = Math.Max(0f, value); Refresh(); }
    }

    /// <summary>Linear roll-off reaches silence here; logarithmic stops fading here.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { _maxDistance = Math.Max(0f, value); Refresh(); }
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0 to 5: how much relative motion bends the pitch (0 turns it off).</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = Math.Clamp(value, 0f, 5f);
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _time;

    /// <summary>True while the main clip or a one-shot sounds (not while paused).</summary>
    public bool IsPlaying => _state == PlayState.Playing || _oneShots.Count > 0;

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>
    /// Where this source sits in the mix, 0 to 1, apart from <see cref="Volume"/> (which the
    /// player's settings drive): a clip played often sits lower than a rare one.
    /// </summary>
    public float MixLevel
    {
        get => _mixLevel;
        set
        {
            _mixLevel = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Left at its level by the output limiter while it fits (music): the other sounds give way to it.</summary>
    public bool KeepsLevel { get; set; }

    /// <summary>How loud a positional sound is at <paramref name="distance"/> from the listener, 0 to 1, before <see cref="SpatialBlend"/>.</summary>
    public float DistanceGain(float distance)
    {
        if (distance <= _minDistance)
        {
            return 1f;
        }
        if (Rolloff == AudioRolloff.Linear)
        {
            if (distance >= _maxDistance || _maxDistance <= _minDistance)
            {
                return 0f;
            }
            return 1f - (distance - _minDistance) / (_maxDistance - _minDistance);
        }
        var d = Math.Min(distance, Math.Max(_maxDistance, _minDistance));
        return _minDistance <= 0f ? 0f : _minDistance / d;
    }

    /// <summary>
    /// Plays <see cref="Clip"/> from its start (again, if it was playing). Does nothing without a
    /// clip or on a disabled source. On a source not yet in a running scene (one being built)
    /// the clip starts as soon as the scene runs.
    /// </summary>
    public void Play()
    {
        StopMain();
        if (_clip == null)
        {
            return;
        }
        if (!Created)
        {
            _playWhenLive = true;
            return;
        }
        if (!CanPlay())
        {
            return;
        }
        var module = Host.Module<AudioModule>();
        _voice = module.Device.CreateVoice(_clip);
        _voice.Loop = _loop;
        _time = 0f;
        _playFrame = Host.Time.FrameCount;
        _state = PlayState.Playing;
        _lastPosition = Transform.Position;
        module.Admit();
        module.Apply(this, _voice, 1f, Vector3.Zero);
        _voice.Play();
        RefreshHold(module);
        if (_voicesHeld)
        {
            _voice.Pause();
        }
    }

    /// <summary>Plays a clip once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>; it cannot be paused or stopped alone.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay())
        {
            return;
        }
        var module = Host.Module<AudioModule>();
        var voice = module.Device.CreateVoice(clip);
        var shot = new OneShot(voice, Math.Clamp(volumeScale, 0f, 1f), Host.Time.FrameCount);
        _oneShots.Add(shot);
        if (_state != PlayState.Playing)
        {
            _lastPosition = Transform.Position;
        }
        module.Admit();
        module.Apply(this, voice, shot.Scale, Vector3.Zero);
        voice.Play();
        RefreshHold(module);
        if (_voicesHeld)
        {
            voice.Pause();
        }
    }

    /// <summary>Stops the main clip and every one-shot; the play time goes back to 0.</summary>
    public void Stop()
    {
        _playWhenLive = false;
        StopMain();
        foreach (var shot in _oneShots)
        {
            shot.Voice.Dispose();
        }
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_state == PlayState.Playing)
        {
            _state = PlayState.Paused;
            _voice?.Pause();
        }
    }

    public void UnPause()
    {
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
            // Held by the host, it goes on when the hold ends.
            if (!_voicesHeld)
            {
                _voice?.Resume();
            }
        }
    }

    protected internal override void OnEnabled()
    {
        var audio = Host.Module<AudioModule>();
        audio.AddSource(this);
        RefreshHold(audio);
        if (_playWhenLive)
        {
            _playWhenLive = false;
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        SceneObject.Host?.FindModule<AudioModule>()?.RemoveSource(this);
    }

    /// <summary>
    /// No voice of its own and no one-shot: nothing to move on, nothing heard, no demand on the
    /// limiter (its last position is taken again when it next plays). The frame passes over it
    /// (the pool of effect sources keeps dozens idle).
    /// </summary>
    internal bool IsIdle => _voice == null && _oneShots.Count == 0;

    /// <summary>Once per frame: moves the play time on, ends what is over, updates level, pan and pitch.</summary>
    internal void Advance(AudioModule module, float deltaTime, long frame, Vector3 listenerVelocity)
    {
        var position = Transform.Position;
        var velocity = deltaTime > 0f ? (position - _lastPosition) / deltaTime : Vector3.Zero;
        _lastPosition = position;

        // Held, it keeps its place: no time passes for it.
        if (_voicesHeld)
        {
            deltaTime = 0f;
        }
        // What started this frame has not played for this frame's time yet.
        if (_state == PlayState.Playing && _voice != null && _clip != null && frame > _playFrame)
        {
            _time += deltaTime * _pitch;
            var length = _clip.Length;
            if (_time >= length)
            {
                if (_loop && length > 0f)
                {
                    _time %= length;
                }
                else
                {
                    StopMain();
                }
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (frame > shot.StartFrame)
            {
                shot.Time += deltaTime * _pitch;
            }
            if (shot.Time >= shot.Voice.Clip.Length)
            {
                shot.Voice.Dispose();
                _oneShots.RemoveAt(i);
            }
        }

        if (_voice != null)
        {
            module.Apply(this, _voice, 1f, listenerVelocity - velocity);
        }
        foreach (var shot in _oneShots)
        {
            module.Apply(this, shot.Voice, shot.Scale, listenerVelocity - velocity);
        }
    }

    internal void ShutDown() => Stop();

    /// <summary>Holds or lets go of this source's voices as the module's pause and game hold now ask; what the game paused itself stays paused.</summary>
    internal void RefreshHold(AudioModule module)
    {
        var hold = module.IsSuspended || (module.IsGameSoundHeld && _pausesWithGame);
        if (hold == _voicesHeld)
        {
            return;
        }
        _voicesHeld = hold;
        if (_state == PlayState.Playing)
        {
            if (hold)
            {
                _voice?.Pause();
            }
            else
            {
                _voice?.Resume();
            }
        }
        foreach (var shot in _oneShots)
        {
            if (hold)
            {
                shot.Voice.Pause();
            }
            else
            {
                shot.Voice.Resume();
            }
        }
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        SceneObject.Host?.Log.Warning($"The audio source on '{SceneObject.Name}' is disabled and cannot play.");
        return false;
    }

    private void StopMain()
    {
        _voice?.Dispose();
        _voice = null;
        _state = PlayState.Stopped;
        _time = 0f;
    }

    /// <summary>Sets its voices' level, pan and pitch again (the limiter's gain changed).</summary>
    internal void Reapply() => Refresh();

    private void Refresh()
    {
        var module = SceneObject?.Host?.FindModule<AudioModule>();
        if (module == null)
        {
            return;
        }
        if (_voice != null)
        {
            module.Apply(this, _voice, 1f, Vector3.Zero);
        }
        foreach (var shot in _oneShots)
        {
            module.Apply(this, shot.Voice, shot.Scale, Vector3.Zero);
        }
    }

    /// <summary>The loudest this source's voices can play in the next <paramref name="seconds"/>, 0 to 1 and more, before the limiter.</summary>
    internal float PeakDemand(AudioModule module, float seconds)
    {
        if (_voicesHeld || Mute)
        {
            return 0f;
        }
        var demand = 0f;
        if (_voice != null && _clip != null && _state == PlayState.Playing)
        {
            demand += module.Level(this, 1f) * _mixLevel * _clip.PeakIn(_time, seconds, _loop);
        }
        foreach (var shot in _oneShots)
        {
            demand += module.Level(this, shot.Scale) * _mixLevel * shot.Voice.Clip.PeakIn(shot.Time, seconds, false);
        }
        return demand;
    }

    private float _mixLevel = 1f;

    private sealed class OneShot
    {
        public OneShot(IAudioVoice voice, float scale, long startFrame)
        {
            Voice = voice;
            Scale = scale;
            StartFrame = startFrame;
        }

        public IAudioVoice Voice { get; }

        public float Scale { get; }

        public long StartFrame { get; }

        public float Time { get; set; }
    }
}
