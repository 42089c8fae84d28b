namespace TetherArena.Soak;

/// <summary>The figures of one soak run, written as the report.</summary>
public sealed class SoakResult
{
    public string Mode { get; set; } = string.Empty;

    public int Seed { get; set; }

    public int MatchesPlayed { get; set; }

    public Dictionary<string, int> Endings { get; set; } = new();

    public long Frames { get; set; }

    public double GameSeconds { get; set; }

    public double WallSeconds { get; set; }

    public int ErrorsLogged { get; set; }

    public string? FirstError { get; set; }

    public string? LastError { get; set; }

    /// <summary>Every distinct exception logged (type, message and stack), with how often.</summary>
    public Dictionary<string, int> ExceptionKinds { get; set; } = new();

    /// <summary>The bus's keys and listener counts after match 2.</summary>
    public SortedDictionary<string, int> BusAfterMatch2 { get; set; } = new(StringComparer.Ordinal);

    /// <summary>What differs after the last match (key: "was → now"); empty when the table is the same.</summary>
    public SortedDictionary<string, string> BusChangesAtEnd { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Managed bytes after a forced full collection, by match number.</summary>
    public SortedDictionary<int, long> ManagedBytes { get; set; } = new();

    public int MemoryFromMatch { get; set; }

    /// <summary>Growth in per cent of managed memory from <see cref="MemoryFromMatch"/> to the last match.</summary>
    public double MemoryGrowthPercent { get; set; }

    public int MoneyAtStart { get; set; }

    public int MoneyAtEnd { get; set; }

    public int AwardsCredited { get; set; }

    public bool SaveConsistent { get; set; }

    public string SaveCheck { get; set; } = string.Empty;

    public List<string> Failures { get; set; } = new();

    public bool Passed => Failures.Count == 0;
}
