/*
 * Prints timings, allocations and state counts of a benchmark match, in a mode picked by words
 * among the arguments; Run tests for them in code order and the first found wins. The lobby mode
 * works on the interface benchmarks and returns before a match exists. The others start from one
 * MatchRun that lives until Run returns: queries and replay leave it at its start, the rest
 * advance it with RunSecond. Measure supplies time and bytes to Phases, to the replay comparison
 * and to the default loop, which sets each match second against a copy of the physics world taken
 * just before it.
 */
using System.Diagnostics;
using TetherArena.Bench.Match;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Bench;

/// <summary>
/// A quick look without the benchmark runner: <c>-- probe [scale] [seconds] [options]</c> runs a
/// match second by second next to its library-only copy, with times and allocations per
/// second; with <c>phases</c> it runs the match alone and prints where the frames' time went
/// (the host's frame profile); <c>synthetic</c> takes the stand-in world, <c>nodraw</c> skips
/// the drawing phase. Handy under a profiler, and to check the suites' worlds before a long run.
/// </summary>
internal static class Probe
{
    public static void Run(string[] args)
    {
        if (args.Contains("lobby"))
        {
            var b = new Interface.InterfaceBenchmarks();
            b.SetupLobby();
            var lobby = b.Lists;
            // Runs the lobby for 240 frames before anything is counted, printing the scroll lists
            // on every thirtieth (eight times), so lists still moving show in their positions and
            // velocities.
            for (var f = 0; f < 240; f++)
            {
                b.LobbyFrame();
                if (f % 30 == 0)
                {
                    Console.WriteLine(string.Join(" | ", lobby.Select(l => $"{l.VerticalNormalizedPosition:F2} h{l.HorizontalNormalizedPosition:F2} v{l.Velocity} first {((Game.UI.UnlimitedScrollRect)l).FirstIndex}")));
                }
            }
            using var sampler = new AllocationSampler { Listening = true };
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The per-frame figures below divide by 6000, so this count and those divisors must
            // change together.
            for (var f = 0; f < 6000; f++)
            {
                b.LobbyFrame();
            }
            sampler.Listening = false;
            foreach (var (type, bytes) in sampler.Largest(8))
            {
                Console.WriteLine($"    {bytes / 6000,8:N0} B/frame  {type}");
            }
            Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / 6000.0:F0} B per lobby frame");
            b.Cleanup();
            // The HUD is set up on the same benchmark object only after the lobby's Cleanup, and
            // the new byte baseline is read after this setup, so the setup stays out of the HUD
            // figure.
            b.SetupHud();
            sampler.Listening = true;
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 600; f++)
            {
                b.HudFrame();
            }
            sampler.Listening = false;
            foreach (var (type, bytes) in sampler.Largest(12))
            {
                Console.WriteLine($"    {bytes,10:N0} B sampled  {type}");
            }
            Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F0} B per HUD frame");
            b.Cleanup();
            return;
        }
        // Both numbers are read by position: with probe as args[0], "probe 2 10 phases" means
        // scale 2 and ten seconds. A word in either place makes int.Parse throw, so scale and
        // seconds must come before the mode words; only lobby, handled above, can do without them.
        var scale = args.Length > 1 ? int.Parse(args[1]) : 1;
        var seconds = args.Length > 2 ? int.Parse(args[2]) : 5;
        var synthetic = args.Contains("synthetic");
        using var match = MatchRun.Start(scale, synthetic, drawing: !args.Contains("nodraw"));
        if (args.Contains("hash"))
        {
            for (var s = 0; s < seconds; s++)
            {
                // Folds position and X velocity of the bodies into one number; the factor makes
                // their order count too. A first body at (1, 2) with X velocity 0.5 gives 3 + 14 +
                // 0.5 = 17.5. The R format prints a double that reads back exactly, so two runs
                // can be compared to the last digit.
                double h = 0;
                foreach (var b in match.Physics.LibraryWorld.BodyList)
                {
                    h = h * 1.000001 + b.Position.X * 3 + b.Position.Y * 7 + b.LinearVelocity.X;
                }
                Console.WriteLine($"t={s + 1} s: state {h:R}, {match.Physics.LibraryWorld.BodyList.Count} bodies, {match.Physics.TouchingPairCount} pairs");
                match.RunSecond();
            }
            return;
        }
        if (args.Contains("census"))
        {
            for (var s = 0; s < seconds; s++)
            {
                Console.WriteLine($"t={s + 1} s: {match.Fighters().Count} fighters, {Game.Battle.PoolManager.Instance.GetSortedRoleList().Count} in the registry");
                match.RunSecond();
            }
            return;
        }
        if (args.Contains("queries"))
        {
            var physics = match.Physics;
            var bots = match.Fighters();
            var fixtures = match.Physics.LibraryWorld.BodyList.Sum(b => b.FixtureList.Count);
            Console.WriteLine($"{fixtures} fixtures on {match.Physics.LibraryWorld.BodyList.Count} bodies, {bots.Count} fighters");
            var nearby = new List<TetherArena.Engine.Physics.Collider>();
            var hits = new List<TetherArena.Engine.Physics.PhysicsHit>();
            // Unmeasured queries first, so the code is compiled and both result lists have grown
            // before the clock starts. Needs at least one fighter, since the index is taken modulo
            // their count.
            for (var warm = 0; warm < 3000; warm++)
            {
                physics.OverlapCircleAll(bots[warm % bots.Count].Position, 18f, 768, nearby);
                physics.CircleCastAll(bots[warm % bots.Count].Position, 100, new System.Numerics.Vector2(0.3f, -0.7f), 999, 1280, hits);
            }
            // Leaves the runtime time to finish compiling the warmed-up methods in the background,
            // which would otherwise disturb the timing.
            Thread.Sleep(500);
            var sw = Stopwatch.StartNew();
            var found = 0;
            for (var k = 0; k < 100; k++)
            {
                foreach (var b in bots)
                {
                    found += physics.OverlapCircleAll(b.Position, 18f, 768, nearby);
                }
            }
            // Total time over the number of queries: 5 ms for 100 rounds of 10 fighters is 5000 us
            // / 1000 = 5 us each.
            Console.WriteLine($"close range: {sw.Elapsed.TotalMilliseconds * 1000 / (100.0 * bots.Count):F2} us per query, {found / (100.0 * bots.Count):F1} found");
            sw.Restart();
            found = 0;
            for (var k = 0; k < 20; k++)
            {
                foreach (var b in bots)
                {
                    found += physics.CircleCastAll(b.Position, 100, new System.Numerics.Vector2(0.3f, -0.7f), 999, 1280, hits);
                }
            }
            Console.WriteLine($"search: {sw.Elapsed.TotalMilliseconds * 1000 / (20.0 * bots.Count):F2} us per query, {found / (20.0 * bots.Count):F1} found");
            return;
        }
        if (args.Contains("counts"))
        {
            var render = match.Host.Module<TetherArena.Engine.Rendering.RenderModule>();
            for (var s = 0; s < seconds; s++)
            {
                match.RunSecond();
                var list = match.Host.DrawList;
                var layers = new SortedDictionary<int, int>();
                for (var i = 0; i < list.Count; i++)
                {
                    // Integer division groups layers by hundred thousands: layer 250,000 counts in
                    // band 2. The sorted dictionary prints the bands in ascending order.
                    var band = list[i].Layer / 100_000;
                    layers[band] = layers.GetValueOrDefault(band) + 1;
                }
                var unsorted = 0;
                Console.WriteLine($"t={s + 1} s: renderers {render.RendererCount}, resting {render.RestingCount}, drawn {render.DrawnCount}, commands {list.Count} by band {string.Join(" ", layers.Select(kv => $"{kv.Key}:{kv.Value}"))}{unsorted}");
            }
            return;
        }
        if (args.Contains("phases"))
        {
            Phases(match, seconds);
            return;
        }
        // Only supplies the body and joint counts of the heading; the loops below make their own
        // copies.
        var raw = match.CopyToRawWorld();
        Console.WriteLine($"{(synthetic ? "synthetic" : "battle")} scale {scale}: {raw.BodyCount} bodies, {raw.JointCount} joints, {match.Physics.ColliderCount} colliders");
        if (args.Contains("replay"))
        {
            // Each round starts its matches afresh, so seconds is the number of repeats here, not
            // time further into one match. The replay copy, the plain copy and the full match thus
            // all cover the opening second.
            for (var s = 0; s < seconds; s++)
            {
                var fresh = MatchRun.Start(scale, drawing: false);
                var replay = fresh.CopyWithReplayOfNextSecond();
                fresh.Dispose();
                var still = MatchRun.Start(scale, drawing: false);
                var stillCopy = still.CopyToRawWorld();
                still.Dispose();
                var again = MatchRun.Start(scale, drawing: false);
                // Collects the garbage of the setup now, so that it is less likely to be collected
                // inside one of the timings.
                GC.Collect();
                var (r, rb) = Measure(replay.Replay);
                var (k, kb) = Measure(() => stillCopy.Step(50));
                var (m, mb) = Measure(again.RunSecond);
                again.Dispose();
                Console.WriteLine($"replay {r,7:F2} ms {rb,9:N0} B ({replay.ReplaySteps} steps) | still {k,7:F2} ms {kb,9:N0} B | match {m,7:F2} ms {mb,9:N0} B | match/replay {m / r:F2}");
            }
            return;
        }
        for (var s = 0; s < seconds; s++)
        {
            // Must be taken before RunSecond: both sides then step from the same state, and the
            // ratio compares like with like. A match second of 30 ms against 20 ms for the library
            // prints 1.50.
            var copy = match.CopyToRawWorld();
            var (rawMs, rawBytes) = Measure(() => copy.Step(50));
            var (ms, bytes) = Measure(match.RunSecond);
            Console.WriteLine($"second {s + 1}: match {ms,8:F2} ms {bytes,10:N0} B | library {rawMs,8:F2} ms {rawBytes,10:N0} B | ratio {ms / rawMs:F2} | pairs {match.Physics.TouchingPairCount}");
        }
    }

    /// <summary>
    /// Profiles the whole run at once and prints averages per match second. Seconds must be at
    /// least 1, because the byte average is an integer division.
    /// </summary>
    private static void Phases(MatchRun match, int seconds)
    {
        using var sampler = new AllocationSampler();
        sampler.Listening = true;
        var profile = match.Host.Profile;
        profile.Reset();
        profile.Enabled = true;
        // The step time keeps adding up, so the value from before the run is subtracted later:
        // from 120 ms to 620 ms over 5 s is 100 ms/s.
        var library = match.Physics.LibraryStep.Time;
        var (total, allocated) = Measure(() =>
        {
            for (var s = 0; s < seconds; s++)
            {
                match.RunSecond();
            }
        });
        profile.Enabled = false;
        sampler.Listening = false;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"  {phase,-24} {profile[phase].TotalMilliseconds / seconds,8:F2} ms/s");
        }
        var modules = match.Host.Modules;
        // The profile is read by module index, so i has to follow the host's own module order.
        for (var i = 0; i < modules.Count; i++)
        {
            Console.WriteLine($"    {modules[i].GetType().Name,-22} fixed {profile.ModuleFixedStep(i).TotalMilliseconds / seconds,8:F2} ms/s  draw {profile.ModuleDrawing(i).TotalMilliseconds / seconds,8:F2} ms/s");
        }
        Console.WriteLine($"  library step (inside the physics module) {(match.Physics.LibraryStep.Time - library).TotalMilliseconds / seconds,8:F2} ms/s");
        Console.WriteLine($"{seconds} s of match in {total:F0} ms, {allocated / seconds:N0} B per second; sampled allocations:");
        foreach (var (type, bytes) in sampler.Largest(15))
        {
            Console.WriteLine($"    {bytes / seconds,10:N0} B/s  {type}");
        }
    }

    /// <summary>
    /// Runs the action once and returns its wall time and the bytes allocated meanwhile. Only the
    /// calling thread's allocations are counted, so work the action hands to other threads is
    /// missing from the bytes.
    /// </summary>
    private static (double Ms, long Bytes) Measure(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        action();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
