using System.Text.Json;
using Game.History;

namespace Game.Replays;

/// <summary>
/// The lobby's list of kept replays, newest first: each file read for its fighter, weapon and
/// length, and joined with its match's history line for the rank. A file that cannot be read
/// is listed as damaged (it can still be deleted); nothing here throws for a bad file.
/// </summary>
public static class ReplayListing
{
    /// <summary>The entries of <paramref name="files"/> (the folder's list, newest first) joined with <paramref name="history"/>.</summary>
    public static IReadOnlyList<ReplayListEntry> Read(IReadOnlyList<string> files, IReadOnlyList<MatchHistoryEntry> history)
    {
        var lines = HistoryReplays.LinesOf(files, history);
        return files.Select((f, i) => Entry(f, lines[i])).ToList();
    }

    private static ReplayListEntry Entry(string file, MatchHistoryEntry? line)
    {
        var entry = new ReplayListEntry
        {
            File = file,
            PlayedAt = ReplayFolder.PlayedAtOf(file),
            Pinned = ReplayFolder.IsPinned(file),
            History = line,
        };
        try
        {
            var replay = ReplayFile.Read(file);
            return entry with
            {
                RoleId = replay.Header.RoleId,
                WeaponId = replay.Header.WeaponId,
                Rank = line?.Rank ?? RankOf(replay.Report),
                Seconds = replay.Seconds,
            };
        }
        catch (ReplayFormatException e)
        {
            return entry with { Damage = e.Message };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entry with { Damage = e.Message };
        }
    }

    // A replay without a history line (the award not taken) may still carry the battle's report.
    private static int? RankOf(string? report)
    {
        if (string.IsNullOrEmpty(report))
        {
            return null;
        }
        try
        {
            using var json = JsonDocument.Parse(report);
            return json.RootElement.TryGetProperty("rank", out var rank) && rank.TryGetInt32(out var r) && r > 0 ? r : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
