using System.Diagnostics;

namespace TetherArena.Engine.Diagnostics;

/// <summary>
/// The host's log. While <see cref="Enabled"/> is off nothing reaches <see cref="MessageLogged"/>
/// or the console; errors are still counted (and written to standard error), so that a run
/// can tell it went wrong even when the player sees no log.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Write enabled messages to the console (errors to standard error).</summary>
    public bool WriteToConsole { get; set; }

    /// <summary>Errors and exceptions logged since start-up, enabled or not.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The last error text, enabled or not.</summary>
    public string? LastError { get; private set; }

    public event LogHandler? MessageLogged;

    /// <summary>Raised for every exception logged, enabled or not, before it is written (the host watches for content errors at start-up).</summary>
    public event Action<Exception>? ExceptionLogged;

    public void Info(string message) => Write(message, string.Empty, LogKind.Info);

    public void Warning(string message) => Write(message, string.Empty, LogKind.Warning);

    public void Error(string message) => Write(message, new StackTrace(1, true).ToString(), LogKind.Error);

    public void Exception(Exception e)
    {
        ExceptionLogged?.Invoke(e);
        Write($"{e.GetType().FullName}: {e.Message}", e.StackTrace ?? string.Empty, LogKind.Exception);
    }

    private void Write(string message, string stackTrace, LogKind kind)
    {
        // One message at a time: the window reads fonts and checks the content on other threads while it opens.
        lock (_gate)
        {
            var isError = kind is LogKind.Error or LogKind.Exception;
            if (isError)
            {
                ErrorCount++;
                LastError = message;
            }
            if (!Enabled)
            {
                if (isError && WriteToConsole)
                {
                    Console.Error.WriteLine(message);
                }
                return;
            }
            if (WriteToConsole)
            {
                if (isError)
                {
                    Console.Error.WriteLine(message);
                    if (stackTrace.Length > 0)
                    {
                        Console.Error.WriteLine(stackTrace);
                    }
                }
                else
                {
                    Console.WriteLine(message);
                }
            }
            MessageLogged?.Invoke(message, stackTrace, kind);
        }
    }
}
