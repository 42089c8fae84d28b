using Microsoft.Xna.Framework.Audio;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Diagnostics;
using EngineVector3 = System.Numerics.Vector3;

namespace TetherArena.Engine.Window.Audio;

/// <summary>
/// Plays the engine's voices through the platform's sound output (OpenAL under MonoGame).
/// Each clip becomes one sound buffer, made on first play and kept; each voice is one
/// instance of it. Made once at start-up by <see cref="TryCreate"/>; a machine with no sound
/// output gets a <see cref="SilentAudioDevice"/> for the whole run instead.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    // Whether the platform's output opened, decided once per process: a failed start cannot be
    // retried, and the output is the process's, not one host's.
    private static string? _missingOutput;
    private static bool _opened;

    private readonly Dictionary<AudioClip, SoundEffect> _effects = new();
    private readonly Log _log;
    private bool _reportedVoiceLimit;
    private bool _disposed;

    private MonoGameAudioDevice(Log log) => _log = log;

    public string Name => "OpenAL";

    /// <summary>
    /// Opens the sound output once. With no sound hardware or no native sound library it logs
    /// one line and returns a silent device, which the rest of the run keeps: opening the
    /// output again would fail the same way.
    /// </summary>
    public static IAudioDevice TryCreate(Log log)
    {
        if (!_opened && _missingOutput == null)
        {
            try
            {
                SoundEffect.Initialize();
                _opened = true;
            }
            catch (Exception e) when (IsMissingOutput(e))
            {
                _missingOutput = Innermost(e).GetType().Name;
            }
        }
        if (_missingOutput != null)
        {
            log.Info($"No sound output ({_missingOutput}); the game runs silent.");
            return new SilentAudioDevice();
        }
        log.Info("Sound output: OpenAL.");
        return new MonoGameAudioDevice(log);
    }

    /// <summary>Makes the sound output the host's audio device; it opens (see <see cref="TryCreate"/>) on another thread meanwhile.</summary>
    public static IAudioDevice Install(GameHost host)
    {
        var device = new OpeningAudioDevice(host.Log);
        host.SetService<IAudioDevice>(device);
        return device;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_effects.TryGetValue(clip, out var effect))
        {
            effect = new SoundEffect(clip.ToPcmBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
            {
                Name = clip.Name,
            };
            _effects[clip] = effect;
        }
        return new Voice(this, clip, effect);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var effect in _effects.Values)
        {
            effect.Dispose();
        }
        _effects.Clear();
    }

    private static bool IsMissingOutput(Exception e)
    {
        var inner = Innermost(e);
        return inner is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException;
    }

    private static Exception Innermost(Exception e)
    {
        while (e is TypeInitializationException { InnerException: { } inner })
        {
            e = inner;
        }
        return e;
    }

    /// <summary>The output ran out of voices: the sound is dropped, said once per run.</summary>
    private void ReportVoiceLimit(Exception e)
    {
        if (!_reportedVoiceLimit)
        {
            _reportedVoiceLimit = true;
            _log.Warning($"Too many sounds at once; some are dropped ({e.GetType().Name}).");
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly MonoGameAudioDevice _device;
        private SoundEffectInstance? _instance;
        private float _volume = 1f;
        private float _outputGain = 1f;
        private float _pan;
        private float _pitch = 1f;
        private bool _loop;

        public Voice(MonoGameAudioDevice device, AudioClip clip, SoundEffect effect)
        {
            _device = device;
            Clip = clip;
            try
            {
                _instance = effect.CreateInstance();
            }
            catch (InstancePlayLimitException e)
            {
                device.ReportVoiceLimit(e);
            }
        }

        public AudioClip Clip { get; }

        public EngineVector3 Position { get; set; }

        public float SourceVolume { get; set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        public float OutputGain
        {
            get => _outputGain;
            set
            {
                _outputGain = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        private void ApplyVolume()
        {
            if (_instance != null)
            {
                _instance.Volume = _volume * _outputGain;
            }
        }

        public float Pan
        {
            get => _pan;
            set
            {
                _pan = Math.Clamp(value, -1f, 1f);
                if (_instance != null)
                {
                    _instance.Pan = _pan;
                }
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = value;
                if (_instance != null)
                {
                    // The output takes octaves, one at most either way.
                    _instance.Pitch = Math.Clamp(MathF.Log2(Math.Max(value, 0.01f)), -1f, 1f);
                }
            }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                // Looping can only be chosen before the instance starts.
                if (_instance is { State: SoundState.Stopped })
                {
                    _instance.IsLooped = value;
                }
            }
        }

        public void Play()
        {
            if (_instance == null)
            {
                return;
            }
            try
            {
                _instance.IsLooped = _loop;
                _instance.Play();
            }
            catch (InstancePlayLimitException e)
            {
                _device.ReportVoiceLimit(e);
            }
        }

        public void Pause() => _instance?.Pause();

        public void Resume()
        {
            try
            {
                _instance?.Resume();
            }
            catch (InstancePlayLimitException e)
            {
                // Many held sounds let go at once (a long hold, a replay's seek): the ones over
                // the platform's limit are dropped, as a play over it is.
                _device.ReportVoiceLimit(e);
            }
        }

        public void Stop() => _instance?.Stop(true);

        public void Dispose()
        {
            if (_instance == null)
            {
                return;
            }
            _instance.Stop(true);
            _instance.Dispose();
            _instance = null;
        }
    }
}
