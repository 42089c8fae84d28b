/*
 * Runs in two roles chosen by the options. Without --rows it is the parent: it starts one copy of
 * itself per player kind, waits for them, reads their figures back from temporary files and prints
 * the table. With --rows it is a worker that plays one kind's matches in sequence and writes a
 * JSON line for each. Both roles share the same option parsing, so what the parent passes on must
 * be something Main accepts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Game.Memory;

namespace TetherArena.FeelCheck;

/// <summary>
/// Plays seeded matches headless for each kind of player (nobody at the controls, the
/// automatic pilot playing like a new player, the automatic pilot as it always played) and
/// prints one table of how they fared: how long they lasted, their rank and wins, how long a
/// match takes, how soon the first bot tops the level ladder, and how far throws fly.
/// </summary>
public static class Program
{
    private const string Usage = """
        FeelCheck: plays seeded matches headless for each player and prints a table.
          --matches N        matches per player (default 40), seeds SEED to SEED+N-1
          --seed N           first seed (default 1)
          --players LIST     any of idle,novice,pilot,walker (default the first three)
          --max-seconds S    longest match in game seconds (default 480)
          --report FILE      writes every match's figures as one JSON line
          --arena SIZE       small, normal (default), large or huge: the lobby's arena sizes
        Each player's matches run in a process of their own, side by side.
        """;

    public static int Main(string[] args)
    {
        var matches = 40;
        var seed = 1;
        var players = new List<PlayerKind> { PlayerKind.Idle, PlayerKind.Novice, PlayerKind.Pilot };
        var maxSeconds = 480f;
        string? report = null;
        string? rowsFile = null;
        var arena = ArenaSize.Normal;
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the argument after the option and moves i onto it, so the loop does not read
            // the value as an option. When none follows, i has not moved and the message names the
            // option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--matches": matches = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                // Names are matched whatever their case, and spaces around the commas are dropped;
                // an unknown name throws.
                case "--players": players = Next().Split(',').Select(p => Enum.Parse<PlayerKind>(p.Trim(), ignoreCase: true)).ToList(); break;
                case "--max-seconds": maxSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--report": report = Next(); break;
                // Switches the process to the worker role; RunWorkers passes it, and the usage
                // text does not list it.
                case "--rows": rowsFile = Next(); break;
                case "--arena":
                    var name = Next();
                    if (!ArenaSizeNames.TryParse(name, out arena))
                    {
                        Console.Error.WriteLine($"unknown arena {name}\n{Usage}");
                        return 2;
                    }
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}\n{Usage}");
                    return 2;
            }
        }

        if (rowsFile != null)
        {
            // A worker: one player's matches, their figures to the file.
            var figures = PlayAll(players.Single(), seed, matches, maxSeconds, arena);
            // The file is written after the last match, so it holds the full set of figures.
            // Logged errors do not change the worker's exit status: they travel in the figures,
            // and the parent counts them.
            File.WriteAllLines(rowsFile, figures.Select(f => JsonSerializer.Serialize(f)));
            return 0;
        }

        var clock = Stopwatch.StartNew();
        // Blocks until the workers have finished, so the minutes printed below are real time for
        // the whole run.
        var results = RunWorkers(players, seed, matches, maxSeconds, arena);
        Console.WriteLine($"{matches} matches per player, seeds {seed} to {seed + matches - 1}, at most {maxSeconds:0} s each, {arena} arena ({clock.Elapsed.TotalMinutes:0.0} min)");
        Console.WriteLine(FeelTable.Header);
        // Markdown's separator row needs one group of dashes per column of FeelTable.Header,
        // fourteen here.
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var kind in players)
        {
            Console.WriteLine(FeelTable.Row(kind, results[kind]));
        }
        if (report != null)
        {
            // Each line is the kind in lower case, a space, then the JSON, so a reader has to cut
            // off the first word before parsing.
            File.WriteAllLines(report, players.SelectMany(k => results[k].Select(f => k.ToString().ToLowerInvariant() + " " + JsonSerializer.Serialize(f))));
        }
        // Any error logged in any match makes the exit status 1, even though the table was
        // printed; bad options give 2.
        return results.Values.Sum(r => r.Sum(m => m.Errors)) > 0 ? 1 : 0;
    }

    private static List<MatchFigures> PlayAll(PlayerKind kind, int seed, int matches, float maxSeconds, ArenaSize arena)
    {
        var list = new List<MatchFigures>();
        // Seed 5 with three matches plays seeds 5, 6 and 7. Every kind gets the same seeds, so the
        // rows compare like with like.
        for (var s = seed; s < seed + matches; s++)
        {
            list.Add(MeasuredMatch.Play(kind, s, maxSeconds, arena));
        }
        return list;
    }

    // The game's singletons are one per process: each player gets a process of its own.
    private static Dictionary<PlayerKind, List<MatchFigures>> RunWorkers(List<PlayerKind> players, int seed, int matches, float maxSeconds, ArenaSize arena)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        var runs = new List<(PlayerKind Kind, Process Process, string File)>();
        foreach (var kind in players)
        {
            // The parent's process id and the kind in the name keep workers, and parents running
            // at the same time, from writing to one file.
            var file = Path.Combine(Path.GetTempPath(), $"feelcheck-{Environment.ProcessId}-{kind}.jsonl");
            var info = new ProcessStartInfo(self) { UseShellExecute = false };
            // When started through the dotnet host, the process path is dotnet itself, which needs
            // the assembly as its first argument. A program with its own executable takes the
            // options directly.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            {
                info.ArgumentList.Add(dll);
            }
            // Numbers are written in the invariant culture because Main parses them that way. The
            // --rows option keeps the child from starting workers of its own.
            foreach (var a in new[] { "--players", kind.ToString(), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--matches", matches.ToString(CultureInfo.InvariantCulture), "--max-seconds", maxSeconds.ToString(CultureInfo.InvariantCulture), "--arena", ArenaSizeNames.SavedName(arena), "--rows", file })
            {
                info.ArgumentList.Add(a);
            }
            runs.Add((kind, Process.Start(info)!, file));
        }
        var results = new Dictionary<PlayerKind, List<MatchFigures>>();
        // Waiting begins after all the workers have been started, so they run side by side. They
        // are collected in the order of players, however they finish.
        foreach (var (kind, process, file) in runs)
        {
            process.WaitForExit();
            // A failed worker ends the run with an exception rather than a table lacking a row.
            if (process.ExitCode != 0 || !File.Exists(file))
            {
                throw new InvalidOperationException($"the {kind} matches failed (exit {process.ExitCode})");
            }
            results[kind] = File.ReadAllLines(file).Select(l => JsonSerializer.Deserialize<MatchFigures>(l)!).ToList();
            File.Delete(file);
        }
        return results;
    }
}
