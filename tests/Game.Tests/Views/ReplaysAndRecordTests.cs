/*
 * Runs the lobby's two dialogs against real replay files and history lines, and the chart's
 * calculations on their own. The constructor attaches the history and the folder to the fixture's
 * host; a test usually fills them with Match, Line or KeepFixture, and then StartLobby opens the
 * scene whose buttons lead to the views. A history line finds its replay by the file's name
 * without the pin mark, so names matter in most of the set-up. Watching is offered only where a
 * test attaches ReplayViewing before starting the lobby.
 */
using System.Text.RegularExpressions;
using Game.Data;
using Game.History;
using Game.Memory;
using Game.Replays;
using Game.UI;
using Game.Views;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

/// <summary>The lobby's replays list and record: what they read from the folder and the history, pinning and deleting, the chart's matches and their replays, both languages, the keys.</summary>
public sealed class ReplaysAndRecordTests : IDisposable
{
    /// <summary>
    /// A fixed moment from which the tests count their dates, so file names and the newest-first
    /// order come out the same on every run.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameFixture _game = new();
    private readonly MatchHistory _history;
    private readonly ReplayFolder _folder;

    public ReplaysAndRecordTests()
    {
        // Both hang on the same host that later runs the lobby, so what a test writes here is what
        // the views read.
        _history = MatchHistory.Attach(_game.Host)!;
        _folder = ReplayFolder.BesideSave(_game.Host.Storage.FilePath)!;
    }

    public void Dispose() => _game.Dispose();

    private SelectView StartLobby()
    {
        var player = MemoryManager.Instance.playerMemory;
        player.playerName = "Tester";
        // Set before the scene starts, because the expected texts in most tests are English.
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        _game.Host.Start("SelectRole");
        _game.Host.Step();
        return ViewManager.Instance.GetView<SelectView>()!;
    }

    private void Click(TetherArena.Engine.Component c) => ViewTestScene.Click(_game.Host, c);

    /// <summary>
    /// Gives null when no tip is showing, so a caller can tell silence from a message.
    /// </summary>
    private string? LastTip() => ViewManager.Instance.GetView<TipView>()!.BusyList.LastOrDefault()?.Value;

    private static Replay Match(DateTime at, string role, string weapon, int frames, string version = "")
    {
        // Every frame lasts half a second, so the count sets the length shown: 150 frames are 75
        // seconds and read 1:15, while 7 frames are 3.5 seconds and read 0:04.
        var replay = new Replay { Header = new ReplayHeader { PlayedAt = at, RoleId = role, WeaponId = weapon, RandomState = new uint[] { 1, 2, 3, 4 }, GameVersion = version } };
        for (var i = 0; i < frames; i++)
        {
            replay.Frames.Add(new ReplayFrame(0.5f, default, ReplayFrameFlags.None));
        }
        return replay;
    }

    private static MatchHistoryEntry Line(DateTime at, int rank, string? replay, int award = 50, int multiple = 1, double survival = 30, int fighters = 11) =>
        new() { Date = at, Fighter = "0002", Weapon = "0000", Rank = rank, Award = award, Multiple = multiple, Survival = survival, TopLevel = 3, Replay = replay, Fighters = fighters };

    /// <summary>
    /// A pinned replay with its history line, two of one moment ("X" and "X-2") whose two lines
    /// both name "X" (as lines were written before such matches got names of their own), one
    /// without a line (left before the award) and a damaged file.
    /// </summary>
    private (string Pinned, string First, string Second, string NoLine, string Damaged) KeepFixture()
    {
        var a = Match(T0, "0002", "0000", 150);
        var pinned = ReplayFolder.Pin(_folder.Keep(a));
        // The name comes from the replay and not from the pinned file, so the line carries no pin
        // mark and must still be matched to it.
        _history.Append(Line(T0.AddMinutes(3), 2, ReplayFolder.NameOf(a)));
        var b = Match(T0.AddMinutes(10), "0004", "0001", 20);
        var first = _folder.Keep(b);
        // Same moment as the one before, so the folder has to give this file a name of its own
        // instead of overwriting the first.
        var second = _folder.Keep(Match(T0.AddMinutes(10), "0003", "0002", 7));
        _history.Append(Line(T0.AddMinutes(11), 4, ReplayFolder.NameOf(b)));
        // Names the first replay again although it belongs to the second. The list test expects
        // rank 4 on the first file and rank 1 on the second, so lines sharing a name are handed
        // out in order.
        _history.Append(Line(T0.AddMinutes(12), 1, ReplayFolder.NameOf(b)));
        var noLine = _folder.Keep(Match(T0.AddMinutes(20), "0004", "0000", 20));
        // The content cannot be read, so the date in the list has to come from this name: 12:30,
        // thirty minutes after T0.
        var damaged = Path.Combine(_folder.Path, "20260301-123000-000" + ReplayFile.Extension);
        File.WriteAllBytes(damaged, System.Text.Encoding.ASCII.GetBytes("TAREPLAY\u0002 this is not a body"));
        return (pinned, first, second, noLine, damaged);
    }

