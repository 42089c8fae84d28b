namespace Game.History;

/// <summary>The player's totals over the whole history: matches, wins, best rank, coins taken and time in battle.</summary>
public sealed record MatchRecord(int Matches, int Wins, int? BestRank, long CoinsEarned, double SecondsPlayed)
{
    public static MatchRecord Of(IReadOnlyList<MatchHistoryEntry> history) => new(
        history.Count,
        history.Count(h => h.Rank == 1),
        history.Count == 0 ? null : history.Min(h => h.Rank),
        // The award times the multiple taken is what reached the purse.
        history.Sum(h => (long)h.Award * Math.Max(1, h.Multiple)),
        history.Sum(h => Math.Max(0, h.Survival)));
}
