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
    public static IReadOnlyList<ReplayListEntry> Read(ReplayFolder? folder, IReadOnlyList<MatchHistoryEntry> history)
    {
        if (folder == null)
        {
            return Array.Empty<ReplayListEntry>();
        }
        IReadOnlyList<string> files;
        try
        {
            files = folder.List();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<ReplayListEntry>();
        }
        return files.Select(f => Entry(f, history)).ToList();
    }

    private static ReplayListEntry Entry(string file, IReadOnlyList<MatchHistoryEntry> history)
    {
        var line = HistoryLineOf(file, history);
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

    /// <summary>
    /// The history line of a replay file. A line names the replay as it was recorded; when two
    /// replays of one moment were kept ("X", then "X-2"), the lines naming "X" go to them in turn.
    /// </summary>
    internal static MatchHistoryEntry? HistoryLineOf(string file, IReadOnlyList<MatchHistoryEntry> history)
    {
        var lines = history.Where(h => ReplayFolder.IsReplayOf(file, h.Replay)).OrderBy(h => h.Date).ToList();
        if (lines.Count == 0)
        {
            return null;
        }
        var name = ReplayFolder.Bare(Path.GetFileNameWithoutExtension(file));
        var recorded = ReplayFolder.Bare(lines[0].Replay!);
        var turn = 0;
        if (name.Length > recorded.Length + 1 && int.TryParse(name[(recorded.Length + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 2)
        {
            turn = n - 1;
        }
        return lines[Math.Min(turn, lines.Count - 1)];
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
