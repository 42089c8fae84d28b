using TetherArena.Engine.Audio;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Engine.Window.Audio;

/// <summary>
/// The sound output while it opens on another thread: opening it took about 10 ms of the
/// start before the window could be asked for. The host has its device at once; the first
/// voice (and the device's name, and closing it) waits for the opening to end.
/// </summary>
internal sealed class OpeningAudioDevice : IAudioDevice, IDisposable
{
    private readonly Task<IAudioDevice> _opening;

    public OpeningAudioDevice(Log log) => _opening = Task.Run(() => MonoGameAudioDevice.TryCreate(log));

    private IAudioDevice Opened => _opening.GetAwaiter().GetResult();

    public string Name => Opened.Name;

    public IAudioVoice CreateVoice(AudioClip clip) => Opened.CreateVoice(clip);

    public void Dispose() => (Opened as IDisposable)?.Dispose();
}