    private ReplaysView OpenReplays(SelectView lobby)
    {
        Click(lobby._replays);
        var view = ViewManager.Instance.GetView<ReplaysView>()!;
        Assert.True(ViewManager.Instance.GetViewIsShow<ReplaysView>());
        return view;
    }

    [Fact]
    public void The_list_shows_every_kept_replay_newest_first_with_its_history_and_a_damaged_one_as_damaged()
    {
        var files = KeepFixture();
        var view = OpenReplays(StartLobby());

        // Dates go through the same formatter as the view, so the expected rows do not depend on
        // the machine's time zone.
        var d = (DateTime t) => MatchTexts.Date(t);
        Assert.Equal(new[]
        {
            $"{d(T0.AddMinutes(30))} | Damaged replay: it cannot be read",
            $"{d(T0.AddMinutes(20))} | Viking | Wooden Club | — | 0:10",
            $"{d(T0.AddMinutes(10))} | Viking | Katana | #4 | 0:10",
            $"{d(T0.AddMinutes(10))} | Ronin | Battle Axe | #1 | 0:04",
            $"{d(T0)} | Rookie | Wooden Club | #2 | 1:15",
        }, view.Rows.Select(r => r.Shown));
        // The two files of one moment have equal dates, and the one kept first stays above the
        // other.
        Assert.Equal(new[] { files.Damaged, files.NoLine, files.First, files.Second, files.Pinned }, view.Rows.Select(r => r.Entry!.File));
        Assert.Equal(new[] { false, false, false, false, true }, view.Rows.Select(r => r._star.Enabled));
        // A damaged line offers only its deletion; without a viewer nothing offers watching.
        Assert.False(view.Rows[0].PinButton.SceneObject.ActiveSelf);
        Assert.True(view.Rows[0].DeleteButton.SceneObject.ActiveSelf);
        Assert.All(view.Rows, r => Assert.False(r.WatchButton.SceneObject.ActiveSelf));
        Assert.False(view.ShowsEmpty);
    }

