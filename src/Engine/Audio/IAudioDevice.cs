namespace TetherArena.Engine.Audio;

/// <summary>
/// Where sound goes: a host sets one as a service (<see cref="GameHost.SetService{T}"/>) before
/// the game starts. The engine works out what each voice should sound like (level after
/// distance, pan, pitch); the device only plays it.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short description for the log ("OpenAL", "recording", "silent").</summary>
    string Name { get; }

    /// <summary>A voice ready to play <paramref name="clip"/>; nothing sounds until <see cref="IAudioVoice.Play"/>.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
