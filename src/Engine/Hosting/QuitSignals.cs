using System.Runtime.InteropServices;

namespace TetherArena.Engine.Hosting;

/// <summary>
/// Turns the signals that ask a process to end (Ctrl+C, SIGTERM, and SIGHUP: a closed terminal,
/// the end of a desktop session) into a quit request, so the running host ends after its frame
/// and shuts down in order: every object is destroyed and the game saves. Held for the run.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitSignals(GameHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The objects must be destroyed on the frame loop's thread: ask the loop to end instead.
                    context.Cancel = true;
                    host.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    /// <summary>Listens for the signals until disposed.</summary>
    public static QuitSignals Listen(GameHost host) => new(host);

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
