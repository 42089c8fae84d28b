/*
 * Kills a saving child process again and again and checks that each later load finds records a
 * finished or interrupted save could have left. RunLane gives every lane its own directory, lets a
 * first child finish one save, then repeats Run with a kill and works out from the child's output
 * which generations the next load may find. Run starts the child and collects its "loaded",
 * "begin" and "done" lines in a Life. When the lanes are done, the test loads each directory once
 * more in its own process, against the sets the lane left in its LaneResult.
 */
using System.Diagnostics;
using Game.Memory;
using TetherArena.Engine.Storage;
using Xunit.Abstractions;

namespace TetherArena.Game.Tests;

/// <summary>
/// The game's saving, killed at random moments in a child process (tests/SaveKiller): every
/// load afterwards finds the records of the last finished save or of the one that was cut
/// short, never a damaged file, never a first run.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// Eight lanes of 25 kills make the 200 in the test's name, and the final count is checked
    /// against this product.
    /// </summary>
    private const int Lanes = 8;
    private const int KillsPerLane = 25;

    private readonly ITestOutputHelper _output;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tetherarena-kill-" + Guid.NewGuid().ToString("N"));

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Saves_killed_at_random_moments_two_hundred_times_always_load_the_old_or_the_new_records()
    {
        var results = new LaneResult[Lanes];
        // Each lane writes only its own slot of the array and its own directory, so the lanes need
        // no lock between them.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => results[lane] = RunLane(lane));

        // RunLane returns a failure as text instead of throwing, so the lane's own account is what
        // the test reports.
        foreach (var r in results)
        {
            Assert.True(r.Failure == null, r.Failure);
        }
        // The last load of every lane, in this process, through the game's own loading.
        var loadsHeld = results.Sum(r => r.LoadsChecked);
        // MemoryManager.Instance is static, so the directories are loaded one after another, each
        // in a fixture of its own.
        foreach (var r in results)
        {
            using var game = new GameFixture(dataDirectory: r.Directory);
            var manager = MemoryManager.Instance;
            var p = SaveKiller.Program.Generation(manager.playerMemory);
            var o = SaveKiller.Program.OptionsGeneration(manager.optionMemory);
            Assert.Contains(p, r.AllowedPlayer);
            Assert.Contains(o, r.AllowedOptions);
            Assert.True(o <= p);
            // The text says that the save does not exist; logging it would mean that the load took
            // the lane for a first run.
            Assert.DoesNotContain(game.Messages, m => m.Message == "存档不存在");
            Assert.Empty(game.Errors);
            Assert.Empty(Directory.GetFiles(r.Directory, "*" + KeyValueStore.UnreadableSuffix + "*"));
            Assert.DoesNotContain(game.Host.Storage.Keys, k => k.Contains(".damaged-", StringComparison.Ordinal));
            loadsHeld++;
        }
        var kills = results.Sum(r => r.Kills);
        Assert.Equal(Lanes * KillsPerLane, kills);
        _output.WriteLine($"kills {kills} (during start-up and load {results.Sum(r => r.KillsAtStart)}, during a save {results.Sum(r => r.KillsInSave)}), " +
            $"saves finished {results.Sum(r => r.SavesDone)}, loads held {loadsHeld}");
    }

    private LaneResult RunLane(int lane)
    {
        var result = new LaneResult { Directory = Path.Combine(_root, "lane" + lane) };
        // A fixed seed for each lane repeats the same choices and delays, though where a kill
        // lands still depends on the machine's timing.
        var random = new Random(20261222 + lane);
        // A first life that finishes: from now on every load must find saved records.
        var first = Run(result.Directory, generations: 1, killAfter: null);
        // Exactly one finished save is needed, because its number starts both allowed sets.
        if (first.ExitCode != 0 || first.Done.Count != 1)
        {
            result.Failure = $"lane {lane}: the first run failed: {first.Describe()}";
            return result;
        }
        result.AllowedPlayer = new HashSet<int> { first.Done[^1] };
        result.AllowedOptions = new HashSet<int> { first.Done[^1] };
        for (var i = 0; i < KillsPerLane; i++)
        {
            // A third of the kills strike while the runtime starts and the records load, the
            // rest once saving is under way.
            var atStart = random.Next(3) == 0;
            // Milliseconds, with the upper bound left out: 0 to 199 from the process start, or 0
            // to 39 from the reported load. A start kill can still land after a quick load, so the
            // counters go by what the child reported, not by this choice.
            var delay = atStart ? random.Next(0, 200) : random.Next(0, 40);
            var life = Run(result.Directory, generations: null, killAfter: (atStart, delay));
            result.Kills++;
            if (life.Loaded is { } loaded)
            {
                result.LoadsChecked++;
                // A generation saves the player record, then the options record: the options
                // may lag behind the player by the save that was cut short, never lead.
                if (loaded.FirstRun || loaded.Errors != 0 || loaded.Backups != 0
                    || !result.AllowedPlayer.Contains(loaded.Player) || !result.AllowedOptions.Contains(loaded.Options) || loaded.Options > loaded.Player)
                {
                    result.Failure = $"lane {lane}, kill {i}: the load found {loaded} where player generations {string.Join(",", result.AllowedPlayer)} " +
                        $"and options generations {string.Join(",", result.AllowedOptions)} were allowed; {life.Describe()}";
                    return result;
                }
                var done = life.Done.Count > 0;
                // Works out what the next load may find. Loaded 7, done 8 and 9, begun 10 gives
                // {9, 10}; loaded 7 with 8 begun and none done gives {7, 8}. With no finished save
                // each set starts from its own loaded value, since the options may be behind the
                // player.
                result.AllowedPlayer = new HashSet<int> { done ? life.Done[^1] : loaded.Player };
                result.AllowedOptions = new HashSet<int> { done ? life.Done[^1] : loaded.Options };
                if (life.Begun.Count > life.Done.Count)
                {
                    result.AllowedPlayer.Add(life.Begun[^1]);
                    result.AllowedOptions.Add(life.Begun[^1]);
                }
                result.SavesDone += life.Done.Count;
                result.KillsInSave += life.Begun.Count > life.Done.Count ? 1 : 0;
            }
            else
            {
                // Killed before its load was reported: nothing was written, the same records stand.
                result.KillsAtStart++;
            }
            // A killed process does not exit with 0, so 0 means that the child stopped before the
            // kill. Text on its error stream fails the lane too.
            if (life.ExitCode == 0 || life.Error.Length > 0)
            {
                result.Failure = $"lane {lane}, kill {i}: the child ended by itself or complained: {life.Describe()}";
                return result;
            }
        }
        return result;
    }

    /// <summary>
    /// Runs one child and returns what it reported. With killAfter null it waits for the child to
    /// end by itself, so the caller then gives a number of generations.
    /// </summary>
    private static Life Run(string dataDirectory, int? generations, (bool AtStart, int DelayMs)? killAfter)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SaveKiller.exe" : "SaveKiller");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dataDirectory);
        start.ArgumentList.Add(GameFixture.RepositoryContent);
        if (generations is { } g)
        {
            start.ArgumentList.Add(g.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var life = new Life();
        // Declared before the process and so disposed after it, which keeps the event usable for
        // as long as the process object is.
        using var loaded = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            // The output and error callbacks can run on different threads, and both change the
            // same Life.
            lock (life)
            {
                life.Read(e.Data);
            }
            // Signalled only after Read has stored the report, so a kill timed from here leaves a
            // Life with Loaded set.
            if (e.Data.StartsWith("loaded ", StringComparison.Ordinal))
            {
                loaded.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (life)
                {
                    life.Error += e.Data + "\n";
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (killAfter is { } kill)
        {
            if (!kill.AtStart)
            {
                // Waits 20 seconds at most. After that the kill goes ahead, and a life with no
                // reported load counts as killed at the start.
                loaded.Wait(TimeSpan.FromSeconds(20));
            }
            Thread.Sleep(kill.DelayMs);
            // A child that has already ended may make Kill throw; the exit code read below then
            // tells RunLane about it.
            try
            {
                // SIGKILL: no handler, no flush, no destruction step runs.
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }
        // Also waits for the end of both output streams.
        process.WaitForExit();
        // Both streams have ended by now, so no callback changes the Life any more and the caller
        // reads it without the lock.
        life.ExitCode = process.ExitCode;
        return life;
    }

    private sealed class LaneResult
    {
        public string Directory = string.Empty;
        public HashSet<int> AllowedPlayer = new();
        public HashSet<int> AllowedOptions = new();
        public int Kills;
        public int KillsAtStart;
        public int KillsInSave;
        public int SavesDone;
        public int LoadsChecked;
        public string? Failure;
    }

    private sealed record LoadReport(int Player, int Options, bool FirstRun, int Errors, int Backups);

    private sealed class Life
    {
        public LoadReport? Loaded;
        public List<int> Begun = new();
        public List<int> Done = new();
        public string Error = string.Empty;
        public int ExitCode;

        /// <summary>
        /// Takes one line of the child's output: "loaded 7 6 False 0 0" means player 7, options 6,
        /// no first run, no errors, no backups. Lines with another first word are ignored.
        /// </summary>
        public void Read(string line)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "loaded":
                    Loaded = new LoadReport(int.Parse(parts[1]), int.Parse(parts[2]), bool.Parse(parts[3]), int.Parse(parts[4]), int.Parse(parts[5]));
                    break;
                case "begin":
                    Begun.Add(int.Parse(parts[1]));
                    break;
                case "done":
                    Done.Add(int.Parse(parts[1]));
                    break;
            }
        }

        public string Describe() => $"exit {ExitCode}, loaded {Loaded}, begun {Begun.Count}, done {Done.Count}, errors: {Error}";
    }
}
