using Game.Framework;
using Game.Memory;
using TetherArena.Engine.Storage;

namespace TetherArena.Game.Tests.Memory;

/// <summary>
/// Two copies of the game on one data folder, in several orders (the second copy is
/// tests/SaveKiller, a game that only loads and saves): the copy that holds the folder keeps its
/// progress; the other says so in one line, ends with a non-zero status and writes nothing.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetForTests();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private Dictionary<string, string> Files() =>
        Directory.GetFiles(_dir).ToDictionary(f => Path.GetFileName(f)!, f => Path.GetFileName(f) == DataFolderLock.FileName ? string.Empty : File.ReadAllText(f));

    [Fact]
    public void A_copy_started_while_the_game_runs_refuses_in_one_line_and_the_games_progress_stands()
    {
        using (var game = new GameFixture(dataDirectory: _dir))
        {
            MemoryManager.Instance.playerMemory.Money = 900;
            var before = Files();

            using var second = SaveKillerProcess.Start(_dir, generations: 5);
            Assert.Equal(3, second.WaitForExit());
            Assert.Equal(new[] { "in-use" }, second.Lines);
            var line = Assert.Single(second.Errors);
            Assert.Contains("Another copy of TetherArena is using the data folder", line);
            Assert.Equal(before, Files());

            // The game goes on saving as before.
            MemoryManager.Instance.playerMemory.Money = 950;
            Assert.False(MemoryManager.Instance.SavePending);
        }
        using var after = new GameFixture(dataDirectory: _dir);
        Assert.Equal(950, MemoryManager.Instance.playerMemory.Money);
    }

    [Fact]
    public void A_game_started_while_another_copy_saves_shows_why_and_builds_nothing_and_the_other_copys_saves_stand()
    {
        using var first = SaveKillerProcess.Start(_dir, generations: null);
        Assert.True(first.WaitForLine("done 5"), string.Join("\n", first.Errors));
        using (var game = new GameFixture(dataDirectory: _dir))
        {
            Assert.NotNull(game.Host.Storage.FolderInUse);
            Assert.Contains("data folder is in use", game.Host.StartupProblem);
            game.Host.Start("Title");
            game.Host.Step(10);
            // No scene, no records loaded, nothing to save at the end.
            Assert.Null(game.Host.FindObjectOfType<MemoryManager>(includeInactive: true));
            Assert.Empty(game.Errors);
        }
        first.Kill();
        first.WaitForExit();
        var done = first.Done;

        using var after = new GameFixture(dataDirectory: _dir);
        var generation = SaveKiller.Program.Generation(MemoryManager.Instance.playerMemory);
        // The last finished save, or the one the kill cut short.
        Assert.InRange(generation, done[^1], done[^1] + 1);
        Assert.Empty(after.Errors);
    }

    [Fact]
    public void Two_copies_started_together_on_a_fresh_folder_lose_no_save()
    {
        for (var round = 0; round < 4; round++)
        {
            var dir = Path.Combine(_dir, "round" + round);
            using var a = SaveKillerProcess.Start(dir, generations: 40);
            using var b = SaveKillerProcess.Start(dir, generations: 40);
            var exits = new[] { a.WaitForExit(), b.WaitForExit() };
            // Either one held the folder and the other was refused, or they ran one after the other.
            Assert.All(exits, e => Assert.True(e is 0 or 3, $"exit {e}: {string.Join("\n", a.Errors.Concat(b.Errors))}"));
            Assert.Contains(0, exits);
            var last = a.Done.Concat(b.Done).Max();

            GameStatics.ResetForTests();
            using var check = new GameFixture(dataDirectory: dir);
            Assert.Equal(last, SaveKiller.Program.Generation(MemoryManager.Instance.playerMemory));
            Assert.Equal(last, SaveKiller.Program.OptionsGeneration(MemoryManager.Instance.optionMemory));
            Assert.Empty(check.Errors);
        }
    }
}
