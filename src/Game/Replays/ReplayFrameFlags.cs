namespace Game.Replays;

/// <summary>What happened in a recorded frame besides the steering.</summary>
[Flags]
public enum ReplayFrameFlags : byte
{
    None = 0,

    /// <summary>The weapon button was pressed (throw or recall, by pointer, key or pad).</summary>
    Weapon = 1,

    /// <summary>The A debugging key went down.</summary>
    KeyA = 2,

    /// <summary>The S debugging key went down.</summary>
    KeyS = 4,

    /// <summary>A dialog held the game when the frame began: the frame moved no game time.</summary>
    Held = 8,
}
