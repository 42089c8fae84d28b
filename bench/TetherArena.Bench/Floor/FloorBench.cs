using System.Globalization;

namespace TetherArena.Bench.Floor;

/// <summary>
/// The honest floor: <c>-- floor [matches] [scale] [nodraw] [seed N] [types] [hash FILE]</c> plays a whole
/// autoplayed session (title, lobby, matches, awards) on the headless host and sets every
/// frame against the physics library's own step inside that same frame, in the same process
/// and the same matches. The session is played again until three successive plays take the
/// same time within 5 % (the runtime's tiered compilation has settled; at most
/// <see cref="MaxPlays"/> plays), and the three settled plays are reported: the whole session,
/// the match frames alone, each match's average, the busiest second after a match's first (the
/// first holds the set-up, given apart), the pilot's own cost apart,
/// and the bytes our code allocates in a steady frame (a match's frames after its first second;
/// the library's step, the library's own part of shape rebuilds and the pilot apart).
/// </summary>
internal static class FloorBench
{
    public const int MaxPlays = 12;
    public const double SettledWithin = 0.05;

    public static void Run(string[] args)
    {
        // Figures are printed with a point for decimals whatever the machine's language.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var numbers = args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).ToList();
        var matches = numbers.Count > 0 ? numbers[0] : 20;
        var scale = numbers.Count > 1 ? numbers[1] : 1;
        var seedAt = Array.IndexOf(args, "seed");
        var seed = seedAt >= 0 && seedAt + 1 < args.Length ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : 1;
        var session = new AutoplaySession(matches, scale, drawing: !args.Contains("nodraw"), seed);
        var o = session.Options();
        Console.WriteLine($"Session: {matches} matches from the title, scale {scale} ({o.Monsters} monsters, {o.Bots} bots, map {o.MapWidth}x{o.MapHeight}), drawing {(session.Drawing ? "on" : "off")}, seed {seed}");
        var hashAt = Array.IndexOf(args, "hash");
        if (hashAt >= 0 && hashAt + 1 < args.Length)
        {
            // One play, every frame's draw list digest written one a line: two builds whose files
            // are the same drew the same commands in every frame.
            using var digests = new StreamWriter(args[hashAt + 1]);
            session.FrameDigest = d => digests.WriteLine(d.ToString("x16", CultureInfo.InvariantCulture));
            var played = session.Play().Count;
            Console.WriteLine($"{played} frames' draw lists hashed into {args[hashAt + 1]}");
            return;
        }
        if (args.Contains("types"))
        {
            using var sampler = new AllocationSampler();
            session.Sampler = sampler;
            var frames = session.Play().Count(s => s.Match > 0 && s.MatchSecond >= 1);
            Thread.Sleep(1000);
            Console.WriteLine($"Allocation samples over {frames} steady match frames (one sample about every 100 KB):");
            foreach (var (type, bytes) in sampler.Largest(25))
            {
                Console.WriteLine($"    {bytes / (double)frames,10:F1} B/frame  {type}");
            }
            return;
        }
        var plays = new List<List<FrameSample>>();
        for (var play = 1; play <= MaxPlays; play++)
        {
            var samples = session.Play();
            plays.Add(samples);
            Console.WriteLine(Invariant($"  play {play}: {samples.Count} frames, game {Seconds(samples.Sum(s => s.GameTicks)):F3} s, library step {Seconds(samples.Sum(s => s.LibraryTicks)):F3} s"));
            if (plays.Count >= 3 && Settled(plays.TakeLast(3)))
            {
                break;
            }
        }
        var settled = plays.TakeLast(3).ToList();
        Console.WriteLine(Settled(settled) ? "Settled: the last three plays agree within 5 %." : $"NOT settled after {MaxPlays} plays: the figures below are of the last three.");
        Console.WriteLine();
        Console.WriteLine("| play | frames | session: game s | library s | ratio | pilot s | match frames: game ms/frame | library ms/frame | ratio | per-match ratio median (range) | busiest second after the first: game ms | library ms | ratio | slowest first second (set-up) ms | own bytes per steady frame: median / p99 / max / mean (frames with any) | library bytes per steady frame: step / shape rebuilds | pilot bytes per steady frame |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---:|---|---:|---:|");
        for (var i = 0; i < settled.Count; i++)
        {
            Console.WriteLine(Row(plays.Count - settled.Count + i + 1, settled[i]));
        }
    }

    private static bool Settled(IEnumerable<List<FrameSample>> plays)
    {
        var times = plays.Select(p => (double)p.Sum(s => s.GameTicks)).ToList();
        return times.Max() <= times.Min() * (1 + SettledWithin);
    }

    private static string Row(int play, List<FrameSample> samples)
    {
        var game = samples.Sum(s => s.GameTicks);
        var library = samples.Sum(s => s.LibraryTicks);
        var pilot = samples.Sum(s => s.PilotTicks);
        var inMatch = samples.Where(s => s.Match > 0).ToList();
        var matchGame = inMatch.Sum(s => s.GameTicks);
        var matchLibrary = inMatch.Sum(s => s.LibraryTicks);
        var perMatch = inMatch.GroupBy(s => s.Match)
            .Select(g => Ratio(g.Sum(s => s.GameTicks), g.Sum(s => s.LibraryTicks)))
            .OrderBy(r => r).ToList();
        // A match's first second holds its set-up (the scene built, everyone spawned).
        var busiest = inMatch.Where(s => s.MatchSecond >= 1).GroupBy(s => (s.Match, s.MatchSecond))
            .Where(g => g.Count() == 60)
            .Select(g => (Game: g.Sum(s => s.GameTicks), Library: g.Sum(s => s.LibraryTicks)))
            .OrderByDescending(g => g.Game).First();
        var setUp = inMatch.Where(s => s.MatchSecond == 0).GroupBy(s => s.Match)
            .Select(g => g.Sum(s => s.GameTicks)).Max();
        var steady = inMatch.Where(s => s.MatchSecond >= 1).ToList();
        var own = steady.Select(s => s.OwnBytes).OrderBy(b => b).ToList();
        return string.Join(string.Empty, $"| {play} | {samples.Count} | {Seconds(game):F3} | {Seconds(library):F3} | {Ratio(game, library):F2} | {Seconds(pilot):F3} | ",
            $"{Milliseconds(matchGame) / inMatch.Count:F4} | {Milliseconds(matchLibrary) / inMatch.Count:F4} | {Ratio(matchGame, matchLibrary):F2} | ",
            $"{perMatch[perMatch.Count / 2]:F2} ({perMatch[0]:F2}–{perMatch[^1]:F2}) | ",
            $"{Milliseconds(busiest.Game):F2} | {Milliseconds(busiest.Library):F2} | {Ratio(busiest.Game, busiest.Library):F2} | {Milliseconds(setUp):F1} | ",
            $"{Percentile(own, 0.5)} / {Percentile(own, 0.99)} / {own[^1]} / {own.Average():F1} ({own.Count(b => b > 0)}) | ",
            $"{steady.Average(s => s.LibraryBytes):F0} / {steady.Average(s => s.LibraryShapeBytes):F0} | {steady.Average(s => s.PilotBytes):F0} |");
    }

    private static long Percentile(List<long> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static double Ratio(long a, long b) => b == 0 ? double.NaN : (double)a / b;

    private static double Seconds(long ticks) => ticks / (double)TimeSpan.TicksPerSecond;

    private static double Milliseconds(long ticks) => ticks / (double)TimeSpan.TicksPerMillisecond;

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
