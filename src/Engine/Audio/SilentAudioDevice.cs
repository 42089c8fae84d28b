/*
 * Satisfies the audio interfaces without producing sound: each request gets its own voice, which
 * keeps its clip and whatever settings are written to it, while the playback calls do nothing.
 */
using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>A device for a machine with no sound: every voice is accepted and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip);

    private sealed class Voice : IAudioVoice
    {
        public Voice(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }

        public float Volume { get; set; }

        public float OutputGain { get; set; } = 1f;

        public float Pan { get; set; }

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public Vector3 Position { get; set; }

        public float SourceVolume { get; set; }

        public void Play()
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop()
        {
        }

        /// <summary>
        /// Nothing to release: the device keeps no list of its voices, so repeated calls are
        /// harmless too.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
