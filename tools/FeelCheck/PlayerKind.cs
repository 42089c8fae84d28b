namespace TetherArena.FeelCheck;

/// <summary>Who holds the player's controls in a measured match.</summary>
public enum PlayerKind
{
    /// <summary>Nobody: the fighter stands where it starts.</summary>
    Idle,

    /// <summary>The automatic pilot playing like a new player.</summary>
    Novice,

    /// <summary>The automatic pilot as it always played: the whole arena in view, no delay.</summary>
    Pilot,

    /// <summary>A new player's first move: holds Up for two seconds, then lets go.</summary>
    Walker,
}
