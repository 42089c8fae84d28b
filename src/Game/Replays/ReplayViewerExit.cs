namespace Game.Replays;

/// <summary>Where the player goes when they leave the viewer.</summary>
public enum ReplayViewerExit
{
    /// <summary>Back to the lobby (a replay opened from the lobby's list or the record's chart).</summary>
    Lobby,

    /// <summary>
    /// Back to the end screen of the match just played, with its award still to take: the match
    /// is played again to the frame the viewer was opened in, and goes on live from there.
    /// </summary>
    EndScreen,

    /// <summary>The program ends (a replay opened from the command line).</summary>
    Quit,
}