    [Fact]
    public void Pinning_unpinning_and_a_confirmed_delete_change_the_folder_and_the_list()
    {
        var files = KeepFixture();
        var view = OpenReplays(StartLobby());
        // Row 0 is the damaged file, the newest by its name, so the replay without a line is row
        // 1.
        var noLine = view.Rows[1];

        Click(noLine.PinButton);
        // Pinning renames the file: the mark goes between the bare name and the extension, which
        // is why the extension is taken off first. Unpinning must bring back exactly the old path.
        var pinned = Path.ChangeExtension(files.NoLine, null) + ReplayFolder.PinnedMark + ReplayFile.Extension;
        Assert.True(File.Exists(pinned));
        Assert.False(File.Exists(files.NoLine));
        Assert.True(view.Rows[1].Entry!.Pinned);
        Assert.Equal("Unpin", view.Rows[1]._pinCaption.Value);

        Click(view.Rows[1].PinButton);
        Assert.True(File.Exists(files.NoLine));
        Assert.Equal("Pin", view.Rows[1]._pinCaption.Value);

        // Delete asks first; cancel keeps the file.
        var confirm = ViewManager.Instance.GetView<ConfirmView>()!;
        Click(view.Rows[1].DeleteButton);
        Assert.True(ViewManager.Instance.GetViewIsShow<ConfirmView>());
        Assert.Equal(LanguageDataStorage.Instance.GetText("412"), confirm._description.Value);
        Click(confirm._cancel);
        Assert.True(File.Exists(files.NoLine));
        // Cancelling leaves both the file and the number of rows as they were.
        Assert.Equal(5, view.Rows.Count);

        Click(view.Rows[1].DeleteButton);
        Click(confirm.ConfirmButton);
        Assert.False(File.Exists(files.NoLine));
        // The damaged one goes the same way.
        Click(view.Rows[0].DeleteButton);
        Click(confirm.ConfirmButton);
        Assert.False(File.Exists(files.Damaged));
        // The unfinished business of both deletions is checked together: two files are gone, and
        // the other three keep their order.
        Assert.Equal(new[] { files.First, files.Second, files.Pinned }, view.Rows.Select(r => r.Entry!.File));
        Assert.True(ViewManager.Instance.GetViewIsShow<ReplaysView>());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void With_a_viewer_a_refused_replay_says_why_in_a_tip_and_the_list_stays()
    {
        // Has to come before the lobby starts; with it the row offers its watch button, which the
        // list test without it expects to be hidden.
        ReplayViewing.Attach(_game.Host);
        // Another version of the game: a viewer refuses it.
        var file = _folder.Keep(Match(T0, "0002", "0000", 10, version: "0.0.1-elsewhere"));
        var view = OpenReplays(StartLobby());
        var row = Assert.Single(view.Rows);
        Assert.True(row.WatchButton.SceneObject.ActiveSelf);

        Click(row.WatchButton);

        Assert.False(string.IsNullOrEmpty(LastTip()));
        Assert.True(ViewManager.Instance.GetViewIsShow<ReplaysView>());
        // A refusal must not cost the player the file.
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_refusal_longer_than_a_line_shows_in_lines_within_the_screen()
    {
        // The returned view is not needed, but the tips view exists only once the lobby runs.
        StartLobby();
        var tips = ViewManager.Instance.GetView<TipView>()!;
        var longText = string.Concat(Enumerable.Repeat("This replay was recorded with other content and is not played. ", 4));
        tips.Show(null, new object[] { longText });
        tips.Show(null, new object[] { "Short." });
        _game.Host.Step();
        var (first, second) = (tips.BusyList[0], tips.BusyList[1]);
        var width = _game.Host.Input.ScreenWidth;
        // A height above twice the font size cannot be a single line, so this shows a real break
        // and not just the Wrap flag.
        Assert.True(first.Wrap && first.PreferredHeight > first.FontSize * 2, "the long tip breaks into lines");
        Assert.InRange(first.RectTransform.WorldRect.XMax, 0, width);
        Assert.True(first.RectTransform.Rect.Height >= first.PreferredHeight);
        // A tip made for a long text is a line again for a short one.
        Assert.False(second.Wrap);
        tips.Release(first);
        tips.Show(null, new object[] { "Short again." });
        Assert.False(tips.BusyList.Last().Wrap);
        // The size must also return to that of the template _tip, or a short text would keep the
        // tall box of the long one.
        Assert.Equal(tips._tip.RectTransform.SizeDelta, tips.BusyList.Last().RectTransform.SizeDelta);
    }

    [Fact]
    public void The_record_adds_up_the_history_and_its_chart_takes_the_last_fifty_each_to_its_replay()
    {
        ReplayViewing.Attach(_game.Host);
        var start = T0;
        for (var n = 1; n <= 52; n++)
        {
            // The rank runs through 2, 3, 4, 5, 1, so every fifth match is a win, and every third
            // doubles its award. The names "gone-1" to "gone-52" have no file in the folder.
            _history.Append(Line(start.AddMinutes(n), rank: n % 5 + 1, replay: "gone-" + n, award: 10, multiple: n % 3 == 0 ? 2 : 1, survival: 20));
        }
        // The last three: a kept replay, one pinned since, the second kept of one moment (its
        // line names "-2"; the first of that moment has no line).
        var kept = _folder.Keep(Match(start.AddHours(2), "0002", "0000", 4));
        var pinned = ReplayFolder.Pin(_folder.Keep(Match(start.AddHours(3), "0002", "0000", 4)));
        _folder.Keep(Match(start.AddHours(4), "0002", "0000", 4));
        var second = _folder.Keep(Match(start.AddHours(4), "0002", "0000", 4));
        // Takes the pin mark out of the file name, as the lines do not carry it. The "-2" of a
        // second replay stays, since it is what tells the two apart.
        static string NameOf(string file) => Path.GetFileNameWithoutExtension(file).Replace(ReplayFolder.PinnedMark, string.Empty, StringComparison.Ordinal);
        _history.Append(Line(start.AddHours(2), 1, NameOf(kept), award: 100, multiple: 3, survival: 95.4));
        _history.Append(Line(start.AddHours(3), 2, NameOf(pinned), award: 80, multiple: 1, survival: 61));
        _history.Append(Line(start.AddHours(4), 7, NameOf(second), award: 20, multiple: 2, survival: 12));

        var lobby = StartLobby();
        Click(lobby._record);
        var view = ViewManager.Instance.GetView<RecordView>()!;

        // 55 matches; wins: every fifth plus one; coins: 52 tens (17 of them doubled) + 300 + 80 + 40.
        var wins = Enumerable.Range(1, 52).Count(n => n % 5 + 1 == 1) + 1;
        // Ten wins among the first 52 plus one make 11. Coins are award times multiple: 520 + 170
        // + 420 = 1110. The survival times add up to 1208.4 seconds.
        Assert.Equal(("55", wins.ToString(System.Globalization.CultureInfo.InvariantCulture), "#1", (520 + 170 + 420).ToString(System.Globalization.CultureInfo.InvariantCulture), MatchTexts.Clock(52 * 20 + 95.4 + 61 + 12)), view.Totals);
        var chart = view.Chart!;
        Assert.Equal(50, chart.Points.Count);
        // Points keep their number in the whole history: with 55 matches and room for 50, the
        // first one charted is number 6.
        Assert.Equal(Enumerable.Range(6, 50), chart.Points.Select(p => p.Number));
        // Skipping 46 leaves matches 52 to 55. The first of them names a missing file and so has a
        // null path; the others must lead to the exact file, pinned or second of its moment.
        Assert.Equal(new[] { null, kept, pinned, second }, chart.Points.Skip(46).Select(p => p.ReplayFile));
        Assert.Equal(50, view.Columns.Count);
        // Most matches lasted 20 s: the axis stops at a minute and the 95 s match runs past it.
        Assert.Equal(60, chart.Longest);
        Assert.True(chart.IsCut(95.4));

        // A match whose replay is gone says so; the record stays open.
        Click(view.Columns[10]);
        // Column 10 is match 16, whose "gone-16" is not in the folder.
        Assert.Equal(LanguageDataStorage.Instance.GetText("431"), LastTip());
        Assert.True(ViewManager.Instance.GetViewIsShow<RecordView>());
    }

    [Theory]
    // One #2 of eleven: the axis still reaches #11, so #2 sits near the top, not on the bar's base.
    [InlineData(new[] { 2 }, new[] { 11 }, 11)]
    // A line written before the fighters were noted counts as a normal match (or its own rank, if worse).
    [InlineData(new[] { 2 }, new[] { 0 }, 11)]
    [InlineData(new[] { 14 }, new[] { 0 }, 14)]
    // Custom arenas: the largest field charted sets the bottom.
    [InlineData(new[] { 3, 2, 6 }, new[] { 6, 41, 11 }, 41)]
    [InlineData(new[] { 1 }, new[] { 1 }, 2)]
    public void The_rank_axis_spans_every_rank_the_charted_matches_could_end_in(int[] ranks, int[] fighters, int bottom)
    {
        // The dates rise with the index, so the history stays in time order. The cases show the
        // bottom as the larger of fields and ranks, and never below 2: a lone fighter ranked 1
        // still gets an axis with two distinct ends.
        var history = ranks.Select((r, i) => Line(T0.AddMinutes(i), r, null, fighters: fighters[i])).ToList();
        var chart = RecordChart.Of(history, Array.Empty<string>(), normalFighters: 11);
        Assert.Equal(bottom, chart.BottomRank);
        var ticks = RecordChartDrawing.RankTicks(chart.BottomRank).ToList();
        Assert.Equal(1, ticks[0]);
        Assert.Equal(bottom, ticks[^1]);
        // #1 at the top, the bottom rank on the time axis, each rank of a match in between.
        Assert.Equal(100f, RecordChartDrawing.RankY(1, chart, 0, 100), 3);
        // The third and fourth arguments are the ends of the drawing range, so the bottom rank
        // lands on 0 and rank 1 on 100.
        Assert.Equal(0f, RecordChartDrawing.RankY(bottom, chart, 0, 100), 3);
    }

    [Fact]
    public void One_match_charted_is_the_last_match_and_a_rank_of_two_reads_near_the_top()
    {
        _history.Append(Line(T0, 2, null, fighters: 11));
        var lobby = StartLobby();
        Click(lobby._record);
        var view = ViewManager.Instance.GetView<RecordView>()!;
        var caption = view.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Last match", caption);
        Assert.Equal(11, view.Chart!.BottomRank);
        // Rank 2 of 11 is nine of ten steps up from the bottom: (11 - 2) / (11 - 1) of 100 is 90.
        Assert.Equal(90f, RecordChartDrawing.RankY(2, view.Chart, 0, 100), 3);

        _history.Append(Line(T0.AddMinutes(5), 5, null));
        // The line was added while the view was open, so it has to be read again before the
        // caption can count two matches.
        view.Refresh();
        Assert.Contains("Last 2 matches", view.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value));
        MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
        _game.Host.Step();
        Assert.Contains("最近 2 场比赛", view.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value));
    }

