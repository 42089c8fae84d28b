namespace Game.Battle;

/// <summary>What one fighter did during a match: read by the match report; its defeat is also the strike rule's record of it.</summary>
public sealed class RoleStatistics
{
    public int StrikesWon { get; set; }

    public int Throws { get; set; }

    public int Recalls { get; set; }

    public int Catches { get; set; }

    public int MonsterHits { get; set; }

    public int MaxLevel { get; private set; }

    /// <summary>Name of the fighter whose weapon beat this one, or null while it is in the match.</summary>
    public string? BeatenBy { get; private set; }

    /// <summary>The level of the fighter whose weapon beat this one, as it stood at the strike, or null.</summary>
    public int? BeatenByLevel { get; private set; }

    /// <summary>Game seconds at the defeat, or null.</summary>
    public double? BeatenAt { get; private set; }

    /// <summary>Whether the fighter was beaten: the one record of a defeat, which the strike rule reads and writes.</summary>
    public bool IsBeaten => BeatenAt != null;

    /// <summary>Records the defeat (by the fighter named, at its level then, at the game time given).</summary>
    internal void NoteBeaten(string? by, int? byLevel, double at)
    {
        BeatenBy = by;
        BeatenByLevel = byLevel;
        BeatenAt = at;
    }

    internal void NoteLevel(int level)
    {
        if (level > MaxLevel)
        {
            MaxLevel = level;
        }
    }
}
