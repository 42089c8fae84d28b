using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>
/// The host's sound: loads clips from content ("Audio/UISound/Click" is
/// content/Audio/UISound/Click.wav), keeps the enabled sources and listeners, and once per
/// frame, after the late updates, moves every source's play time on and sets what each voice
/// sounds like from the listener. The device is the host's <see cref="IAudioDevice"/> service;
/// a host that set none gets a <see cref="RecordingAudioDevice"/>.
/// </summary>
public sealed class AudioModule : EngineModule
{
    private const float SpeedOfSound = 343f;
    private static readonly string[] ClipExtensions = { ".wav" };

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioSource> _advancing = new();
    private Vector3 _listenerVelocity;

    public IAudioDevice Device { get; private set; } = null!;

    /// <summary>The recording device when the host plays into one, else null.</summary>
    public RecordingAudioDevice? Recording => Device as RecordingAudioDevice;

    /// <summary>Scales every sound, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Off: every source is moved on and asked for its demand every frame, idle or not (tests compare the two).</summary>
    internal bool PassesIdleSources { get; set; } = true;

    /// <summary>Keeps the sum of the voices under full scale.</summary>
    public OutputLimiter Limiter { get; } = new();

    /// <summary>The listener heard: the first enabled one, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>The enabled sources.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Whether every sound is held by the host's pause.</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Whether the sources that <see cref="AudioSource.PausesWithGame"/> are held by the host's game hold.</summary>
    public bool IsGameSoundHeld { get; private set; }

    /// <summary>Holds every playing voice where it is (the host pauses); a source paused by the game stays paused after.</summary>
    public void Suspend() => SetHolds(suspended: true, IsGameSoundHeld);

    /// <summary>Lets every voice held by <see cref="Suspend"/> go on (those of the game's world stay held while the game is).</summary>
    public void Unsuspend() => SetHolds(suspended: false, IsGameSoundHeld);

    /// <summary>Holds the voices of the game's world (the host holds the game); the interface's and the music go on.</summary>
    public void HoldGameSounds() => SetHolds(IsSuspended, gameHeld: true);

    /// <summary>Lets the voices held by <see cref="HoldGameSounds"/> go on.</summary>
    public void ReleaseGameSounds() => SetHolds(IsSuspended, gameHeld: false);

    private void SetHolds(bool suspended, bool gameHeld)
    {
        if (suspended == IsSuspended && gameHeld == IsGameSoundHeld)
        {
            return;
        }
        IsSuspended = suspended;
        IsGameSoundHeld = gameHeld;
        foreach (var source in _sources)
        {
            source.RefreshHold(this);
        }
    }

    protected override void OnAttached()
    {
        var device = Host.Service<IAudioDevice>();
        if (device == null)
        {
            var host = Host;
            device = new RecordingAudioDevice(() => host.Time.Time);
            host.SetService(device);
        }
        Device = device;
    }

    /// <summary>The clip at a resource path without extension, or null (logged) when there is none or it cannot be read. Clips are read once.</summary>
    public AudioClip? LoadClip(string resourcePath)
    {
        if (_clips.TryGetValue(resourcePath, out var cached))
        {
            return cached;
        }
        foreach (var ext in ClipExtensions)
        {
            var file = Host.Content.FullPath(resourcePath, ext);
            if (File.Exists(file))
            {
                return ReadFile(resourcePath, file);
            }
        }
        Host.Log.Warning($"No sound at '{resourcePath}'.");
        return null;
    }

