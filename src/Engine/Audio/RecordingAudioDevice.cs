using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>
/// The headless host's device: plays nothing, remembers every sound started (clip, level,
/// position, time) and which voices are still sounding, so that tests can check what was heard.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Func<double> _clock;
    private readonly List<AudioPlayRecord> _plays = new();
    private readonly List<Voice> _voices = new();

    /// <param name="clock">Gives the game time at which a sound starts.</param>
    public RecordingAudioDevice(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    public string Name => "recording";

    /// <summary>
    /// At most this many plays are kept; past it the oldest tenth is dropped, so that a long
    /// headless run (a soak of many matches) does not grow without end.
    /// </summary>
    public int RecordLimit { get; set; } = 100_000;

    /// <summary>Every sound started since the device was made, dropped records included.</summary>
    public long TotalPlays { get; private set; }

    /// <summary>Every sound started, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Voices playing or paused now.</summary>
    public IEnumerable<IAudioVoice> ActiveVoices => _voices.Where(v => v.IsPlaying || v.IsPaused);

    /// <summary>The voices sounding now (not paused, not stopped).</summary>
    public IEnumerable<IAudioVoice> PlayingVoices => _voices.Where(v => v.IsPlaying);

    /// <summary>Forgets the recorded plays (the voices stay).</summary>
    public void Clear() => _plays.Clear();

    /// <summary>Plays of the clip with this name.</summary>
    public IEnumerable<AudioPlayRecord> PlaysOf(string clipName) => _plays.Where(p => p.Clip.Name == clipName);

    private void Record(AudioPlayRecord record)
    {
        TotalPlays++;
        if (_plays.Count >= Math.Max(1, RecordLimit))
        {
            _plays.RemoveRange(0, Math.Max(1, _plays.Count / 10));
        }
        _plays.Add(record);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudioDevice _device;

        public Voice(RecordingAudioDevice device, AudioClip clip)
        {
            _device = device;
            Clip = clip;
        }

        public AudioClip Clip { get; }

        public float Volume { get; set; } = 1f;

        public float OutputGain { get; set; } = 1f;

        public float Pan { get; set; }

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public Vector3 Position { get; set; }

        public float SourceVolume { get; set; } = 1f;

        public bool IsPlaying { get; private set; }

        public bool IsPaused { get; private set; }

        public void Play()
        {
            IsPlaying = true;
            IsPaused = false;
            _device.Record(new AudioPlayRecord(Clip, Volume, SourceVolume, Position, _device._clock(), Loop, Pitch));
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                IsPlaying = false;
                IsPaused = true;
            }
        }

        public void Resume()
        {
            if (IsPaused)
            {
                IsPaused = false;
                IsPlaying = true;
            }
        }

        public void Stop()
        {
            IsPlaying = false;
            IsPaused = false;
        }

        public void Dispose()
        {
            Stop();
            _device._voices.Remove(this);
        }
    }
}
