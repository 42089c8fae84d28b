using Game.History;

namespace Game.Replays;

/// <summary>One kept replay as the lobby's list shows it: when, who with what, how it went, how long; or that it cannot be read.</summary>
public sealed record ReplayListEntry
{
    public string File { get; init; } = string.Empty;

    /// <summary>When the match was played (UTC), from the file's name; null for a name the game did not give.</summary>
    public DateTime? PlayedAt { get; init; }

    public bool Pinned { get; init; }

    /// <summary>Why the file cannot be read; null for a readable replay.</summary>
    public string? Damage { get; init; }

    public bool IsDamaged => Damage != null;

    public string RoleId { get; init; } = string.Empty;

    public string WeaponId { get; init; } = string.Empty;

    /// <summary>The player's rank, from the history (or the replay's own report); null when the match was left before its end.</summary>
    public int? Rank { get; init; }

    /// <summary>Game seconds the replay runs.</summary>
    public double Seconds { get; init; }

    /// <summary>The match's history line, when there is one.</summary>
    public MatchHistoryEntry? History { get; init; }
}
