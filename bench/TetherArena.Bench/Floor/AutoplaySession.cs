using System.Diagnostics;
using Game;
using Game.Autoplay;
using Game.Battle;
using Game.Diagnostics;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Content;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Floor;

/// <summary>
/// A whole run as a player makes it: the title, the lobby, a match, the award, the lobby again,
/// for a number of matches, played by the game's automatic pilot on the headless host with the
/// game's own content, counts and map (times a scale). Every frame is timed around the host's
/// step, next to the physics library's own step inside it and the pilot's work, with the bytes
/// each allocated. The same seed plays the same session in every run and process.
/// </summary>
internal sealed class AutoplaySession
{
    public AutoplaySession(int matches, int scale, bool drawing, int seed)
    {
        Matches = matches;
        Scale = scale;
        Drawing = drawing;
        Seed = seed;
    }

    public int Matches { get; }

    public int Scale { get; }

    public bool Drawing { get; }

    public int Seed { get; }

    /// <summary>Listens to the runtime's allocation samples during the steady frames of the matches (a rough map of what allocates).</summary>
    public AllocationSampler? Sampler { get; set; }

    /// <summary>Given every frame's draw list digest, in order, when set (<see cref="DrawListDigest"/>).</summary>
    public Action<ulong>? FrameDigest { get; set; }

    /// <summary>The game's own counts and map from its battle settings, the counts times the scale and the map grown by its root so the density stays.</summary>
    public BattleOverrides Options()
    {
        var content = new ContentStore(ContentStore.Locate());
        var settings = BattleSceneSettings.Parse(content.LoadText(BattleSceneSettings.ResourcePath));
        var size = (settings.MapMax - settings.MapMin) * MathF.Sqrt(Scale);
        return new BattleOverrides
        {
            Monsters = settings.MonsterCount * Scale,
            Bots = settings.AiRoleCount * Scale,
            MapWidth = size.X,
            MapHeight = size.Y,
        };
    }

    /// <summary>Plays the session once; every frame's sample, in order.</summary>
    public List<FrameSample> Play()
    {
        GameStatics.ResetForTests();
        var data = Path.Combine(Path.GetTempPath(), "tetherarena-floor-" + Guid.NewGuid().ToString("N"));
        var samples = new List<FrameSample>(Matches * 8000);
        var host = new HeadlessHost(new HostSettings
        {
            Seed = Seed,
            ContentRoot = ContentStore.Locate(),
            DataDirectory = data,
            Drawing = Drawing,
        });
        try
        {
            host.SetService(Options());
            // The headless host's sound device keeps every play for tests to read; nothing reads
            // them here, and the window plays its sounds instead of keeping them.
            if (host.Module<AudioModule>().Recording is { } recording)
            {
                recording.RecordLimit = 0;
            }
            GameRegistry.RegisterAll(host);
            var recorder = MatchRecorder.Attach(host, Matches);
            var pilot = Pilot.Attach(host);
            host.Start("Title");
            var physics = host.Module<PhysicsWorld>();
            long matchStartFrame = 0;
            var match = 0;
            while (!host.QuitRequested && !host.IsShutDown)
            {
                var libTicks = physics.LibraryStep.Time.Ticks;
                var libBytes = physics.LibraryStep.Bytes;
                var shapeBytes = physics.LibraryShapes.Bytes;
                var pilotTicks = pilot.Cost.Time.Ticks;
                var pilotBytes = pilot.Cost.Bytes;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var frameTicks = Stopwatch.GetElapsedTime(start).Ticks;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                FrameDigest?.Invoke(DrawListDigest.Of(host.DrawList));
                var inMatch = host.Scenes.Active.Name == BattleContent.SceneName;
                if (inMatch && match == 0)
                {
                    match = recorder.MatchesDone + 1;
                    matchStartFrame = host.Time.FrameCount;
                }
                else if (!inMatch)
                {
                    match = 0;
                }
                if (Sampler != null)
                {
                    Sampler.Listening = match > 0 && host.Time.FrameCount - matchStartFrame >= 60;
                }
                samples.Add(new FrameSample(
                    frameTicks,
                    physics.LibraryStep.Time.Ticks - libTicks,
                    pilot.Cost.Time.Ticks - pilotTicks,
                    frameBytes,
                    physics.LibraryStep.Bytes - libBytes,
                    pilot.Cost.Bytes - pilotBytes,
                    physics.LibraryShapes.Bytes - shapeBytes,
                    match,
                    match == 0 ? -1 : (int)((host.Time.FrameCount - matchStartFrame) / 60)));
                if (samples.Count > Matches * 200_000)
                {
                    throw new InvalidOperationException("The session did not end: the pilot is stuck.");
                }
            }
            if (host.Log.ErrorCount > 0)
            {
                throw new InvalidOperationException($"The session logged {host.Log.ErrorCount} error(s).");
            }
            return samples;
        }
        finally
        {
            host.Dispose();
            Runtime.Detach(host);
            GameStatics.ResetForTests();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
