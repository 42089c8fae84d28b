using BenchmarkDotNet.Running;

namespace TetherArena.Bench;

/// <summary>
/// Runs the suites chosen on the command line (<c>--filter '*'</c> for all of them), with the
/// memory diagnoser and ratio columns of <see cref="BenchConfig"/>.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            Probe.Run(args);
            return;
        }
        if (args.Length > 1 && args[0] == "replay")
        {
            Floor.ReplaySeek.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "floor")
        {
            Floor.FloorBench.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, new BenchConfig());
    }
}
