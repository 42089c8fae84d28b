namespace Game.History;

/// <summary>One finished match in the history: what the player played and how it went.</summary>
public sealed record MatchHistoryEntry
{
    /// <summary>When the award was taken (UTC).</summary>
    public DateTime Date { get; init; }

    public string Fighter { get; init; } = string.Empty;

    public string Weapon { get; init; } = string.Empty;

    public int Rank { get; init; }

    public int Award { get; init; }

    /// <summary>The multiple taken with the award: 1 for the plain award, else 2 or 3.</summary>
    public int Multiple { get; init; }

    /// <summary>Game seconds the player's fighter lasted (the whole match after a victory).</summary>
    public double Survival { get; init; }

    /// <summary>The highest level the player's fighter reached.</summary>
    public int TopLevel { get; init; }

    /// <summary>Who beat the player; null after a victory.</summary>
    public string? BeatenBy { get; init; }

    /// <summary>How many fighters the match began with, the player's own included (0 on lines written before it was noted).</summary>
    public int Fighters { get; init; }

    /// <summary>The name (without folder and extension) the match's replay is kept under, if one was recorded.</summary>
    public string? Replay { get; init; }
}
