namespace Game.Battle;

/// <summary>One fighter's line of a <see cref="MatchReport"/>.</summary>
public sealed class FighterReport
{
    public string Name { get; init; } = string.Empty;

    public bool IsPlayer { get; init; }

    /// <summary>The level at the end of the match, or at the defeat.</summary>
    public int Level { get; init; }

    /// <summary>The highest level reached.</summary>
    public int MaxLevel { get; init; }

    public int Exp { get; init; }

    public int StrikesWon { get; init; }

    public int MonsterHits { get; init; }

    public int Throws { get; init; }

    public int Recalls { get; init; }

    public int Catches { get; init; }

    /// <summary>A bot's sideways sense of swing (-1, 0 or 1); null for the player.</summary>
    public int? RotationDir { get; init; }

    public string? BeatenBy { get; init; }

    public double? BeatenAt { get; init; }
}
