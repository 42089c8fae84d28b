using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Framework;
using Game.Replays;
using TetherArena.Engine;
using TetherArena.Engine.Content;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Storage;

namespace TetherArena.Bench.Floor;

/// <summary>
/// <c>-- replay FILE [times]</c>: re-simulates a recorded match from its start to its report,
/// drawing off, as <c>--headless --replay</c> does and as a viewer's seek does, several times
/// in one process: the first run pays the runtime's start (code compiled as it is first met),
/// the later ones are what a seek costs in a viewer already running. Each run prints its set-up
/// (host and battle built), its play, the library's step inside the play, and the frames.
/// </summary>
internal static class ReplaySeek
{
    public static void Run(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var file = args[1];
        var times = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        var replay = ReplayFile.Read(file);
        Console.WriteLine($"Replay {Path.GetFileName(file)}: {replay.Seconds:0.0} s of play, {replay.ReportFrames} frames, seed {replay.Header.Seed}");
        for (var run = 1; run <= times; run++)
        {
            GameStatics.ResetForTests();
            var watch = Stopwatch.StartNew();
            using var host = new HeadlessHost(new HostSettings
            {
                Seed = replay.Header.Seed,
                ContentRoot = ContentStore.Locate(),
                Drawing = false,
            }, new KeyValueStore());
            GameRegistry.RegisterAll(host);
            var player = ReplayPlayer.Start(host, replay);
            var setUp = watch.Elapsed;
            var library = host.Module<PhysicsWorld>().LibraryStep.Time;
            player.PlayToEnd();
            var total = watch.Elapsed;
            var play = total - setUp;
            var step = host.Module<PhysicsWorld>().LibraryStep.Time - library;
            Console.WriteLine($"  run {run}: set-up {setUp.TotalMilliseconds,6:F0} ms, play {play.TotalMilliseconds,6:F0} ms ({player.FramesPlayed} frames, {play.TotalMilliseconds * 1000 / player.FramesPlayed:F1} us a frame), library step {step.TotalMilliseconds,6:F0} ms, play / library {play / step:F2}, whole {total.TotalMilliseconds:F0} ms");
            host.Shutdown();
            Runtime.Detach(host);
        }
        GameStatics.ResetForTests();
    }
}
