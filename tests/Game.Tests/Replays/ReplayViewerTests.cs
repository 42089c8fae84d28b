/*
 * Plays recorded matches through ReplayViewer and checks both what the player sees and what has to
 * stay untouched. Original records a short match through ReplayTests.PlayOriginal; a test then
 * opens the Replay directly with Open, or hands its file to ReplayViewing.Watch, the way that
 * starts from the lobby. From there RunWindowFrame drives time: one call is one window frame, and
 * the viewer's speed decides how many recorded game frames that is worth. The player's records are
 * reached through the static MemoryManager.Instance, so tests read them again after a replay or a
 * restart.
 */
using Game.Battle;
using Game.History;
using Game.Memory;
using Game.Replays;
using Game.Views;
using TetherArena.Engine;

namespace TetherArena.Game.Tests.Replays;

/// <summary>
/// The viewer in the window's place: window frames run through the host's frame driver, as the
/// window runs them. It runs the recorded frames the speed makes due (none while paused), ends
/// with the original's report whatever the speed and the seeks, keeps nothing of what it
/// plays, refuses files it cannot play, and brings the player back to an end screen whose award
/// is taken once.
/// </summary>
public sealed class ReplayViewerTests : IDisposable
{
    /// <summary>
    /// Seconds in one window frame, the same step as the recording's, so at ×1 one window frame
    /// makes one recorded frame due.
    /// </summary>
    private const float WindowFrame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case a
    /// folder of its own and parallel runs do not meet in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tetherarena-viewer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The end-screen test never calls Original, so the folder may not exist, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // A short match recorded at even 1/60 s frames (ReplayTests' fixture), kept in its file.
    private (string Report, Replay Replay, string File) Original(int seed = 11, int stepsSeed = 0, int frames = 2400)
    {
        var (report, replay, file) = ReplayTests.PlayOriginal(_folder, seed, stepsSeed, frames);
        return (report, replay, file!);
    }

    /// <summary>
    /// Opens the replay without ReplayViewing and with Quit as its exit. Tests that need the way
    /// back to the lobby or the end screen go through ReplayViewing instead.
    /// </summary>
    private static ReplayViewer Open(GameFixture game, Replay replay) =>
        ReplayViewer.Open(game.Host, replay, ReplayViewerExit.Quit, new ReplayViewerTexts(global::Game.Data.LanguageType.ENGLISH));

    // A key tapped in one window frame (a headless host's devices keep what the test wrote until it clears them).
    private static void Tap(GameHost host, TetherArena.Engine.Input.Key key)
    {
        // Clearing before and after confines the tap to one frame. Without the second clear a
        // tapped Space would be heard again in the next frame and undo the pause. The tap runs a
        // window frame of its own, which callers have to count.
        host.DeviceInput.BeginFrame();
        host.DeviceInput.TapKey(key);
        host.RunWindowFrame(WindowFrame);
        host.DeviceInput.BeginFrame();
    }

