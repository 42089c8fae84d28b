/*
 * Drives an immediate-mode GUI with simulated clicks, drags and frame steps, then checks a
 * component's fields or the frame's draw commands. Make builds a host holding a Panel, and At
 * turns the GUI's top-left coordinates into the lower-left ones the fixture's pointer takes. Panel
 * stores what its controls return in its own public fields, so the tests read the outcome there.
 * Its window is declared only while Open is true, so a test that needs the window first clicks the
 * fixed button at (100, 50).
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>A log-window-like component: a fixed button, then a window with a row and a scroll view.</summary>
    private sealed class Panel : ImmediateGuiBehaviour
    {
        public bool Open;
        public int Shows;
        public int Clears;
        public Rect Window = new(0, 0, 800, 600);
        public Vector2 Scroll;
        public List<string> Entries = new();

        protected internal override void OnImmediateGui(ImmediateGui gui)
        {
            if (gui.Button(new Rect(0, 0, 200, 100), "显示日志"))
            {
                Open = true;
                Shows++;
            }
            if (!Open)
            {
                return;
            }
            // The returned rectangle is stored and handed back in on the next call, which is how a
            // drag carries over from frame to frame; the scroll offset below works the same way.
            Window = gui.Window(0, Window, _ =>
            {
                gui.BeginHorizontal();
                if (gui.Button("清空日志"))
                {
                    Clears++;
                }
                if (gui.Button("关闭窗口"))
                {
                    // The rest of the content still runs after this, so each Begin keeps its End;
                    // the early return above takes effect from the next call.
                    Open = false;
                }
                gui.EndHorizontal();
                Scroll = gui.BeginScrollView(Scroll);
                foreach (var e in Entries)
                {
                    gui.TextArea(e, 70);
                }
                gui.EndScrollView();
            }, "输出的日志");
        }
    }

    private static (UiFixture Ui, Panel Panel) Make()
    {
        var ui = new UiFixture();
        var panel = ui.Host.Scenes.Active.CreateObject("Log").AddComponent<Panel>();
        ui.Host.Step();
        return (ui, panel);
    }

    /// <summary>Screen point (lower-left origin) of a top-left point.</summary>
    private static Vector2 At(UiFixture ui, float x, float y) => new(x, ui.Host.Input.ScreenHeight - y);

    [Fact]
    public void A_fixed_button_reports_a_click_once()
    {
        var (ui, panel) = Make();
        using var _ = ui;

        ui.Click(At(ui, 100, 50));
        Assert.Equal(1, panel.Shows);
        // Three frames without a new press would raise the count again if the button went on
        // reporting the old one.
        ui.Host.Step(3);
        Assert.Equal(1, panel.Shows);

        // x = 300 is past the button's right edge at 200, so the count must stay at 1.
        ui.Click(At(ui, 300, 50));
        Assert.Equal(1, panel.Shows);

        var labels = Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i]).Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("显示日志", labels);
        Assert.Contains("输出的日志", labels);
    }

    [Fact]
    public void The_window_lies_over_the_fixed_button_and_its_row_buttons_work()
    {
        var (ui, panel) = Make();
        using var _ = ui;
        ui.Click(At(ui, 100, 50));
        ui.Host.Step();

        // The window's title bar now covers the fixed button.
        ui.Click(At(ui, 100, 10));
        // The point (100, 10) lies in both the button and the window, so an unchanged count shows
        // that the window took the press.
        Assert.Equal(1, panel.Shows);

        // First row button, just under the title bar.
        ui.Click(At(ui, 20, ImmediateGui.TitleHeight + 20));
        Assert.Equal(1, panel.Clears);
        // Still open means the press did not also land on the closing button beside it in the row.
        Assert.True(panel.Open);
    }

    [Fact]
    public void Presses_on_the_window_do_not_reach_the_canvas_below()
    {
        var (ui, panel) = Make();
        using var _ = ui;
        // Large enough to lie under both the window and the point beside it that is pressed later.
        var button = UiFactory.Button(ui.Root, "UnderWindow", "", Vector2.Zero, new Vector2(1920, 1080));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Click(At(ui, 100, 50));
        ui.Host.Step();

        ui.Click(At(ui, 400, 300));
        // The count also covers the opening click, so zero shows that the fixed GUI button kept
        // its press from the canvas too.
        Assert.Equal(0, clicks);
        Assert.True(ui.Events.IsPointerOverUi(At(ui, 400, 300)));
        // (1500, 900) is outside the 800 by 600 window, so this press goes through to the canvas.
        ui.Click(At(ui, 1500, 900));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_window_is_dragged_by_its_title_bar_and_returns_its_rectangle()
    {
        var (ui, panel) = Make();
        using var _ = ui;
        ui.Click(At(ui, 100, 50));
        ui.Host.Step();

        // The pointer moves by (100, 50) from a point in the title bar, so the window's corner
        // goes from (0, 0) to (100, 50) and its size stays.
        ui.Drag(At(ui, 400, 10), At(ui, 500, 60), steps: 5);

        Assert.Equal(new Rect(100, 50, 800, 600), panel.Window);
    }

    [Fact]
    public void The_scroll_view_scrolls_by_dragging_within_its_content()
    {
        var (ui, panel) = Make();
        using var _ = ui;
        // Thirty entries of two lines each make the content taller than the window, without which
        // there would be nothing to scroll.
        panel.Entries.AddRange(Enumerable.Range(0, 30).Select(i => $"entry {i}\n   at Somewhere()"));
        ui.Click(At(ui, 100, 50));
        ui.Host.Step(2);

        ui.Drag(At(ui, 300, 500), At(ui, 300, 200), steps: 6);
        Assert.True(panel.Scroll.Y > 250, $"scrolled {panel.Scroll.Y}");

        // Two drags of 390 down outrun the offset gained by the 300 up, so an exact zero shows
        // that scrolling stops at the top.
        ui.Drag(At(ui, 300, 200), At(ui, 300, 590), steps: 3);
        ui.Drag(At(ui, 300, 200), At(ui, 300, 590), steps: 3);
        Assert.Equal(0f, panel.Scroll.Y);
    }

    /// <summary>Declares two windows and then a fixed button: the order a layer sort must undo.</summary>
    private sealed class LateButton : ImmediateGuiBehaviour
    {
        protected internal override void OnImmediateGui(ImmediateGui gui)
        {
            gui.Window(0, new Rect(0, 0, 400, 300), _ => gui.Label("first inside"), "first");
            gui.Window(1, new Rect(100, 100, 400, 300), _ => gui.Label("second inside"), "second");
            gui.Button(new Rect(0, 0, 200, 100), "fixed");
        }
    }

    [Fact]
    public void Windows_draw_over_fixed_controls_and_later_windows_over_earlier_ones_whatever_the_declaration_order()
    {
        using var ui = new UiFixture();
        ui.Host.Scenes.Active.CreateObject("Late").AddComponent<LateButton>();
        ui.Host.Step(2);

        var texts = Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i])
            .Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        var drawnInOrder = new[] { "fixed", "first", "first inside", "second", "second inside" };
        // Filtering keeps the draw order, so this checks order and presence together, and that
        // each text is drawn just once.
        Assert.Equal(drawnInOrder, texts.Where(drawnInOrder.Contains));
    }
}
