using System.Globalization;
using System.Text.Json;
using Game;
using Game.Battle;
using Game.Framework;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Soak;

/// <summary>
/// Long play on one headless host: many matches in a row, then the checks that only long play
/// can fail: no error logged, the message bus's table the same after the last match as after
/// the second, managed memory after a forced collection within 5 % between match 20 and the
/// last, and a save file that loads back exactly what the game held when it ended.
/// </summary>
/// <remarks>
/// With the game's title scene and autoplay present, the game plays itself (title, lobby,
/// battle, end screen, lobby...). Without them the runner plays the battle scene itself: it
/// waits for the end screen, takes the plain award and loads the next match.
/// </remarks>
public static class Program
{
    private const string Usage = """
        Soak: plays many matches headless on one host and checks for leaks and damage.
          --matches N        matches to play (default 200)
          --seed N           seed of the host's random numbers (default 1)
          --data-dir DIR     folder of the save file (default: a new temporary folder, removed at the end)
          --report FILE      writes the figures as JSON
          --match-seconds S  longest match in game seconds before the next is started (default 600)
          --test             test build settings (log on, test money)
        """;

    public static int Main(string[] args)
    {
        var matches = 200;
        var seed = 1;
        string? dataDir = null;
        string? reportFile = null;
        var matchSeconds = 600f;
        var test = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--matches": matches = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data-dir": dataDir = Next(); break;
                case "--report": reportFile = Next(); break;
                case "--match-seconds": matchSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--test": test = true; break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.\n{Usage}");
                    return 2;
            }
        }
        if (matches < 2)
        {
            Console.Error.WriteLine("--matches must be at least 2.");
            return 2;
        }
        var ownDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "tetherarena-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = new SoakRun(matches, seed, dataDir, matchSeconds, test).Run();
            var json = JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true });
            if (reportFile != null)
            {
                File.WriteAllText(reportFile, json);
            }
            Console.WriteLine(json);
            Console.WriteLine(result.Passed ? "SOAK PASSED" : "SOAK FAILED: " + string.Join("; ", result.Failures));
            return result.Passed ? 0 : 1;
        }
        finally
        {
            if (ownDir && Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }
}
