using BenchmarkDotNet.Attributes;

namespace TetherArena.Bench.Startup;

/// <summary>
/// The whole program, from process start to its end right after the first frame of the first
/// scene is drawn in a 1920×1080 window (software rendering on the display in DISPLAY, or on a
/// virtual one), against an empty MonoGame window set up as the game's and timed the same way
/// (the floor), and the same program printing its help (the runtime's own start-up).
/// </summary>
[BenchmarkCategory("Start-up")]
[InvocationCount(1, 1)]
[WarmupCount(1)]
[IterationCount(10)]
public class StartupBenchmarks
{
    private AppProcess _app = null!;

    [GlobalSetup]
    public void Setup() => _app = new AppProcess();

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark(Baseline = true, Description = "process: empty MonoGame window to its first frame, 1920x1080 (floor)")]
    public void EmptyWindow() => _app.LaunchFloor("empty");

    [Benchmark(Description = "process: --help (runtime start, no window)")]
    public void Help() => _app.Launch("--help");

    [Benchmark(Description = "process: start to first drawn title frame, 1920x1080")]
    public void FirstFrame() => _app.Launch("--frames 1 --size 1920x1080 --seed 1");
}
