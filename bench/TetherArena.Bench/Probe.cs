using System.Diagnostics;
using TetherArena.Bench.Match;

namespace TetherArena.Bench;

/// <summary>
/// A quick look without the benchmark runner (<c>-- probe [scale] [seconds]</c>): a match is
/// run second by second next to its library-only copy, with times and allocations per second.
/// Handy under a profiler, and to check the suites' worlds before a long run.
/// </summary>
internal static class Probe
{
    public static void Run(string[] args)
    {
        var scale = args.Length > 1 ? int.Parse(args[1]) : 1;
        var seconds = args.Length > 2 ? int.Parse(args[2]) : 5;
        var synthetic = args.Contains("synthetic");
        using var match = MatchRun.Start(scale, synthetic);
        if (args.Contains("shapes"))
        {
            var max = 0;
            foreach (var b in match.Physics.LibraryWorld.BodyList)
            {
                foreach (var f in b.FixtureList)
                {
                    if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly)
                    {
                        max = Math.Max(max, poly.Vertices.Count);
                    }
                }
            }
            Console.WriteLine($"largest polygon: {max} vertices");
        }
        if (args.Contains("match-only"))
        {
            var (total, allocated) = Measure(() =>
            {
                for (var s = 0; s < seconds; s++)
                {
                    match.RunSecond();
                }
            });
            Console.WriteLine($"scale {scale}: {seconds} s of match in {total:F0} ms, {allocated / seconds:N0} B per second");
            return;
        }
        var raw = match.CopyToRawWorld();
        Console.WriteLine($"{(synthetic ? "synthetic" : "battle")} scale {scale}: {raw.BodyCount} bodies, {raw.JointCount} joints, {match.Physics.ColliderCount} colliders");
        for (var s = 0; s < seconds; s++)
        {
            var copy = match.CopyToRawWorld();
            var (rawMs, rawBytes) = Measure(() => copy.Step(50));
            var (ms, bytes) = Measure(match.RunSecond);
            Console.WriteLine($"second {s + 1}: match {ms,8:F2} ms {bytes,10:N0} B | library {rawMs,8:F2} ms {rawBytes,10:N0} B | ratio {ms / rawMs:F2} | pairs {match.Physics.TouchingPairCount}");
        }
    }

    private static (double Ms, long Bytes) Measure(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        action();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