    /// <summary>Every clip of a folder, sorted by file name; empty when the folder is missing. Files that cannot be read are logged and left out.</summary>
    public AudioClip[] LoadClips(string resourceFolder)
    {
        var list = new List<AudioClip>();
        foreach (var file in Host.Content.ListFiles(resourceFolder, ClipExtensions))
        {
            var path = resourceFolder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file);
            var clip = _clips.TryGetValue(path, out var cached) ? cached : ReadFile(path, file);
            if (clip != null)
            {
                list.Add(clip);
            }
        }
        return list.ToArray();
    }

    /// <summary>How loud (0 to 1) and where (pan -1 to 1) a source's sound is heard right now.</summary>
    public (float Volume, float Pan) Hear(AudioSource source, float volumeScale = 1f)
    {
        var (gain, pan, _) = Spatialise(source, Vector3.Zero);
        var volume = source.Mute ? 0f : source.Volume * volumeScale * gain * MasterVolume;
        return (Math.Clamp(volume, 0f, 1f), pan);
    }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Sets a voice's level, pan and pitch from its source and the listener.</summary>
    internal void Apply(AudioSource source, IAudioVoice voice, float volumeScale, Vector3 relativeVelocity)
    {
        var (gain, pan, doppler) = Spatialise(source, relativeVelocity);
        voice.SourceVolume = source.Volume * volumeScale;
        voice.Volume = source.Mute ? 0f : Math.Clamp(source.Volume * volumeScale * gain * MasterVolume, 0f, 1f);
        voice.OutputGain = source.MixLevel * (source.KeepsLevel ? Limiter.KeptGain : Limiter.Gain);
        voice.Pan = pan;
        voice.Pitch = source.Pitch * doppler;
        voice.Position = source.Transform.Position;
    }

    /// <summary>A source's level after distance and the master volume, 0 to 1, for one of its voices.</summary>
    internal float Level(AudioSource source, float volumeScale)
    {
        var (gain, _, _) = Spatialise(source, Vector3.Zero);
        return Math.Clamp(source.Volume * volumeScale * gain * MasterVolume, 0f, 1f);
    }

    /// <summary>A voice is about to start: the limiter makes room for it before it sounds.</summary>
    internal void Admit()
    {
        if (UpdateLimiter(0f))
        {
            foreach (var source in _sources)
            {
                source.Reapply();
            }
        }
    }

    private bool UpdateLimiter(float deltaTime)
    {
        var kept = 0f;
        var other = 0f;
        var window = Limiter.LookAheadSeconds;
        foreach (var source in _sources)
        {
            if (source.IsDestroyed || (source.IsIdle && PassesIdleSources))
            {
                continue;
            }
            var demand = source.PeakDemand(this, window);
            if (source.KeepsLevel)
            {
                kept += demand;
            }
            else
            {
                other += demand;
            }
        }
        return Limiter.Update(kept, other, deltaTime);
    }

    /// <summary>Drawing phase, after the late updates: the listener and the camera have moved for this frame.</summary>
    protected internal override void Draw()
    {
        var dt = Host.Time.UnscaledDeltaTime;
        var listener = Listener;
        _listenerVelocity = Vector3.Zero;
        if (listener != null)
        {
            var p = listener.Transform.Position;
            if (listener.HasLastPosition && dt > 0f)
            {
                _listenerVelocity = (p - listener.LastPosition) / dt;
            }
            listener.LastPosition = p;
            listener.HasLastPosition = true;
        }
        UpdateLimiter(dt);
        // A source may stop, and a game callback may add or remove sources, while we go.
        _advancing.Clear();
        _advancing.AddRange(_sources);
        var frame = Host.Time.FrameCount;
        foreach (var source in _advancing)
        {
            if (!source.IsDestroyed && !(source.IsIdle && PassesIdleSources))
            {
                source.Advance(this, dt, frame, _listenerVelocity);
            }
        }
    }

    protected internal override void Shutdown()
    {
        if (Limiter.SecondsRun > 0f && Device is not RecordingAudioDevice)
        {
            Host.Log.Info(Limiter.Summary());
        }
        foreach (var source in _sources.ToArray())
        {
            source.ShutDown();
        }
        _sources.Clear();
        _listeners.Clear();
        // The device's sound buffers go with the host that played them.
        (Device as IDisposable)?.Dispose();
    }

    private (float Gain, float Pan, float Doppler) Spatialise(AudioSource source, Vector3 relativeVelocity)
    {
        var blend = source.SpatialBlend;
        var listener = Listener;
        if (blend <= 0f || listener == null)
        {
            return (1f, 0f, 1f);
        }
        var offset = source.Transform.Position - listener.Transform.Position;
        var distance = offset.Length();
        var gain = 1f + (source.DistanceGain(distance) - 1f) * blend;
        var side = distance > 1e-5f ? Math.Clamp(offset.X / distance, -1f, 1f) : 0f;
        var pan = side * MathF.Cos(source.Spread * MathF.PI / 360f) * blend;
        var doppler = 1f;
        if (source.DopplerLevel > 0f && distance > 1e-5f)
        {
            // relativeVelocity is listener minus source; its part along listener→source is how fast they close.
            var closing = Vector3.Dot(relativeVelocity, offset / distance);
            closing = Math.Clamp(closing, -0.5f * SpeedOfSound, 0.5f * SpeedOfSound);
            var factor = (SpeedOfSound + closing) / SpeedOfSound;
            doppler = 1f + (factor - 1f) * source.DopplerLevel * blend;
        }
        return (Math.Clamp(gain, 0f, 1f), pan, doppler);
    }

    private AudioClip? ReadFile(string resourcePath, string file)
    {
        try
        {
            var clip = WavFile.Read(file);
            clip.ResourcePath = resourcePath;
            _clips[resourcePath] = clip;
            return clip;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Host.Log.Error($"Sound '{resourcePath}' cannot be read: {e.Message}");
            return null;
        }
    }
}
