namespace Game.Data;

/// <summary>One step of the level ladder: its id is the level number ("1", "2", ...).</summary>
public class FightingLevelData : AbstractData
{
    /// <summary>Experience needed at this level to reach the next.</summary>
    public int exp;

    /// <summary>Size factor of the fighter and its weapon at this level.</summary>
    public float volume;
}
