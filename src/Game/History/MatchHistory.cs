using System.Text;
using System.Text.Json;
using Game.Battle;
using Game.Memory;
using Game.Replays;
using TetherArena.Engine;

namespace Game.History;

/// <summary>
/// The match history beside the save: one JSON line per finished match (the award taken),
/// appended and flushed at once. Reading skips a damaged line with a warning in the log and
/// keeps the rest. A host service (<see cref="Attach"/>); a replay presses no award and so
/// adds nothing.
/// </summary>
public sealed class MatchHistory
{
    public const string FileName = "history.jsonl";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly GameHost _host;
    private double _battleBuiltAt;

    public MatchHistory(GameHost host, string path)
    {
        _host = host;
        Path = path;
        BattleInputs.Of(host).BattleBuilding += () => _battleBuiltAt = host.Time.FixedTime;
    }

    public string Path { get; }

    /// <summary>Keeps the history beside the host's save (none for a host whose save stays in memory).</summary>
    public static MatchHistory? Attach(GameHost host)
    {
        if (host.Storage.FilePath is not { } save)
        {
            return null;
        }
        var history = new MatchHistory(host, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(save))!, FileName));
        host.SetService(history);
        return history;
    }

    /// <summary>
    /// The end screen's award was taken: the match goes into the history with the rank and award
    /// the screen showed and the <paramref name="multiple"/> taken (1: the plain award).
    /// <paramref name="endedAt"/> is the game time the end screen came: a winner's survival
    /// ends there, not when the award is taken (the battle goes on behind the end screen).
    /// </summary>
    public void NoteAwardTaken(int rank, int award, int multiple, double endedAt)
    {
        var player = GameManager.Instance.playerController;
        var stats = player?.Statistics;
        var memory = MemoryManager.Instance.playerMemory;
        var end = stats?.BeatenAt ?? endedAt;
        Append(new MatchHistoryEntry
        {
            Date = DateTime.UtcNow,
            Fighter = memory.roleID,
            Weapon = memory.weaponID,
            Rank = rank,
            Award = award,
            Multiple = multiple,
            Survival = Math.Round(Math.Max(0, end - _battleBuiltAt), 2),
            TopLevel = stats?.MaxLevel ?? 1,
            BeatenBy = stats?.BeatenBy,
            Fighters = GameManager.Instance.AiRoleCount + 1,
            Replay = _host.FindObjectOfType<ReplayRecorder>()?.CurrentName,
        });
    }

    public void Append(MatchHistoryEntry entry)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, JsonSerializer.Serialize(entry, Json) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The history is a record of play: the match itself is saved already.
            _host.Log.Error("Match history not written: " + e.Message);
        }
    }

    /// <summary>Every readable entry, oldest first; each damaged line is skipped with a warning.</summary>
    public IReadOnlyList<MatchHistoryEntry> Read()
    {
        var entries = new List<MatchHistoryEntry>();
        if (!File.Exists(Path))
        {
            return entries;
        }
        var number = 0;
        foreach (var line in File.ReadLines(Path))
        {
            number++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            MatchHistoryEntry? entry = null;
            try
            {
                entry = JsonSerializer.Deserialize<MatchHistoryEntry>(line, Json);
            }
            catch (JsonException)
            {
            }
            if (entry != null && IsSound(entry))
            {
                entries.Add(entry);
            }
            else
            {
                _host.Log.Warning($"Match history: line {number} of {Path} is damaged and skipped.");
            }
        }
        return entries;
    }

    // What the game writes: a damaged (or hand-made) line with other values would make the
    // record's totals and chart wrong (negative coins, a rank #0), so it is skipped as damaged.
    private static bool IsSound(MatchHistoryEntry entry) =>
        entry is { Rank: > 0, Award: >= 0, Multiple: >= 1 and <= 3, TopLevel: >= 1, Fighter.Length: > 0 }
        && entry.Date != default
        && double.IsFinite(entry.Survival) && entry.Survival >= 0;
}