    private static void WindowFrames(GameHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunWindowFrame(WindowFrame);
        }
    }

    /// <summary>
    /// The indexes stand for ×0.25, ×0.5, ×1, ×2 and ×4. Sixty window frames make 60 × 0.25 = 15
    /// recorded frames due at the slowest and 60 × 4 = 240 at the fastest, well inside the 600
    /// asked for, so the end of the replay does not cut the count.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(1, 30)]
    [InlineData(2, 60)]
    [InlineData(3, 120)]
    [InlineData(4, 240)]
    public void Each_speed_runs_its_share_of_recorded_frames_per_window_frame(int speedIndex, int expected)
    {
        var (_, replay, _) = Original(frames: 600);
        using var game = new GameFixture(seed: 5);
        var viewer = Open(game, replay);
        viewer.SetSpeed(speedIndex);
        WindowFrames(game.Host, 60);
        Assert.Equal(expected, viewer.Frame);
        // Every game frame the host ran was a recorded one.
        Assert.Equal(expected, game.Host.Time.FrameCount);
    }

    [Fact]
    public void Paused_no_game_frame_runs_yet_the_controls_are_heard_and_drawn()
    {
        var (_, replay, _) = Original(frames: 600);
        using var game = new GameFixture(seed: 5);
        var host = game.Host;
        var viewer = Open(game, replay);
        WindowFrames(host, 30);
        Tap(host, TetherArena.Engine.Input.Key.Space);
        Assert.True(viewer.IsPaused);
        // Taken after the tap's own window frame, when the pause is already in force, so none of
        // the three values may move from here until the next Space.
        var frames = host.Time.FrameCount;
        var time = host.Time.FixedTime;
        var played = viewer.Frame;
        // A pause must not swallow the other keys: Plus moves the speed from ×1 to ×2 while
        // nothing plays.
        Tap(host, TetherArena.Engine.Input.Key.Plus);
        WindowFrames(host, 120);
        Assert.Equal((frames, time, played), (host.Time.FrameCount, host.Time.FixedTime, viewer.Frame));
        // The key was heard (×2) and the bar is drawn over the last frame.
        Assert.Equal(2f, viewer.Speed);
        Assert.True(host.Overlay.Count > 0);
        Assert.NotEmpty(viewer.Overlay.Buttons);
        Tap(host, TetherArena.Engine.Input.Key.Space);
        WindowFrames(host, 9);
        Assert.False(viewer.IsPaused);
        // The Space tap ran one window frame and WindowFrames nine more: 10 frames at ×2 make 20
        // recorded frames. The sum holds only if playing resumes in the very frame that hears the
        // key.
        Assert.Equal(played + 20, viewer.Frame);
    }

    [Fact]
    public void The_camera_follows_the_chosen_fighter_through_a_seek_back_and_free_stays_put()
    {
        var (_, replay, _) = Original(frames: 600);
        using var game = new GameFixture(seed: 5);
        var host = game.Host;
        var viewer = Open(game, replay);
        WindowFrames(host, 120);
        var follow = global::TetherArena.Engine.Rendering.Camera.Main(host)!.GetComponent<CameraFollowing>()!;
        // Pins the default target, the fighter driven by PlayerController, before Tab is pressed.
        Assert.IsType<PlayerController>(follow.Target!.SceneObject.GetComponent<Role>());

        Tap(host, TetherArena.Engine.Input.Key.Tab);
        var name = viewer.FollowedFighter;
        Assert.NotNull(name);
        viewer.SeekTo(30);
        // Frame 30 lies behind the 120 and more already played, so this seek goes back. The camera
        // is looked up again because the one held from before may no longer be the one in the
        // scene.
        follow = global::TetherArena.Engine.Rendering.Camera.Main(host)!.GetComponent<CameraFollowing>()!;
        Assert.Equal(name, follow.Target!.SceneObject.GetComponent<Role>()!.Name);
        Assert.Equal(name, viewer.CameraLabel());

        Tap(host, TetherArena.Engine.Input.Key.F);
        var camera = global::TetherArena.Engine.Rendering.Camera.Main(host)!.Transform;
        // The position is a value, so this keeps the spot from before the next 60 frames; its X is
        // then compared to three decimals.
        var at = camera.Position;
        WindowFrames(host, 60);
        Assert.True(viewer.IsFreeCamera);
        Assert.Null(follow.Target);
        Assert.Equal(at.X, camera.Position.X, 3);
    }

    /// <summary>
    /// The rows cover ×0.25, ×1 and ×4 left alone, then ×1 with seeks, then ×2 with keys and mouse
    /// in use.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(4, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    public void A_viewed_replay_ends_with_the_report_of_the_original(int speedIndex, bool seekAround, bool busyHands)
    {
        var (report, replay, _) = Original(seed: 12, stepsSeed: 3);
        // Seed 77 is not the match's 12, so an equal report has to come from the recording and not
        // from a host that happens to draw the same numbers.
        using var game = new GameFixture(seed: 77);
        var host = game.Host;
        var viewer = Open(game, replay);
        viewer.SetSpeed(speedIndex);
        if (seekAround)
        {
            WindowFrames(host, 200);
            // Jumps both ways: far ahead, back to 100, seven seconds on from there, then back to
            // 10. Nearly the whole match is then played after the seeks, so anything they left
            // behind could show in the report.
            viewer.SeekTo(viewer.FrameCount * 2 / 3);
            WindowFrames(host, 50);
            viewer.SeekTo(100);
            viewer.SeekToTime(viewer.Time + 7);
            viewer.SeekTo(10);
        }
        // The cap only stops a viewer that never ends: 2400 recorded frames at ×0.25 take 9600
        // window frames, far below 200,000.
        for (var i = 0; i < 200_000 && !viewer.IsAtEnd; i++)
        {
            if (busyHands)
            {
                // The match hears none of it: the fighter's keys, the weapon's mouse button, a drag over the battle.
                var input = host.DeviceInput;
                input.BeginFrame();
                input.KeyDown(TetherArena.Engine.Input.Key.A);
                input.KeyDown(TetherArena.Engine.Input.Key.S);
                // Down for five frames and up for five, which gives repeated presses instead of
                // one long hold.
                input.SetSecondaryButton(i % 10 < 5);
                // Over the battle's back button (top right) every other second, else a drag over the arena.
                var onBack = i % 120 >= 100;
                // While i % 120 is 100 to 109 the mouse is down on the button, and from 110 to 119
                // it is up at the same place, which makes a full click. In the other frames it
                // moves from x 900 to 1099 at y 600, held for 40 of every 50 frames. Y grows
                // upward, so 1080 - 83 = 997 is near the top.
                input.SetMouse(onBack ? new System.Numerics.Vector2(1567, 1080 - 83) : new System.Numerics.Vector2(900 + i % 200, 600), held: onBack ? i % 120 < 110 : i % 50 < 40);
                // Every seventh frame lets both keys go in the frame that pressed them, so the
                // next frame brings a fresh press.
                if (i % 7 == 0)
                {
                    input.KeyUp(TetherArena.Engine.Input.Key.A);
                    input.KeyUp(TetherArena.Engine.Input.Key.S);
                }
            }
            host.RunWindowFrame(WindowFrame);
        }
        Assert.True(viewer.IsAtEnd);
        Assert.Empty(game.Errors);
        // The seed and the start time both feed the report, so they have to be the original's for
        // the two JSON texts to be compared character by character.
        Assert.Equal(report, MatchReport.FromHost(host, 12, viewer.Player!.StartedAt).ToJson());
    }

    [Fact]
    public void Watching_a_replay_leaves_the_controls_hint_to_the_players_own_first_battle()
    {
        var (_, replay, _) = Original(seed: 13, stepsSeed: 4);
        using var game = new GameFixture(seed: 3);
        var host = game.Host;
        // Set so that the hint's absence below is owed to the replay and not to the host being
        // headless.
        host.Service<global::Game.Input.DesktopControls>()!.ShowHintHeadless = true;
        host.Start(Login.LobbySceneName);
        host.Step(30);
        Open(game, replay);
        WindowFrames(host, 30);
        Assert.Null(host.FindObjectOfType<global::Game.Input.ControlsHint>());
        // The flag is checked as well as the object: had watching set it, the player's own first
        // battle would find the hint marked as shown.
        Assert.False(host.WindowSettings.GetFlag(global::Game.Input.DesktopControls.HintShownFlag));
        // Left: the next battle is the player's own again.
        Tap(host, TetherArena.Engine.Input.Key.Escape);
        Assert.False(host.Service<global::Game.Input.DesktopControls>()!.HintHeld);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_markers_toward_the_leaders_stay_above_the_viewers_bar()
    {
        var (_, replay, _) = Original(frames: 1200);
        using var game = new GameFixture(seed: 3);
        var host = game.Host;
        var viewer = Open(game, replay);
        WindowFrames(host, 120);
        // A free camera far above the match: every leader lies below, each marker on the bottom edge.
        Tap(host, TetherArena.Engine.Input.Key.F);
        var camera = global::TetherArena.Engine.Rendering.Camera.Main(host)!.Transform;
        camera.Position += new System.Numerics.Vector3(0, 400, 0);
        var bar = ReplayViewerOverlay.BarHeight(host.Input.ScreenHeight);
        var hud = host.Scenes.FindObjectOfType<GameView>(includeInactive: true)!;
        // Stays at MaxValue if no marker was active in any of the 120 frames. The first assertion
        // turns that into a failure; without it the second would pass with nothing measured.
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            host.RunWindowFrame(WindowFrame);
            // Inactive markers are skipped, since their rectangles say nothing of what is drawn.
            foreach (var marker in hud.Directors.Where(m => m.SceneObject.ActiveInHierarchy))
            {
                lowest = Math.Min(lowest, marker.WorldRect.Y);
            }
        }
        Assert.True(lowest < float.MaxValue, "no marker shown");
        // Half a unit is allowed: with the bar up to 100, a marker from 99.6 passes and one from
        // 99.4 fails.
        Assert.True(lowest >= bar - 0.5f, $"a marker from {lowest}, the bar up to {bar}");
    }

    [Fact]
    public void A_replay_watched_from_the_lobby_keeps_nothing_and_goes_back_to_the_lobby()
    {
        var (_, _, file) = Original(seed: 13, stepsSeed: 4);
        using var game = new GameFixture(seed: 3);
        var host = game.Host;
        // Recorder and history are attached before the replay is watched, so finding no replay and
        // no history file at the end shows that they kept nothing, not that they were absent.
        var replays = ReplayRecorder.Attach(host, ReplayFolder.BesideSave(host.Storage.FilePath));
        var history = MatchHistory.Attach(host)!;
        var viewing = ReplayViewing.Attach(host);
        host.Start(Login.LobbySceneName);
        host.Step(30);
        var memory = MemoryManager.Instance;
        memory.playerMemory.Money = 1234;
        memory.playerMemory.playerName = "Keeper";
        memory.SaveMemory();
        // Three things are held against the replay later: the file's bytes catch a write, the
        // record object catches a replacement, and the money and name catch a change once the
        // lobby is back.
        var saved = File.ReadAllBytes(host.Storage.FilePath!);
        var records = memory.playerMemory;

        // Watch returns null when the replay starts, and otherwise the text of the refusal.
        Assert.Null(viewing.Watch(file));
        // At ×1 at most 2400 recorded frames are due, so 20,000 window frames is only a stop for a
        // viewer that never ends.
        for (var i = 0; i < 20_000 && viewing.Viewer!.IsAtEnd == false; i++)
        {
            host.RunWindowFrame(WindowFrame);
        }
        // The replay reached its end screen: it offers no award, only says what the match drew;
        // the player's stick and weapon button show the replay, clear of the bar.
        var view = host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true)!;
        Assert.True(view.HasShown);
        Assert.False(view.WatchReplayButton!.SceneObject.ActiveSelf);
        Assert.False(view.TakeAwardButton!.SceneObject.ActiveSelf);
        Assert.False(view.MultipleAwardButton!.SceneObject.ActiveSelf);
        Assert.True(view.ReplayAwardLine!.SceneObject.ActiveInHierarchy);
        Assert.Contains("×" + view.Multiple, view.ReplayAwardLine.Value, StringComparison.Ordinal);
        AssertControlsShowTheReplay(host);
        // Presses that reach the hidden buttons anyway pay nothing.
        view.TakeAwardButton!.OnClick.Invoke();
        // Invoking from code passes over the inactive objects, so the handlers themselves have to
        // refuse. A payment to the player would show in the saved bytes or in the 1234 checked
        // below.
        view.MultipleAwardButton!.OnClick.Invoke();
        Tap(host, TetherArena.Engine.Input.Key.Escape);
        Assert.True(viewing.Viewer!.IsClosed);
        Assert.Null(host.FrameDriver);
        Assert.Equal(saved, File.ReadAllBytes(host.Storage.FilePath!));
        // The same object, not an equal copy: code that took the records before the replay still
        // holds the live ones.
        Assert.Same(records, MemoryManager.Instance.playerMemory);

        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == Login.LobbySceneName, 600));
        Assert.Equal(1234, MemoryManager.Instance.playerMemory.Money);
        Assert.Equal("Keeper", MemoryManager.Instance.playerMemory.playerName);
        Assert.False(File.Exists(history.Path));
        Assert.Empty(replays.Folder!.List());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_run_that_ends_while_a_replay_plays_saves_the_players_own_records()
    {
        var (_, _, file) = Original(frames: 600);
        using var game = new GameFixture(seed: 3);
        var host = game.Host;
        var viewing = ReplayViewing.Attach(host);
        host.Start(Login.LobbySceneName);
        host.Step(30);
        // Changed in memory only, with no SaveMemory call, so the next run can find these values
        // only if the game itself saves them.
        MemoryManager.Instance.playerMemory.Money = 4321;
        MemoryManager.Instance.playerMemory.playerName = "Keeper";
        Assert.Null(viewing.Watch(file));
        WindowFrames(host, 60);
        // Both halves of the swap are checked: the storage is set aside, and MemoryManager serves
        // records that are not the player's.
        Assert.True(host.IsStorageSetAside);
        Assert.NotEqual("Keeper", MemoryManager.Instance.playerMemory.playerName);

        // Ends the run in mid-replay. The fixture then has a new host, so the local variable must
        // be taken from it again.
        game.Restart();
        host = game.Host;
        host.Start(Login.LobbySceneName);
        host.Step(5);
        Assert.Equal((4321, "Keeper"), (MemoryManager.Instance.playerMemory.Money, MemoryManager.Instance.playerMemory.playerName));
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_refused_with_the_reason_and_nothing_plays()
    {
        var (_, replay, file) = Original(frames: 120);
        using var game = new GameFixture(seed: 3);
        var host = game.Host;
        var viewing = ReplayViewing.Attach(host);
        host.Start(Login.LobbySceneName);
        host.Step(5);

        var cut = Path.Combine(_folder, "cut.replay");
        File.WriteAllBytes(cut, File.ReadAllBytes(file)[..40]);
        var other = Path.Combine(_folder, "other.replay");
        // One Replay object is changed and written twice, so each ToBytes has to run before the
        // next change to the header.
        replay.Header.ContentHash = "0123456789ABCDEF";
        File.WriteAllBytes(other, ReplayFile.ToBytes(replay));
        var older = Path.Combine(_folder, "older.replay");
        // The hash of this host's content goes in first, so the version is what is left to refuse.
        replay.Header.ContentHash = ContentHash.Of(host.Content.RootDirectory);
        replay.Header.GameVersion = "0.0.1";
        File.WriteAllBytes(older, ReplayFile.ToBytes(replay));

        // Each row pairs a path and a language with a piece of the expected refusal. The missing
        // file comes twice in English, once for its name and once for the reason.
        var cases = new (string File, global::Game.Data.LanguageType Language, string Says)[]
        {
            (cut, global::Game.Data.LanguageType.ENGLISH, "cut.replay is damaged or is not a replay"),
            (Path.Combine(_folder, "none.replay"), global::Game.Data.LanguageType.ENGLISH, "none.replay cannot be opened"),
            // A file gone (or its folder) is said in the player's language, not the system's.
            (Path.Combine(_folder, "none.replay"), global::Game.Data.LanguageType.ENGLISH, "(it is no longer there: deleted or moved)"),
            (Path.Combine(_folder, "gone", "none.replay"), global::Game.Data.LanguageType.SIMPLIFIED_CHINESE, "回放文件 none.replay 无法打开（文件已不在，可能已被删除或移走）。"),
            (other, global::Game.Data.LanguageType.ENGLISH, "other content (content 0123456789ABCDEF"),
            (older, global::Game.Data.LanguageType.ENGLISH, "version 0.0.1 of the game"),
            (older, global::Game.Data.LanguageType.SIMPLIFIED_CHINESE, "游戏版本 0.0.1"),
        };
        foreach (var (path, language, says) in cases)
        {
            var refusal = viewing.Watch(path, ReplayViewerExit.Lobby, language);
            Assert.True(refusal?.Contains(says, StringComparison.Ordinal) == true, $"{path}: {refusal}");
            // Checked after every row, so that a driver left behind by one refusal is not blamed
            // on the next.
            Assert.Null(host.FrameDriver);
        }
        // A few more frames run, so a scene change queued by one of the refusals would show here.
        host.Step(5);
        Assert.Equal(Login.LobbySceneName, host.Scenes.Active.Name);
        Assert.False(host.IsStorageSetAside);
    }

    [Fact]
    public void Watch_replay_on_the_end_screen_comes_back_to_the_award_which_is_taken_once()
    {
        // The helper's fixture is disposed when it returns, before the second one opens; only the
        // replay read from disk and plain numbers come out.
        var (kept, rank, award, multiple) = WatchOnTheEndScreenThenTakeTheAward();

        // The one replay of the match holds it to the award: it plays to the same end screen.
        Assert.NotNull(kept.Report);
        // Seed 999 is not the recorded match's 13, so rank, award and multiple have to come out of
        // the replay itself.
        using var again = new GameFixture(seed: 999);
        ReplayPlayer.Start(again.Host, kept).PlayToEnd();
        var replayed = again.Host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true)!;
        Assert.Equal((rank, award, multiple), (replayed.Rank, replayed.Award, replayed.Multiple));
    }

    /// <summary>
    /// Plays one match to its end screen, watches its replay from there, leaves, and takes the
    /// award. Returns the replay as read from disk at the end, with the values the live screen
    /// drew, for the caller to hold against a fresh playback.
    /// </summary>
    private static (Replay Kept, int Rank, int Award, int Multiple) WatchOnTheEndScreenThenTakeTheAward()
    {
        using var game = new GameFixture(seed: 13);
        var host = game.Host;
        host.SetService(ReplayTests.Small);
        var recorder = ReplayRecorder.Attach(host, ReplayFolder.BesideSave(host.Storage.FilePath));
        var history = MatchHistory.Attach(host)!;
        var viewing = ReplayViewing.Attach(host);
        // The report goes with the replay as the award is taken, as the window's runs do.
        host.SetService<global::Game.Diagnostics.IMatchReportSink>(new NotingSink(recorder));
        global::Game.Diagnostics.MatchRecorder.Attach(host, 0);
        host.Start(BattleContent.SceneName);
        var steps = DeterminismTests.FrameSteps(4, 2400);
        // Stops as soon as the match is over, so the scripted input does not run on into the end
        // screen.
        for (var i = 0; i < steps.Length && !MatchReport.IsOver(host); i++)
        {
            DeterminismTests.ScriptInput(host.Input, i);
            host.RunFrame(steps[i]);
        }
        // Clears the script's last input before 20 quiet frames, after which the end screen is
        // looked up.
        host.Input.BeginFrame();
        host.Step(20);
        var view = host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true)!;
        // Read before the press, because the way back builds another end screen and these are the
        // values it has to meet.
        var (rank, award, multiple, frames) = (view.Rank, view.Award, view.Multiple, host.Time.FrameCount);
        Assert.True(view.WatchReplayButton!.SceneObject.ActiveSelf);
        AssertTheLiveEndScreen(view);
        var (padAt, skillsAt) = ControlsAt(host);
        var money = MemoryManager.Instance.playerMemory.Money;
        // A player on the keys: the ring on "Watch replay" as it is pressed.
        var navigator = host.Module<TetherArena.Engine.UI.EventSystem>().Navigator;
        navigator.Focus(view.WatchReplayButton);

        view.WatchReplayButton.OnClick.Invoke();
        // The press takes effect in a game frame. This one is the + 1 below: read at frame 1500,
        // the count must be 1501 after the return, with the watched frames leaving no trace in it.
        host.Step(1);
        Assert.NotNull(host.FrameDriver);
        var file = Assert.Single(recorder.Folder!.List());
        WindowFrames(host, 90);
        viewing.Viewer!.SeekTo(viewing.Viewer.FrameCount);
        Assert.True(MatchReport.IsOver(host));
        // No recording may be under way while a replay plays, or watching would make a second
        // replay of the match.
        Assert.Null(recorder.CurrentName);
        AssertControlsShowTheReplay(host);
        viewing.Viewer.Leave();
        WindowFrames(host, 1);

        // The same end screen, live again, its award untaken.
        var back = host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true)!;
        Assert.NotSame(view, back);
        Assert.Equal((rank, award, multiple, frames + 1), (back.Rank, back.Award, back.Multiple, host.Time.FrameCount));
        Assert.False(BattleInputs.Of(host).IsPlaying);
        Assert.True(back.WatchReplayButton!.SceneObject.ActiveSelf);
        AssertTheLiveEndScreen(back);
        // The focus is back on the button the player left by, ring and all.
        Assert.Same(back.WatchReplayButton, navigator.Focused);
        Assert.True(navigator.RingVisible);
        // During the replay both controls lie clear of the viewer's bar; now they must stand
        // exactly where they were noted before it.
        Assert.Equal((padAt, skillsAt), ControlsAt(host));
        var weapon = host.Scenes.FindObjectOfType<GameView>(includeInactive: true)!.WeaponButton!;
        Assert.True(TetherArena.Engine.UI.CanvasGroup.AllowsInteraction(weapon.SceneObject));
        Assert.Equal(1f, TetherArena.Engine.UI.CanvasGroup.AlphaOf(weapon.SceneObject));
        Assert.Equal(money, MemoryManager.Instance.playerMemory.Money);
        host.Step(5);
        // Both buttons are pressed and only the first may pay: an award of 50 with a multiple of 3
        // adds 150, not 200.
        back.MultipleAwardButton!.OnClick.Invoke();
        back.TakeAwardButton!.OnClick.Invoke();
        host.Step(3);
        Assert.Equal(money + award * multiple, MemoryManager.Instance.playerMemory.Money);
        var line = Assert.Single(history.Read());
        Assert.Equal(Path.GetFileNameWithoutExtension(file), line.Replay);
        // Counted from the recorded start, not from when the way back built the battle.
        Assert.InRange(line.Survival, 5, 60);
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == Login.LobbySceneName, 600));
        Assert.Equal(file, Assert.Single(recorder.Folder.List()));
        Assert.Empty(game.Errors);
        var kept = ReplayFile.Read(file);
        // The file has outgrown the frames known when the replay was opened: recording went on
        // after the return, through the award, and ended in the same file.
        Assert.True(kept.Frames.Count > frames + 1, $"{kept.Frames.Count} frames");
        return (kept, rank, award, multiple);
    }

    // Live, the end screen is as it always was: the two award buttons, no replay line.
    private static void AssertTheLiveEndScreen(GameOverView view)
    {
        Assert.True(view.TakeAwardButton!.SceneObject.ActiveSelf);
        Assert.True(view.MultipleAwardButton!.SceneObject.ActiveSelf);
        Assert.False(view.ReplayAwardLine!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Places of the stick's pad and of the weapon button's parent, taken before and after a replay
    /// to be compared.
    /// </summary>
    private static (System.Numerics.Vector2 Pad, System.Numerics.Vector2 Skills) ControlsAt(GameHost host)
    {
        var stick = host.Scenes.FindObjectOfType<global::Game.Input.JoyStick>()!;
        var skills = (TetherArena.Engine.UI.RectTransform)host.Scenes.FindObjectOfType<GameView>(includeInactive: true)!.WeaponButton!.SceneObject.Parent!.Transform;
        return (stick._pad!.AnchoredPosition, skills.AnchoredPosition);
    }

    // While a replay plays, the stick and the weapon button take no press, are dimmed, lie
    // above the viewer's bar, and the stick's dot stands where the recorded steering put it.
    private static void AssertControlsShowTheReplay(GameHost host)
    {
        var bar = ReplayViewerOverlay.BarHeight(host.Input.ScreenHeight);
        var weapon = host.Scenes.FindObjectOfType<GameView>(includeInactive: true)!.WeaponButton!;
        var stick = host.Scenes.FindObjectOfType<global::Game.Input.JoyStick>()!;
        foreach (var control in new[] { weapon.SceneObject, stick.SceneObject })
        {
            Assert.False(TetherArena.Engine.UI.CanvasGroup.AllowsInteraction(control));
        }
        Assert.True(TetherArena.Engine.UI.CanvasGroup.AlphaOf(stick.SceneObject) < 1f);
        var button = ((TetherArena.Engine.UI.RectTransform)weapon.SceneObject.Transform).WorldRect;
        Assert.True(button.Y > bar, $"weapon button from {button.Y}, bar to {bar}");
        Assert.True(stick._pad!.WorldRect.Y > bar, $"stick from {stick._pad.WorldRect.Y}, bar to {bar}");
        // The recorded steering times the stick's radius gives the dot's local position: (0.5, 0)
        // with a radius of 100 puts it at (50, 0).
        var steer = BattleInputs.Of(host).ReplayedStick * stick.Radius;
        Assert.Equal(steer.X, stick._dot!.LocalPosition.X, 2);
        Assert.Equal(steer.Y, stick._dot.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Passes the match's report line on to the recorder, which is how the kept replay comes to
    /// carry a Report.
    /// </summary>
    private sealed class NotingSink(ReplayRecorder recorder) : global::Game.Diagnostics.IMatchReportSink
    {
        public void Write(string jsonLine) => recorder.NoteReport(jsonLine);
    }
}
