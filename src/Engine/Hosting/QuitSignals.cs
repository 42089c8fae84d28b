using System.Runtime.InteropServices;

namespace TetherArena.Engine.Hosting;

/// <summary>
/// Turns the signals that ask a process to end (Ctrl+C, SIGTERM, and SIGHUP: a closed terminal,
/// the end of a desktop session) into a quit request, so the running host ends after its frame
/// and shuts down in order: every object is destroyed and the game saves. Held for the run.
/// </summary>
/// <remarks>
/// Only the first signal is held back. A second one ends the process the system's way: a run
/// whose frame loop does not come round (a scene that takes minutes to build, a hang) must still
/// give way to a second Ctrl+C, to <c>timeout</c> or to the end of a session.
/// </remarks>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(GameHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref _received) > 1)
                    {
                        // Asked before and still running: the system ends the process.
                        return;
                    }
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