    [Fact]
    public void An_outlying_long_match_does_not_flatten_the_others()
    {
        // Twenty matches of 90 seconds and one of 4500: the top stays at 180, so the usual bars
        // fill half the height. Without an outlier the top lies just above the longest match, 30
        // for 20 seconds and 120 for 110.
        var usual = Enumerable.Repeat(90.0, 20).Append(4500).ToList();
        var top = RecordChart.TimeTop(usual);
        Assert.Equal(180, top);
        Assert.Equal(30, RecordChart.TimeTop(new[] { 12.0, 20 }));
        Assert.Equal(120, RecordChart.TimeTop(new[] { 100.0, 110, 95 }));
    }

    /// <summary>
    /// The longer cases start at 1 and go up by 2, 10 and 5. When the step misses the worst rank it
    /// is added as a last, shorter one: 1, 6, 11 and then 14.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(6, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    // Beyond, a round step: a normal match's eleven, the largest arena's 41, an odd 14.
    [InlineData(11, new[] { 1, 3, 5, 7, 9, 11 })]
    [InlineData(41, new[] { 1, 11, 21, 31, 41 })]
    [InlineData(14, new[] { 1, 6, 11, 14 })]
    public void The_rank_axis_labels_every_rank_while_they_fit_and_evenly_spread_ones_beyond(int worst, int[] ticks) =>
        Assert.Equal(ticks, global::Game.Views.RecordChartDrawing.RankTicks(worst));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void Both_dialogs_stay_whole_on_the_screen_and_their_buttons_clear_of_a_long_name(int width, int height)
    {
        KeepFixture();
        // The size is set before the lobby starts, so the views are laid out for this screen from
        // the beginning.
        _game.Host.Input.SetScreenSize(width, height);
        var lobby = StartLobby();
        // Twelve wide characters, the longest name there is.
        MemoryManager.Instance.playerMemory.PlayerName = "冠军冠军冠军冠军冠军冠军";
        _game.Host.Step();
        // Measured after a step with the long name in place, since the name decides where the
        // rename button ends up.
        var rename = ((RectTransform)lobby._changeName.Transform).WorldRect;
        foreach (var button in new[] { lobby._replays, lobby._record })
        {
            var r = ((RectTransform)button.Transform).WorldRect;
            // A button is clear if it lies to the right of the rename button or wholly above or
            // below it. One that lies to its left at the same height fails.
            Assert.True(r.X >= rename.XMax || r.Y >= rename.YMax || r.YMax <= rename.Y, $"{button.SceneObject.Name} {r} overlaps the rename button {rename}");
        }
        OpenReplays(lobby);
        Click(lobby._record);
        foreach (var view in new AbstractView[] { ViewManager.Instance.GetView<ReplaysView>()!, ViewManager.Instance.GetView<RecordView>()! })
        {
            var panel = (RectTransform)view.SceneObject.Find("Stage")!.Find("Panel")!.Transform;
            var r = panel.WorldRect;
            // Half a unit of tolerance on every side absorbs rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{view.GetType().Name} leaves the {width}x{height} screen: {r}");
        }
    }

