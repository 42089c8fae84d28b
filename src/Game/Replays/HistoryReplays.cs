using Game.History;

namespace Game.Replays;

/// <summary>
/// Which kept replay each history line stands for. A line holds the name its replay was kept
/// under; pinning adds "-pinned" to the file later. Lines written before two matches of one
/// millisecond got names of their own both name the first ("X", "X"): the second of them
/// stands for "X-2", the third for "X-3", as the folder named the files.
/// </summary>
public static class HistoryReplays
{
    /// <summary>The replay name (without pin) of each line of <paramref name="history"/> (oldest first, as read); null for a line that names none.</summary>
    public static IReadOnlyList<string?> NamesOf(IReadOnlyList<MatchHistoryEntry> history)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new List<string?>(history.Count);
        foreach (var line in history)
        {
            if (string.IsNullOrEmpty(line.Replay))
            {
                names.Add(null);
                continue;
            }
            var name = ReplayFolder.Bare(line.Replay);
            seen.TryGetValue(name, out var before);
            seen[name] = before + 1;
            names.Add(before == 0 ? name : name + "-" + (before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return names;
    }

    /// <summary>Each line's kept file among <paramref name="files"/> (pinned or not); null where the replay is gone or was never kept.</summary>
    public static IReadOnlyList<string?> FilesOf(IReadOnlyList<MatchHistoryEntry> history, IEnumerable<string> files)
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            byName.TryAdd(ReplayFolder.Bare(Path.GetFileNameWithoutExtension(file)), file);
        }
        return NamesOf(history).Select(n => n != null && byName.TryGetValue(n, out var f) ? f : null).ToList();
    }

    /// <summary>The history line of each of <paramref name="files"/>; null for a replay without one (the award not taken).</summary>
    public static IReadOnlyList<MatchHistoryEntry?> LinesOf(IReadOnlyList<string> files, IReadOnlyList<MatchHistoryEntry> history)
    {
        var byName = new Dictionary<string, MatchHistoryEntry>(StringComparer.Ordinal);
        var names = NamesOf(history);
        for (var i = 0; i < history.Count; i++)
        {
            if (names[i] is { } name)
            {
                // A later line of the same name (a copied history) wins: it is the match last played.
                byName[name] = history[i];
            }
        }
        return files.Select(f => byName.TryGetValue(ReplayFolder.Bare(Path.GetFileNameWithoutExtension(f)), out var line) ? line : null).ToList();
    }
}
