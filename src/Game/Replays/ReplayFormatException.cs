namespace Game.Replays;

/// <summary>A replay file that cannot be played: damaged, cut short, or made by another build or other content.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