    [Fact]
    public void The_arrows_walk_the_lines_down_past_the_fold_and_the_list_follows()
    {
        for (var n = 0; n < 10; n++)
        {
            _folder.Keep(Match(T0.AddMinutes(n), "0002", "0000", 4));
        }
        var view = OpenReplays(StartLobby());
        var nav = _game.Host.Module<EventSystem>().Navigator;
        nav.Focus(view.Rows[0].DeleteButton);
        _game.Host.Step();
        for (var n = 0; n < 9; n++)
        {
            _game.Host.Tap(Key.Down);
        }
        // Nine presses from row 0 reach row 9 and stay in the column of delete buttons. Being
        // focused is not enough: the list must also have scrolled, so the button is uncovered.
        Assert.Same(view.Rows[9].DeleteButton, nav.Focused);
        Assert.True(nav.IsUncovered(view.Rows[9].DeleteButton.SceneObject));
        _game.Host.Tap(Key.Down);
        // Past the last row the focus leaves the list for the close button instead of stopping or
        // wrapping round.
        Assert.Same(view.CloseButton, nav.Focused);
    }

    [Fact]
    public void Without_matches_both_say_so_and_back_closes_each()
    {
        var lobby = StartLobby();
        var replays = OpenReplays(lobby);
        Assert.True(replays.ShowsEmpty);
        Assert.Empty(replays.Rows);
        _game.Host.Tap(Key.Escape);
        Assert.False(ViewManager.Instance.GetViewIsShow<ReplaysView>());

        Click(lobby._record);
        var record = ViewManager.Instance.GetView<RecordView>()!;
        Assert.True(record.ShowsEmpty);
        Assert.Empty(record.Columns);
        // There is no best rank without matches, so that total shows the unknown mark while the
        // counts and the clock show zero.
        Assert.Equal(("0", "0", MatchTexts.Unknown, "0", "0:00"), record.Totals);
        _game.Host.Tap(Key.Escape);
        Assert.False(ViewManager.Instance.GetViewIsShow<RecordView>());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Every_text_of_both_dialogs_switches_language_at_once()
    {
        KeepFixture();
        for (var n = 1; n <= 3; n++)
        {
            _history.Append(Line(T0.AddHours(n), n, null));
        }
        var lobby = StartLobby();
        OpenReplays(lobby);
        var replays = ViewManager.Instance.GetView<ReplaysView>()!;
        var record = ViewManager.Instance.GetView<RecordView>()!;
        // Shown directly while the replays dialog is open, so the texts of both can be examined in
        // one pass.
        record.Show(null, Array.Empty<object>());
        _game.Host.Step();
        // A local function and not a stored list: each call reads the texts again, so the same
        // query serves before and after the switch. Empty texts are left out.
        IEnumerable<string> Shown() => new[] { replays.SceneObject, record.SceneObject, lobby._replays.SceneObject, lobby._record.SceneObject }
            .SelectMany(o => o.GetComponentsInChildren<Text>())
            .Select(t => t.Value)
            .Where(v => v.Length > 0);
        var cjk = new Regex(@"\p{IsCJKUnifiedIdeographs}");
        // Asks for two letters in a row, so a single Latin letter in a Chinese text does not count
        // as untranslated.
        var latin = new Regex("[A-Za-z]{2,}");

        Assert.DoesNotContain(Shown(), v => cjk.IsMatch(v));
        var english = Shown().Where(v => latin.IsMatch(v)).ToList();
        Assert.Contains("Replays", english);
        Assert.Contains("Coins earned", english);

        MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
        _game.Host.Step();

        Assert.DoesNotContain(Shown(), v => latin.IsMatch(v));
        Assert.Contains("获得金币", Shown());
        // Texts fetched when needed (the delete question, the tips) are in the table in both.
        foreach (var id in new[] { "412", "415", "418", "430", "431" })
        {
            // These texts are not on screen during the test, so the table row itself is checked:
            // both languages filled in and different from one another.
            var data = LanguageDataStorage.Instance.Stored(id);
            Assert.True(data.chinese.Length > 0 && data.english.Length > 0 && data.chinese != data.english, id);
        }
    }
}
