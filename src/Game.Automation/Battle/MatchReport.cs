using System.Text;
using System.Text.Json;
using Game.Framework;
using Game.Views;
using TetherArena.Engine;

namespace Game.Battle;

/// <summary>
/// One match played on a headless host and summed up as one JSON line: how it ended, the
/// player's rank and award, and what every fighter did. The match recorder adds what the
/// screens around the match did (the money before and after, the award taken) and hands the
/// line to the report file.
/// </summary>
public sealed class MatchReport
{
    public int Seed { get; init; }

    /// <summary>Game seconds simulated.</summary>
    public double Seconds { get; init; }

    /// <summary>"beaten", "won" or "time".</summary>
    public string Ended { get; init; } = "time";

    public int? Rank { get; init; }

    public int? Award { get; init; }

    public int LogErrors { get; init; }

    public string? FirstLogError { get; init; }

    public IReadOnlyList<FighterReport> Fighters { get; init; } = Array.Empty<FighterReport>();

    /// <summary>Whether the end-of-match screen has been shown on this host's battle scene.</summary>
    public static bool IsOver(GameHost host) => host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true) is { HasShown: true };

    /// <summary>Sums up the match running on <paramref name="host"/> as it stands.</summary>
    public static MatchReport FromHost(GameHost host, int seed) => FromHost(host, seed, 0);

    /// <summary>
    /// Sums up the match running on <paramref name="host"/> as it stands, its times counted from
    /// <paramref name="startedAt"/> (the host's game seconds when the match began: a host that
    /// plays one match after another keeps counting).
    /// </summary>
    public static MatchReport FromHost(GameHost host, int seed, double startedAt)
    {
        var view = host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true);
        var ended = "time";
        int? rank = null;
        int? award = null;
        if (view is { HasShown: true })
        {
            var player = GameManager.Instance.playerController;
            ended = player != null && player.Statistics.IsBeaten ? "beaten" : "won";
            rank = view.Rank;
            award = view.Award;
        }
        var fighters = new List<FighterReport>();
        foreach (var role in PoolManager.Instance.MatchRoles)
        {
            var s = role.Statistics;
            fighters.Add(new FighterReport
            {
                Name = role.Name ?? string.Empty,
                IsPlayer = role is PlayerController,
                Level = role.Level,
                MaxLevel = s.MaxLevel,
                Exp = role.Exp,
                StrikesWon = s.StrikesWon,
                MonsterHits = s.MonsterHits,
                Throws = s.Throws,
                Recalls = s.Recalls,
                Catches = s.Catches,
                BeatenBy = s.BeatenBy,
                RotationDir = (role as AIRole)?.RotationDir,
                BeatenAt = s.BeatenAt - startedAt,
            });
        }
        return new MatchReport
        {
            Seed = seed,
            Seconds = Math.Round(host.Time.FixedTime - startedAt, 2),
            Ended = ended,
            Rank = rank,
            Award = award,
            LogErrors = host.Log.ErrorCount,
            FirstLogError = host.Log.LastError,
            Fighters = fighters,
        };
    }

    /// <summary>The report as one line of JSON.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Which build played it: lines of different versions are not compared blindly.
            w.WriteString("version", GameVersion.Current);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("seconds", Seconds);
            w.WriteString("ended", Ended);
            WriteNullable(w, "rank", Rank);
            WriteNullable(w, "award", Award);
            w.WriteNumber("logErrors", LogErrors);
            w.WriteStartArray("fighters");
            foreach (var f in Fighters)
            {
                w.WriteStartObject();
                w.WriteString("name", f.Name);
                w.WriteBoolean("isPlayer", f.IsPlayer);
                w.WriteNumber("level", f.Level);
                w.WriteNumber("maxLevel", f.MaxLevel);
                w.WriteNumber("exp", f.Exp);
                w.WriteNumber("strikesWon", f.StrikesWon);
                w.WriteNumber("monsterHits", f.MonsterHits);
                w.WriteNumber("throws", f.Throws);
                w.WriteNumber("recalls", f.Recalls);
                w.WriteNumber("catches", f.Catches);
                if (f.RotationDir is { } rotation)
                {
                    w.WriteNumber("rotationDir", rotation);
                }
                if (f.BeatenBy == null)
                {
                    w.WriteNull("beatenBy");
                }
                else
                {
                    w.WriteString("beatenBy", f.BeatenBy);
                }
                if (f.BeatenAt is { } at)
                {
                    w.WriteNumber("beatenAt", Math.Round(at, 2));
                }
                else
                {
                    w.WriteNull("beatenAt");
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }
}
