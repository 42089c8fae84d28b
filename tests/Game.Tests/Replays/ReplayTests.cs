using Game.Battle;
using Game.Replays;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;
using Game.Memory;

namespace TetherArena.Game.Tests.Replays;

/// <summary>
/// A match played with scripted hands at the window's uneven frame steps is recorded, written,
/// read back and replayed on a fresh host: the replay ends where the match ended.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tetherarena-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    internal static readonly BattleOverrides Small = new() { Monsters = 30, Bots = 3, MapWidth = 70 };

    /// <summary>Plays a seeded match by the scripted hands until it is over (and a little after) or the frames run out; its report and replay.</summary>
    /// <param name="before">Frames of an earlier match in the same run, from the lobby (0: the run starts in the recorded match).</param>
    /// <param name="arena">The arena size the lobby holds (its bots then come from it, not from <see cref="Small"/>).</param>
    /// <param name="hands">What the hands do at each frame of the match (the scripted keys when none).</param>
    /// <param name="atEnd">Looks at the host when the last frame has run, before the report.</param>
    private (string Report, Replay Replay, string? File) PlayOriginal(int seed, int stepsSeed, int frames = 2400, int before = 0, ArenaSize arena = ArenaSize.Normal, Action<HeadlessHost, int>? hands = null, Action<HeadlessHost>? atEnd = null) =>
        PlayOriginal(_folder, seed, stepsSeed, frames, before, arena, hands, atEnd);

    /// <inheritdoc cref="PlayOriginal(int, int, int, int, ArenaSize, Action{HeadlessHost, int}?, Action{HeadlessHost}?)"/>
    internal static (string Report, Replay Replay, string? File) PlayOriginal(string folder, int seed, int stepsSeed, int frames = 2400, int before = 0, ArenaSize arena = ArenaSize.Normal, Action<HeadlessHost, int>? hands = null, Action<HeadlessHost>? atEnd = null)
    {
        using var game = new GameFixture(seed: seed);
        var host = game.Host;
        host.SetService(arena == ArenaSize.Normal ? Small : Small with { Bots = null });
        global::Game.Memory.MemoryManager.Instance.optionMemory.arenaSize = arena;
        var recorder = ReplayRecorder.Attach(host, new ReplayFolder(folder));
        if (before > 0)
        {
            host.Start(global::Game.Views.Login.LobbySceneName);
            host.Step(30);
            global::Game.Views.Loading.Instance.LoadScene(BattleContent.SceneName);
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name == BattleContent.SceneName, 600));
            for (var i = 0; i < before; i++)
            {
                DeterminismTests.ScriptInput(host.Input, i);
                host.RunFrame(1f / 50f);
            }
            global::Game.Views.Loading.Instance.LoadScene(BattleContent.SceneName);
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name == "Loading", 60));
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name == BattleContent.SceneName, 600));
        }
        else
        {
            host.Start(BattleContent.SceneName);
        }
        var steps = stepsSeed == 0 ? Enumerable.Repeat(1f / 60f, frames).ToArray() : DeterminismTests.FrameSteps(stepsSeed, frames);
        double startedAt = 0;
        var overAt = -1;
        for (var i = 0; i < frames && (overAt < 0 || i < overAt + 30); i++)
        {
            if (hands != null)
            {
                hands(host, i);
            }
            else
            {
                DeterminismTests.ScriptInput(host.Input, i);
            }
            host.RunFrame(steps[i]);
            if (i == 0)
            {
                startedAt = host.Time.FixedTime;
            }
            if (overAt < 0 && MatchReport.IsOver(host))
            {
                overAt = i;
            }
        }
        Assert.Empty(game.Errors);
        atEnd?.Invoke(host);
        var report = MatchReport.FromHost(host, seed, startedAt).ToJson();
        recorder.NoteReport(report);
        return (report, recorder.Last!, recorder.LastFile);
    }

    private static string Replayed(int seed, Replay replay)
    {
        using var game = new GameFixture(seed: 999);
        var player = ReplayPlayer.Start(game.Host, replay);
        player.PlayToEnd();
        Assert.Empty(game.Errors);
        return MatchReport.FromHost(game.Host, seed, player.StartedAt).ToJson();
    }

    [Theory]
    [InlineData(11, 0, 0)]
    [InlineData(12, 3, 0)]
    [InlineData(13, 4, 900)]
    public void A_replayed_match_writes_the_report_of_the_original(int seed, int stepsSeed, int before)
    {
        var (report, replay, file) = PlayOriginal(seed, stepsSeed, before: before);
        // Something to compare: fighters were beaten on the way.
        Assert.Contains("\"beatenAt\":", report.Replace("\"beatenAt\":null", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.NotNull(file);
        var read = ReplayFile.Read(file!);
        Assert.Equal(report, Replayed(seed, read));
    }

    [Theory]
    [InlineData("Escape", "Escape")]
    [InlineData("back button", "cancel")]
    [InlineData("gear", "Escape")]
    [InlineData("gear", "back")]
    public void A_question_opened_and_answered_mid_match_replays_to_the_original_report(string opener, string closer)
    {
        // The question comes and goes in the middle of a frame (a key or a press is taken in the
        // frame's input); the replay holds whole frames. Twice for a while, once for a frame.
        var questions = new[] { (Open: 230, Close: 290), (Open: 520, Close: 522), (Open: 800, Close: 860) };
        // The game's random numbers after each frame: what every frame of the match drew.
        var drawn = new List<string>();
        // Every fighter's and monster's place, to the bit, when the match ended.
        string? endState = null;
        var (report, replay, _) = PlayOriginal(14, 3, atEnd: _ => endState = DeterminismTests.StateHash().Hash, hands: (host, i) =>
        {
            if (i > 0)
            {
                drawn.Add(string.Join(",", host.Random.GetState()));
            }
            var input = host.Input;
            var q = questions.FirstOrDefault(q => i >= q.Open - 1 && i <= q.Close + 1);
            if (q == default)
            {
                DeterminismTests.ScriptInput(input, i);
                return;
            }
            // Around the question the hands do nothing but open and answer it.
            input.BeginFrame();
            foreach (var key in new[] { Key.Left, Key.Up, Key.Right, Key.Down })
            {
                input.KeyUp(key);
            }
            if (i == q.Open - 1 || i == q.Close - 1)
            {
                Assert.True(i != q.Open - 1 == host.IsGameHeld, $"frame {i}: held {host.IsGameHeld}, over {MatchReport.IsOver(host)}");
                Act(host, i == q.Open - 1 ? opener : closer, TouchPhase.Began);
            }
            else if (i == q.Open || i == q.Close)
            {
                Act(host, i == q.Open ? opener : closer, TouchPhase.Ended);
            }
            else
            {
                input.ClearTouches();
            }
        });
        Assert.Contains(replay.Frames, f => f.Has(ReplayFrameFlags.Held));
        var read = ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(replay)));
        using var game = new GameFixture(seed: 999);
        var player = ReplayPlayer.Start(game.Host, read);
        // Each frame drew what the original's did (a bot under the question steered in the same
        // frames), every body ends where it stood, and the report is the original's.
        for (var i = 0; i < drawn.Count && player.Step(); i++)
        {
            Assert.True(drawn[i] == string.Join(",", game.Host.Random.GetState()), $"frame {i} drew otherwise ({(read.Frames[i].Has(ReplayFrameFlags.Held) ? "held" : "not held")})");
        }
        player.PlayToEnd();
        Assert.Empty(game.Errors);
        Assert.Equal(endState, DeterminismTests.StateHash().Hash);
        Assert.Equal(report, MatchReport.FromHost(game.Host, 14, player.StartedAt).ToJson());
    }

    // A question's opener or answer: Escape as the press ends, or a finger on its button.
    private static void Act(HeadlessHost host, string how, TouchPhase phase)
    {
        if (how == "Escape")
        {
            if (phase == TouchPhase.Ended)
            {
                host.Input.TapKey(Key.Escape);
            }
            return;
        }
        var views = global::Game.UI.ViewManager.Instance;
        Component button = how switch
        {
            "back button" => views.GetView<OptionBarView>()!._backButton,
            "gear" => views.GetView<OptionBarView>()!._optionButton,
            "cancel" => views.GetView<ConfirmView>()!._cancel,
            _ => views.GetView<OptionView>()!._back,
        };
        var at = ((RectTransform)button.Transform).WorldRect.Center;
        host.Input.SetTouches(new[] { new Touch(0, at, phase) });
    }

    [Fact]
    public void A_match_built_straight_after_another_plays_as_in_a_fresh_run()
    {
        // The viewer builds a replay's battle over the battle on screen, with no frame between
        // (a seek back, the way back to an end screen): the physics anchor of the old battle's
        // joints must not keep its world, whose recycled ids would step the next match unlike.
        var (report, replay, _) = PlayOriginal(13, 4);
        using var game = new GameFixture(seed: 999);
        ReplayPlayer.Start(game.Host, replay).PlayToEnd();
        var player = ReplayPlayer.Start(game.Host, replay);
        player.PlayToEnd();
        Assert.Equal(report, MatchReport.FromHost(game.Host, 13, player.StartedAt).ToJson());
    }

    [Fact]
    public void A_custom_size_match_is_replayed_in_its_own_arena_whatever_the_lobby_holds_now()
    {
        var (report, _, file) = PlayOriginal(14, 3, arena: ArenaSize.Small);
        // The small arena's five bots, not the normal ten.
        Assert.Equal(6, System.Text.Json.Nodes.JsonNode.Parse(report)!["fighters"]!.AsArray().Count);
        var read = ReplayFile.Read(file!);
        Assert.Equal(ArenaSize.Small, read.Header.Arena);
        // Replayed on a host whose lobby holds the normal arena.
        Assert.Equal(report, Replayed(14, read));

        // The replay's arena and counts stay the replay's: the run's next match is the lobby's.
        using var game = new GameFixture(seed: 999);
        var player = ReplayPlayer.Start(game.Host, read);
        Assert.Equal(ArenaSize.Small, GameManager.Instance.ArenaSize);
        Assert.Equal(new BattleOverrides(), game.Host.Service<BattleOverrides>());
        Assert.Equal(ArenaSize.Normal, BattleSceneSettings.Load(game.Host).Arena);
        player.Stop();
    }

    [Fact]
    public void The_end_screen_of_a_replayed_match_awards_nothing()
    {
        // A match the player loses (rank 2, award 44).
        var (report, replay, _) = PlayOriginal(13, 4);
        Assert.Contains("\"award\":44", report, StringComparison.Ordinal);
        using var game = new GameFixture(seed: 999);
        var player = ReplayPlayer.Start(game.Host, replay);
        player.PlayToEnd();
        var view = game.Host.Scenes.FindObjectOfType<global::Game.Views.GameOverView>(includeInactive: true)!;
        Assert.True(view.HasShown && view.Award == 44, $"award {view.Award}");
        var money = global::Game.Memory.MemoryManager.Instance.playerMemory.Money;
        view.TakeAwardButton!.OnClick.Invoke();
        view.MultipleAwardButton!.OnClick.Invoke();
        game.Host.Step(5);
        Assert.Equal(money, global::Game.Memory.MemoryManager.Instance.playerMemory.Money);
        Assert.Equal(BattleContent.SceneName, game.Host.Scenes.Active.Name);
    }

    [Fact]
    public void A_replay_file_reads_back_as_written_and_stays_small()
    {
        var (report, replay, file) = PlayOriginal(21, 5, frames: 600);
        var bytes = File.ReadAllBytes(file!);
        var read = ReplayFile.Read(new MemoryStream(bytes));
        Assert.Equal(replay.Frames, read.Frames);
        Assert.Equal(report, read.Report);
        Assert.Equal(replay.ReportFrames, read.ReportFrames);
        Assert.Equal(replay.Header.RandomState, read.Header.RandomState);
        Assert.Equal(replay.Header.Clock, read.Header.Clock);
        Assert.Equal(
            (replay.Header.GameVersion, replay.Header.ContentHash, replay.Header.Seed, replay.Header.RoleId, replay.Header.WeaponId, replay.Header.PlayerName, replay.Header.Language, replay.Header.Bots, replay.Header.Monsters, replay.Header.MapWidth, replay.Header.MapHeight, replay.Header.PlayedAt),
            (read.Header.GameVersion, read.Header.ContentHash, read.Header.Seed, read.Header.RoleId, read.Header.WeaponId, read.Header.PlayerName, read.Header.Language, read.Header.Bots, read.Header.Monsters, read.Header.MapWidth, read.Header.MapHeight, read.Header.PlayedAt));
        Assert.Equal(600, read.Frames.Count);
        // Ten seconds at uneven steps: a few kilobytes, so three minutes stay in the tens.
        Assert.True(bytes.Length < 8 * 1024, $"{bytes.Length} bytes");
    }

    [Fact]
    public void A_damaged_or_cut_replay_file_is_refused_cleanly()
    {
        var (_, replay, _) = PlayOriginal(22, 0, frames: 300);
        var bytes = ReplayFile.ToBytes(replay);
        foreach (var length in new[] { 0, 5, 8, 9, 20, bytes.Length / 2, bytes.Length - 1 })
        {
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream(bytes[..length])));
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
        }
        foreach (var at in new[] { 3, 8, 12, bytes.Length / 2, bytes.Length - 2 })
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x5A;
            var ex = Record.Exception(() => ReplayFile.Read(new MemoryStream(damaged)));
            Assert.True(ex is ReplayFormatException, $"byte {at} of {bytes.Length}: {ex}");
        }
    }

    [Fact]
    public void A_replay_of_another_version_or_other_content_is_refused_with_the_reason()
    {
        var (_, replay, _) = PlayOriginal(23, 0, frames: 120);
        using var game = new GameFixture();
        Assert.Null(ReplayPlayer.Refusal(game.Host, replay));

        replay.Header.GameVersion = "0.9.0";
        var e = Assert.Throws<ReplayFormatException>(() => ReplayPlayer.Start(game.Host, replay));
        Assert.Contains("version 0.9.0", e.Message, StringComparison.Ordinal);
        Assert.Null(game.Host.Scenes.FindObjectOfType<GameManager>());

        replay.Header.GameVersion = global::Game.Framework.GameVersion.Current;
        replay.Header.ContentHash = "0123456789ABCDEF";
        e = Assert.Throws<ReplayFormatException>(() => ReplayPlayer.Start(game.Host, replay));
        Assert.Contains("other content", e.Message, StringComparison.Ordinal);
    }
}
