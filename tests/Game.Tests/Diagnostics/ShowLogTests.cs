/*
 * Drives the in-game log window on a headless game and checks both what it stores and how its
 * buttons behave. Start must run before anything else in a test, because it creates the ShowLog
 * component inside a scene of its own. Messages then go in through the host's log, and clicks go
 * in as mouse input through ClickGui. The points clicked are computed from the screen size and the
 * text measurer, so a change to the window's layout must be repeated in RowButtonCentre.
 */
using System.Numerics;
using Game.Diagnostics;
using TetherArena.Engine;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Diagnostics;

public sealed class ShowLogTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private ShowLog Start()
    {
        // The variable is filled by the scene's builder, not here: it stays null until the host
        // has loaded "LogTest", so the start and the step must both come before the return.
        ShowLog? log = null;
        _game.Host.Scenes.Register("LogTest", scene => log = scene.Add(new SceneObject("ShowLog")).AddComponent<ShowLog>());
        _game.Host.Start("LogTest");
        _game.Host.Step();
        return log!;
    }

    /// <summary>A click at a point given in the immediate-mode pass's top-left screen pixels.</summary>
    private void ClickGui(Vector2 topLeftPoint)
    {
        // The mouse's y counts up from the bottom edge while the window's counts down from the
        // top: on a 720 pixel high screen, y 20 becomes 700.
        var p = new Vector2(topLeftPoint.X, _game.Host.Input.ScreenHeight - topLeftPoint.Y);
        _game.Host.Input.SetMouse(p, true);
        _game.Host.Step();
        _game.Host.Input.SetMouse(p, false);
        _game.Host.Step();
        // Presses are judged against the last frame's windows: let a window that just closed go.
        _game.Host.Step();
    }

    /// <summary>The centre of "显示日志", in the lower-right corner.</summary>
    private Vector2 OpenButtonCentre => DiagnosticCorners.LogButton(_game.Host.Input.ScreenWidth, _game.Host.Input.ScreenHeight).Center;

    /// <summary>The centre of the first (0) or second (1) button of the window's top row, laid out as the window lays it.</summary>
    private Vector2 RowButtonCentre(int index)
    {
        // With labels measuring 80 wide, each button is 104, so the centres are at 6 + 52 = 58 and
        // 6 + 104 + 4 + 52 = 166. No window offset is added, so the window must sit in the
        // screen's upper left corner.
        const float padding = 6, spacing = 4;
        var measure = _game.Host.TextMeasurer;
        var height = measure.LineHeight(ShowLog.FontSize) + 12;
        float Width(string label) => measure.Measure(label, ShowLog.FontSize).X + 24;
        var x = padding + (index == 0 ? Width("清空日志") / 2 : Width("清空日志") + spacing + Width("关闭窗口") / 2);
        return new Vector2(x, ImmediateGui.TitleHeight + padding + height / 2);
    }

    [Fact]
    public void Entries_hold_the_message_a_line_break_and_the_stack_trace()
    {
        var log = Start();
        _game.Host.Log.Info("hello");
        Assert.Equal("hello\n", log.Entries[^1]);
        _game.Host.Log.Error("broken");
        Assert.StartsWith("broken\n", log.Entries[^1]);
        // An error carries text after its line break, where the plain message above ended.
        Assert.True(log.Entries[^1].Length > "broken\n".Length);
    }

    [Fact]
    public void Only_the_last_thousand_entries_are_kept()
    {
        var log = Start();
        for (var i = 0; i < 2500; i++)
        {
            _game.Host.Log.Info("line " + i);
        }
        // Of 2500 lines the first 1500 are pushed out, so numbers 1500 to 2499 remain, and
        // whatever was logged during the start is gone too.
        Assert.Equal(ShowLog.MaxEntries, log.Entries.Count);
        Assert.Equal("line 1500\n", log.Entries[0]);
        Assert.Equal("line 2499\n", log.Entries[^1]);
    }

    [Fact]
    public void A_disabled_log_adds_nothing()
    {
        var log = Start();
        var before = log.Entries.Count;
        _game.Host.Log.Enabled = false;
        _game.Host.Log.Info("quiet");
        Assert.Equal(before, log.Entries.Count);
    }

    [Fact]
    public void The_window_opens_empties_closes_and_reopens_where_it_was()
    {
        var log = Start();
        Assert.False(log.IsWindowOpen);
        ClickGui(OpenButtonCentre);
        Assert.True(log.IsWindowOpen);
        _game.Host.Log.Info("one");
        _game.Host.Log.Info("two");
        _game.Host.Step();

        ClickGui(RowButtonCentre(0));
        Assert.Empty(log.Entries);
        _game.Host.Log.Info("three");
        // The whole list is compared, so this also fails if the clicks themselves log anything.
        Assert.Equal(new[] { "three\n" }, log.Entries);

        var rect = log.WindowRect;
        var scroll = log.ScrollPosition;
        ClickGui(RowButtonCentre(1));
        Assert.False(log.IsWindowOpen);
        ClickGui(OpenButtonCentre);
        Assert.True(log.IsWindowOpen);
        Assert.Equal(rect, log.WindowRect);
        Assert.Equal(scroll, log.ScrollPosition);
    }

    [Fact]
    public void The_log_survives_a_scene_change()
    {
        var log = Start();
        _game.Host.Log.Info("before");
        _game.Host.Scenes.Register("Other", _ => { });
        _game.Host.Scenes.Load("Other");
        // The component was made in "LogTest", so it and its entries must outlive the scene that
        // held them.
        _game.Host.Step(2);
        Assert.False(log.IsDestroyed);
        Assert.Contains("before\n", log.Entries);
    }
}
