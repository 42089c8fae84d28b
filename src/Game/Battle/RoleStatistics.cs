namespace Game.Battle;

/// <summary>What one fighter did during a match: read by the match report, never by a rule.</summary>
public sealed class RoleStatistics
{
    public int StrikesWon { get; set; }

    public int Throws { get; set; }

    public int Recalls { get; set; }

    public int Catches { get; set; }

    public int MonsterHits { get; set; }

    public int MaxLevel { get; private set; }

    /// <summary>Name of the fighter whose weapon beat this one, or null while it is in the match.</summary>
    public string? BeatenBy { get; set; }

    /// <summary>The level of the fighter whose weapon beat this one, as it stood at the strike, or null.</summary>
    public int? BeatenByLevel { get; set; }

    /// <summary>Game seconds at the defeat, or null.</summary>
    public double? BeatenAt { get; set; }

    public bool IsBeaten => BeatenAt != null;

    internal void NoteLevel(int level)
    {
        if (level > MaxLevel)
        {
            MaxLevel = level;
        }
    }
}
