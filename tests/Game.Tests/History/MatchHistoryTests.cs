/*
 * Plays short seeded battles and checks what they leave on disk: a history line per match whose
 * award is taken, and a replay file per battle left. MatchHistory and ReplayRecorder are attached
 * to the host before the battle scene starts, and so are the BattleOverrides that keep the matches
 * small. The history tests then read the lines back through Read, some after damaging the file on
 * purpose. The last test joins both halves by finding a line's replay by name in the folder.
 */
using Game.Battle;
using Game.History;
using Game.Replays;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Game.Tests.History;

/// <summary>The history beside the save: a line per award taken; damaged lines skipped with a warning. And the replays folder's room.</summary>
public sealed class MatchHistoryTests
{
    [Fact]
    public void Taking_the_award_appends_the_match_and_damaged_lines_are_skipped_with_a_warning()
    {
        using var game = new GameFixture(seed: 12);
        var host = game.Host;
        host.SetService(new BattleOverrides { Monsters = 30, Bots = 3, MapWidth = 70 });
        var history = MatchHistory.Attach(host)!;
        host.Start(BattleContent.SceneName);
        // At most 4000 frames of 1/60 s are played, about 67 s, which is also the upper bound for
        // the survival below. The loop leaves early once the match is over, and HasShown then
        // proves that it ended.
        for (var i = 0; i < 4000 && !MatchReport.IsOver(host); i++)
        {
            DeterminismTests.ScriptInput(host.Input, i);
            host.RunFrame(1f / 60f);
        }
        var view = host.Scenes.FindObjectOfType<global::Game.Views.GameOverView>()!;
        Assert.True(view.HasShown);
        var stats = GameManager.Instance.playerController!.Statistics;
        view.TakeAwardButton!.OnClick.Invoke();
        // A second press is no second match.
        view.MultipleAwardButton!.OnClick.Invoke();

        var entry = Assert.Single(history.Read());
        // The multiple of 1 belongs to the first button, so the later press neither added a line
        // nor changed this one.
        Assert.Equal((view.Rank, view.Award, 1, stats.BeatenBy, stats.MaxLevel), (entry.Rank, entry.Award, entry.Multiple, entry.BeatenBy, entry.TopLevel));
        Assert.Equal(global::Game.Memory.PlayerMemory.FirstRoleID, entry.Fighter);
        Assert.InRange(entry.Survival, 1, 4000 / 60.0);

        var good = File.ReadAllLines(history.Path)[0];
        // Between two good lines stand one cut short, one that is not JSON and one without any
        // values: two entries and three warnings. The empty last line gives neither.
        File.WriteAllLines(history.Path, new[] { good, "{\"date\":\"2026-", "not json at all", "{}", good, "" });
        Assert.Equal(2, history.Read().Count);
        Assert.Equal(3, game.Messages.Count(m => m.Kind == LogKind.Warning && m.Message.Contains("is damaged and skipped", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("\"rank\":0")]
    [InlineData("\"award\":-100000")]
    [InlineData("\"multiple\":0")]
    [InlineData("\"multiple\":999")]
    [InlineData("\"survival\":-30")]
    [InlineData("\"topLevel\":0")]
    public void A_line_with_a_value_no_match_gives_is_damaged_and_skipped(string bad)
    {
        using var game = new GameFixture(seed: 12);
        var history = MatchHistory.Attach(game.Host)!;
        const string Good = "{\"date\":\"2026-12-24T10:40:54Z\",\"fighter\":\"0002\",\"weapon\":\"0000\",\"rank\":2,\"award\":80,\"multiple\":1,\"survival\":61.2,\"topLevel\":5,\"beatenBy\":null,\"replay\":null}";
        // The name is cut up to and including its colon, such as "rank": with its quotes, and the
        // pattern swaps everything from there to the next comma or brace, so "rank":2 becomes
        // "rank":0.
        var name = bad[..(bad.IndexOf(':') + 1)];
        var damaged = System.Text.RegularExpressions.Regex.Replace(Good, System.Text.RegularExpressions.Regex.Escape(name) + "[^,}]*", bad);
        // Guards the test itself: a misspelt name would replace nothing and leave two good lines.
        Assert.NotEqual(Good, damaged);
        File.WriteAllLines(history.Path, new[] { Good, damaged });

        var entry = Assert.Single(history.Read());
        Assert.Equal(2, entry.Rank);
        Assert.Single(game.Messages, m => m.Kind == LogKind.Warning && m.Message.Contains("line 2 of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_won_matchs_survival_ends_with_the_victory_not_when_the_award_is_taken()
    {
        using var game = new GameFixture(seed: 12);
        var host = game.Host;
        host.SetService(new BattleOverrides { Monsters = 30, Bots = 1, MapWidth = 70 });
        var history = MatchHistory.Attach(host)!;
        host.Start(BattleContent.SceneName);
        // Two seconds of the match.
        host.Step(120);
        // The last bot goes: the player wins at once.
        var bot = PoolManager.Instance.GetSortedRoleList().Single(r => r != GameManager.Instance.playerController);
        // With one bot in the match, releasing it leaves only the player, and the end screen shows
        // without a further step.
        PoolManager.Instance.ReleaseRole(bot);
        var view = host.Scenes.FindObjectOfType<global::Game.Views.GameOverView>()!;
        Assert.True(view.HasShown);
        // The player looks at the end screen for 20 s before taking the award.
        host.Step(1200);
        view.TakeAwardButton!.OnClick.Invoke();

        var entry = Assert.Single(history.Read());
        Assert.Equal(1, entry.Rank);
        // The match lasted 120 frames, 2 s; counted up to the award it would be about 22 s and
        // fall outside this range.
        Assert.InRange(entry.Survival, 1.5, 2.5);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_thirty_and_every_pinned_one()
    {
        var folder = new ReplayFolder(Path.Combine(Path.GetTempPath(), "tetherarena-replayfolder-" + Guid.NewGuid().ToString("N")));
        try
        {
            // Match(n) is played n minutes after this moment, so a higher n is always the newer
            // replay. Each has a single frame, enough to read back.
            var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            Replay Match(int n) => new() { Header = new ReplayHeader { PlayedAt = start.AddMinutes(n), RandomState = new uint[] { 1, 2, 3, 4 } }, Frames = { new ReplayFrame(0.02f, default, ReplayFrameFlags.None) } };
            // Pinning gives the file a new path, so the returned one must be used from here on.
            // Match 0 is the oldest and would be the first to go if it were not pinned.
            var first = ReplayFolder.Pin(folder.Keep(Match(0)));
            for (var n = 1; n <= 35; n++)
            {
                folder.Keep(Match(n));
            }
            var kept = folder.List();
            // Of the 35 unpinned replays the oldest five are dropped, leaving 30, and the pinned
            // one does not count towards that limit: 31 in all.
            Assert.Equal(31, kept.Count);
            Assert.Contains(first, kept);
            Assert.Equal(30, kept.Count(f => !ReplayFolder.IsPinned(f)));
            // The newest stay.
            Assert.Equal(ReplayFolder.NameOf(Match(35)), Path.GetFileNameWithoutExtension(kept[0]));
            // The pinned file is still readable, not merely listed.
            Assert.Single(ReplayFile.Read(first).Frames);
        }
        finally
        {
            if (Directory.Exists(folder.Path))
            {
                Directory.Delete(folder.Path, recursive: true);
            }
        }
    }

    [Fact]
    public void A_history_lines_replay_name_finds_its_own_file_when_two_matches_share_a_moment_and_after_a_pin()
    {
        using var game = new GameFixture(seed: 12);
        var host = game.Host;
        host.SetService(new BattleOverrides { Monsters = 30, Bots = 3, MapWidth = 70 });
        var folder = new ReplayFolder(Path.Combine(game.DataDirectory, ReplayFolder.FolderName));
        var recorder = ReplayRecorder.Attach(host, folder);
        // Both matches are noted as played in the same millisecond.
        var moment = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        // With the clock held still, the time alone cannot tell the two replays apart; their names
        // must differ in some other way.
        recorder.UtcNow = () => moment;
        host.Start(BattleContent.SceneName);
        var names = new List<string>();
        var files = new List<string>();
        for (var match = 0; match < 2; match++)
        {
            host.Step(20);
            // The name must be read while the match is running, since it is the current
            // recording's.
            names.Add(recorder.CurrentName!);
            // Leaving the battle keeps its replay.
            global::Game.Views.Loading.Instance.LoadScene(match == 0 ? BattleContent.SceneName : global::Game.Views.Login.LobbySceneName);
            // The change of scene takes some frames. Once "Loading" is active the battle has been
            // left and LastFile is its replay; waiting for "Loading" to end then puts the next
            // round in the new battle.
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name == "Loading", 60));
            files.Add(recorder.LastFile!);
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name != "Loading", 600));
        }
        Assert.NotEqual(names[0], names[1]);
        Assert.NotEqual(files[0], files[1]);
        // The kept file of a line naming that replay, as the lobby's list and chart find it.
        string? FileOf(string? name) => HistoryReplays.FilesOf(new[] { new MatchHistoryEntry { Replay = name } }, folder.List())[0];
        // Each name must lead to its own file, in the same order, although both matches share
        // their moment.
        Assert.Equal(files, names.Select(FileOf));

        var pinned = ReplayFolder.Pin(files[0]);
        // The history line keeps the name it was written with, so the lookup has to find the
        // pinned file under the unpinned name.
        Assert.Equal(pinned, FileOf(names[0]));
        Assert.Equal(files[1], FileOf(names[1]));
        // A line with no replay, a damaged name, a replay gone.
        File.Delete(files[1]);
        // The file of names[0] still exists, so its two altered forms fail because the name must
        // match exactly, with no path or extension. The last name is well formed but its file was
        // just deleted.
        foreach (var name in new[] { null, "", "../" + names[0], names[0] + ".replay", names[1] })
        {
            Assert.Null(FileOf(name));
        }
        Assert.Empty(game.Errors);
    }
}
