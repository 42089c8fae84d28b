namespace Game.History;

/// <summary>One match of the record's chart: its number in the history (from 1), how it went, and its replay while it is kept.</summary>
public sealed record RecordChartPoint(int Number, MatchHistoryEntry Match, string? ReplayFile);
