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

    // Voices given back, for the next plays: a play every few frames in a match made one each.
    private readonly Stack<Voice> _freeVoices = new();

    /// <param name="clock">Gives the game time at which a sound starts.</param>
    public RecordingAudioDevice(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    public string Name => "recording";

    /// <summary>
    /// At most this many plays are kept; past it the oldest tenth is dropped, so that a long
    /// headless run (a soak of many matches) does not grow without end. 0 keeps none (a run
    /// that never reads them: its list would grow, and allocate, through the first matches).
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
        if (RecordLimit <= 0)
        {
            _plays.Clear();
            return;
        }
        if (_plays.Count >= RecordLimit)
        {
            _plays.RemoveRange(0, Math.Max(1, _plays.Count / 10));
        }
        _plays.Add(record);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice(this);
        v.Begin(clip);
        _voices.Add(v);
        return v;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudioDevice _device;

        private bool _disposed;

        public Voice(RecordingAudioDevice device) => _device = device;

        public AudioClip Clip { get; private set; } = null!;

        /// <summary>Sets every field as a new voice has it, for <paramref name="clip"/> (a voice given back serves again).</summary>
        public void Begin(AudioClip clip)
        {
            Clip = clip;
            Volume = 1f;
            OutputGain = 1f;
            Pan = 0f;
            Pitch = 1f;
            Loop = false;
            Position = Vector3.Zero;
            SourceVolume = 1f;
            IsPlaying = false;
            IsPaused = false;
            _disposed = false;
        }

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

        /// <remarks>
        /// The voice goes back to the device for a later play: its holder (an audio source)
        /// drops it here and never touches it again. A second Dispose before it serves again
        /// does nothing, so it is never handed out twice.
        /// </remarks>
        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            Stop();
            _disposed = true;
            _device._voices.Remove(this);
            _device._freeVoices.Push(this);
        }
    }
}
