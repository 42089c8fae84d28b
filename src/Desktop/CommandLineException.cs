namespace TetherArena.Desktop;

/// <summary>A command line that cannot be run; its message says what is wrong.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
