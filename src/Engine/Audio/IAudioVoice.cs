using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>
/// One clip playing on a device. Its settings may change while it plays; the engine disposes
/// it when it is stopped or its clip is over.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>The level heard, 0 to 1, distance already applied.</summary>
    float Volume { get; set; }

    /// <summary>
    /// The mix's share on top of <see cref="Volume"/>, 0 to 1: the source's place in the mix times
    /// the output limiter's gain. The device plays Volume × OutputGain.
    /// </summary>
    float OutputGain { get; set; }

    /// <summary>-1 (left) to 1 (right).</summary>
    float Pan { get; set; }

    /// <summary>Playback speed factor; 1 is the clip's own pitch.</summary>
    float Pitch { get; set; }

    bool Loop { get; set; }

    /// <summary>Where the sound comes from in the world; for devices that record it.</summary>
    Vector3 Position { get; set; }

    /// <summary>The volume its source asked for, before distance; for devices that record it.</summary>
    float SourceVolume { get; set; }

    void Play();

    void Pause();

    void Resume();

    void Stop();
}
