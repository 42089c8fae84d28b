using Game.Battle;
using Game.Replays;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Game.Tests.Replays;

/// <summary>
/// Replays compressed aside and written into the folder later keep what the folder promised
/// when it wrote them at once: every replay on disk and read back bit for bit, in order, the
/// newest 30 and the pinned kept, a name of its own each, a failure told in the log, nothing
/// lost when the run ends right after a match.
/// </summary>
public sealed class ReplayWritesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tetherarena-writes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static Replay At(int minute, int frames = 40)
    {
        var replay = ReplaySamples.Make(frames, minute + 1);
        replay.Header.PlayedAt = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc).AddMinutes(minute);
        return replay;
    }

    [Fact]
    public void Replays_on_their_way_are_listed_in_order_and_the_folder_keeps_the_newest_and_the_pinned()
    {
        var folder = new ReplayFolder(Path.Combine(_root, ReplayFolder.FolderName));
        var log = new Log();
        var pinned = ReplayFolder.Pin(folder.Keep(At(0)));
        var replays = Enumerable.Range(1, ReplayFolder.KeepCount + 5).Select(m => At(m)).ToList();
        var writes = replays.Select(r => folder.KeepLater(r, null, log)).ToList();
        var listed = folder.List();
        Assert.Equal(0, log.ErrorCount);
        Assert.All(writes, w => Assert.False(w.Failed));
        // The newest 30 (newest first), then the pinned one, older than all.
        Assert.Equal(writes.Skip(5).Reverse().Select(w => w.File).Append(pinned), listed);
        foreach (var (replay, write) in replays.Zip(writes).Skip(5))
        {
            ReplayFormatTests.AssertSame(replay, ReplayFile.Read(write.File));
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_replay_on_its_way_keeps_its_name_from_the_next_one_of_the_same_moment()
    {
        var folder = new ReplayFolder(Path.Combine(_root, ReplayFolder.FolderName));
        var log = new Log();
        var first = folder.KeepLater(At(3), null, log);
        var name = ReplayFolder.NameOf(At(3));
        // Not on disk yet, but given.
        Assert.Equal(name + "-2", folder.FreeName(name));
        var second = folder.KeepLater(At(3, frames: 90), null, log);
        Assert.NotEqual(first.File, second.File);
        Assert.Equal(2, folder.List().Count);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(90, ReplayFile.Read(second.File).Frames.Count);
        Assert.Equal(40, ReplayFile.Read(first.File).Frames.Count);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_is_told_in_the_log_and_the_folder_goes_on()
    {
        // A file where the folder should be: the folder cannot be made.
        Directory.CreateDirectory(_root);
        var blocked = Path.Combine(_root, ReplayFolder.FolderName);
        File.WriteAllText(blocked, "not a folder");
        var folder = new ReplayFolder(blocked);
        var log = new Log();
        var write = folder.KeepLater(At(1), null, log);
        Assert.Empty(folder.List());
        Assert.True(write.Failed);
        Assert.Equal(1, log.ErrorCount);
        Assert.StartsWith("Replay not kept: ", log.LastError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_ends_right_after_a_match_leaves_its_replay_on_disk()
    {
        var folder = new ReplayFolder(Path.Combine(_root, ReplayFolder.FolderName));
        ReplayRecorder recorder;
        using (var game = new GameFixture(seed: 31))
        {
            game.Host.SetService(ReplayTests.Small);
            recorder = ReplayRecorder.Attach(game.Host, folder);
            game.Host.Start(BattleContent.SceneName);
            game.Host.Step(120);
            Assert.Empty(game.Errors);
        }
        // The run's end kept the match still open, and waited for its file.
        var file = Assert.Single(Directory.GetFiles(folder.Path, "*" + ReplayFile.Extension));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        ReplayFormatTests.AssertSame(recorder.Last!, ReplayFile.Read(file));
        Assert.Equal(file, recorder.LastFile);
    }
}
