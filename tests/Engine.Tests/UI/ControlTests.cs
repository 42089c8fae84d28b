/*
 * Drives the UI controls with simulated mouse, key and text input and checks the values, tints,
 * texts and listener calls that follow. Each test makes its own UiFixture, builds controls under
 * ui.Root with UiFactory, and those that send input step the host first. Positions are the centres
 * of controls in canvas units with y pointing up, and ui.Screen turns such a point into the one
 * the mouse helpers take. Listeners mostly append to lists or counters, so a missing, repeated or
 * misordered report fails the test. A few tests set properties from code instead of sending input.
 */
using System.Numerics;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_blocks_them()
    {
        using var ui = new UiFixture();
        // Added first, so it lies behind the smaller button that follows. A click at the centre is
        // over both.
        var under = UiFactory.Button(ui.Root, "Under", "", Vector2.Zero, new Vector2(400, 400));
        var button = UiFactory.Button(ui.Root, "Button", "", Vector2.Zero, new Vector2(200, 200));
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        // Kept in a variable because RemoveListener needs the same delegate; a second lambda with
        // the same body would not be equal to it.
        Action own = () => clicks.Add("button");
        button.OnClick.AddListener(own);
        button.Interactable = false;
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Empty(clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.Tint);

        button.Interactable = true;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(new[] { "button" }, clicks);

        button.OnClick.RemoveListener(own);
        ui.Click(ui.Screen(Vector2.Zero));
        // Still the one entry from before: the removed listener did not run, and the click did not
        // fall through to the button behind.
        Assert.Single(clicks);
    }

    [Fact]
    public void Listeners_may_clear_the_listeners_while_the_click_runs()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "Confirm", "OK", Vector2.Zero, new Vector2(200, 100));
        var runs = 0;
        // Clearing the list must not disturb the click in progress. The first click runs both
        // listeners, giving 2, and the second finds none. Were the clearing to take effect at
        // once, the total would be 1.
        button.OnClick.AddListener(() => { runs++; button.OnClick.RemoveAllListeners(); });
        button.OnClick.AddListener(() => runs++);
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        ui.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(2, runs);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_pressed_button_is_tinted_until_released()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "B", "", Vector2.Zero, new Vector2(200, 100));
        ui.Host.Step();

        ui.MouseDown(ui.Screen(Vector2.Zero));
        Assert.Equal(ColorBlock.Default.Pressed, button.TargetGraphic!.Tint);
        ui.MouseUp(ui.Screen(Vector2.Zero));
        // The pointer is still over the button after the release, so the tint goes to Highlighted.
        // It returns to Normal only when the pointer leaves, here to x = 800, far past the edge at
        // 100.
        Assert.Equal(ColorBlock.Default.Highlighted, button.TargetGraphic.Tint);
        ui.MouseMove(ui.Screen(new Vector2(800, 0)));
        Assert.Equal(ColorBlock.Default.Normal, button.TargetGraphic.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var toggle = UiFactory.Toggle(ui.Root, "Toggle", Vector2.Zero, new Vector2(100, 100));
        var changes = new List<bool>();
        // Records the new state with each report, so the final comparison checks both the number
        // of changes and their order.
        toggle.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);

        toggle.IsOn = false; // no change, no report
        toggle.Interactable = false;
        ui.Click(ui.Screen(Vector2.Zero));
        // Two clicks made the two entries. Setting the same value and clicking while not
        // interactable added nothing.
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off()
    {
        using var ui = new UiFixture();
        var group = ui.Root.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(ui.Root, "A", new Vector2(-200, 0), new Vector2(100, 100), isOn: true);
        var b = UiFactory.Toggle(ui.Root, "B", new Vector2(200, 0), new Vector2(100, 100));
        // The toggles join the group after creation, when A is already on and B is off, so the
        // group starts with exactly one on.
        a.Group = group;
        b.Group = group;
        ui.Host.Step();

        ui.Click(ui.Screen(new Vector2(200, 0)));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);

        // The last one on stays on unless the group allows switching off.
        ui.Click(ui.Screen(new Vector2(200, 0)));
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_slider_takes_its_value_from_a_press_and_a_drag_along_the_track()
    {
        using var ui = new UiFixture();
        // The track runs from x = -500 to 500, so a press at x gives (x + 500) / 1000: -250 gives
        // 0.25 and 250 gives 0.75.
        var slider = UiFactory.Slider(ui.Root, "Volume", Vector2.Zero, new Vector2(1000, 60));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Host.Step();

        ui.MouseDown(ui.Screen(new Vector2(-250, 0)));
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MouseMove(ui.Screen(new Vector2(250, 0)));
        Assert.Equal(0.75f, slider.Value, 3);
        // Past the end of the track the formula would give 1.4, but the value stops at 1. The drag
        // also goes on although the pointer has left the slider.
        ui.MouseMove(ui.Screen(new Vector2(900, 0)));
        Assert.Equal(1f, slider.Value);
        ui.MouseUp(ui.Screen(new Vector2(900, 0)));

        // One report each for the press and the two moves. The release at the same point changes
        // nothing and so reports nothing.
        Assert.Equal(3, values.Count);
        // The fill and the handle follow the value through their anchors, so at 1 both reach the
        // right end.
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void A_slider_set_from_code_is_clamped_and_reports_only_changes()
    {
        using var ui = new UiFixture();
        var slider = UiFactory.Slider(ui.Root, "S", Vector2.Zero, new Vector2(400, 40), value: 0.5f);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // 2 is clamped to 1 and reported once. Setting 1 again is no change, and
        // SetValueWithoutNotify changes the value silently, which leaves a single entry.
        slider.Value = 2f;
        slider.Value = 1f;
        slider.SetValueWithoutNotify(0.3f);

        Assert.Equal(new[] { 1f }, values);
        Assert.Equal(0.3f, slider.Value);
    }

    [Fact]
    public void A_dropdown_opens_over_everything_and_a_choice_sets_its_value()
    {
        using var ui = new UiFixture();
        var dropdown = UiFactory.Dropdown(ui.Root, "Language", new Vector2(0, 200), new Vector2(400, 80), new[] { "简体中文" });
        // Appended after the option given at creation, so "English" has index 1.
        dropdown.AddOptions(new[] { "English" });
        // A button under where the list opens: the list must lie over it.
        var below = UiFactory.Button(ui.Root, "Below", "", new Vector2(0, 40), new Vector2(400, 80));
        // That button covers y from 0 to 80, and the choice is clicked at 200 - 40 - 2 - 80 - 40 =
        // 38. If the list did not take the click, this count would rise.
        var belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        ui.Host.Step();
        Assert.Equal("简体中文", dropdown.CaptionText!.Value);

        ui.Click(ui.Screen(new Vector2(0, 200)));
        Assert.True(dropdown.IsExpanded);
        // Item 1 ("English") is the second row below the dropdown: 160 + 2 - 80 * 1.5.
        ui.Click(ui.Screen(new Vector2(0, 200 - 40 - 2 - 80 - 40)));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal(new[] { 1 }, values);
        Assert.Equal("English", dropdown.CaptionText.Value);
        Assert.Equal(0, belowClicks);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_without_a_choice()
    {
        using var ui = new UiFixture();
        var dropdown = UiFactory.Dropdown(ui.Root, "D", Vector2.Zero, new Vector2(400, 80), new[] { "a", "b", "c" });
        var other = UiFactory.Button(ui.Root, "Other", "", new Vector2(-700, 300), new Vector2(200, 100));
        var otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(dropdown.IsExpanded);
        ui.Click(ui.Screen(new Vector2(-700, 300)));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        // The press that closes the list is used up by closing it, so the button under the pointer
        // gets no click.
        Assert.Equal(0, otherClicks);
        // IsExpanded is already false, but the list object is only required to be gone after one
        // more step.
        ui.Host.Step();
        Assert.Null(dropdown.SceneObject.Find("Dropdown List"));

        // An index past the end is clamped to the last option, so 5 becomes 2 with three options.
        dropdown.Value = 5;
        Assert.Equal(2, dropdown.Value);
        dropdown.ClearOptions();
        Assert.Equal(string.Empty, dropdown.CaptionText!.Value);
    }

    [Fact]
    public void An_input_field_takes_typing_backspace_and_ends_on_enter()
    {
        using var ui = new UiFixture();
        var field = UiFactory.InputField(ui.Root, "Name", Vector2.Zero, new Vector2(600, 80), "name");
        var ends = new List<string>();
        var changes = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();
        // The placeholder shows while the text is empty and is hidden once there is text, as
        // checked further down.
        Assert.True(field.Placeholder!.Enabled);

        ui.Type("ab"); // not focused yet: ignored
        Assert.Equal("", field.Text);

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(field.IsFocused);
        ui.Type("新兵x");
        ui.Type("\b");
        // Enter ends the edit and adds no character of its own.
        ui.Type("7\r");

        Assert.Equal("新兵7", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "新兵7" }, ends);
        Assert.Equal("新兵7", field.TextComponent!.Value);
        Assert.False(field.Placeholder.Enabled);
        // One report per Type call, not per character: three characters typed together give a
        // single entry.
        Assert.Equal(new[] { "新兵x", "新兵", "新兵7" }, changes);

        ui.Type("more"); // editing ended
        Assert.Equal("新兵7", field.Text);
    }

    [Fact]
    public void An_input_field_keeps_to_its_character_limit_and_pastes_from_the_clipboard()
    {
        using var ui = new UiFixture();
        var field = UiFactory.InputField(ui.Root, "Name", Vector2.Zero, new Vector2(600, 80), characterLimit: 5);
        // Four characters are typed before the paste, so with a limit of 5 only the "x" fits and
        // the line break is never reached.
        var clipboard = new FakeClipboard { Text = "xyz\nuvw" };
        ui.Host.SetService<IClipboard>(clipboard);
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        ui.Type("abcd");
        // Control goes down before V and both are held during the step, so the field sees the
        // paste shortcut in that frame.
        ui.Host.Input.KeyDown(Key.LeftControl);
        ui.Host.Input.KeyDown(Key.V);
        ui.Host.Step();
        ui.Host.Input.KeyUp(Key.V);
        ui.Host.Input.KeyUp(Key.LeftControl);
        ui.Host.Input.BeginFrame();

        Assert.Equal("abcdx", field.Text);
        // The limit holds for text set from code as well: nine characters are cut to the first
        // five.
        field.Text = "123456789";
        Assert.Equal("12345", field.Text);
    }

    [Fact]
    public void Escape_or_a_press_elsewhere_ends_the_edit()
    {
        using var ui = new UiFixture();
        var field = UiFactory.InputField(ui.Root, "Name", Vector2.Zero, new Vector2(600, 80));
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.Text = "old";
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));
        // Escape drops what was typed and restores the text from before the edit, yet the end is
        // still reported, with "old".
        ui.Type("er\u001b");
        Assert.Equal("old", field.Text);

        ui.Click(ui.Screen(Vector2.Zero));
        ui.Type("!");
        // A press elsewhere ends the edit too, but keeps the typed text, so the second report is
        // "old!".
        ui.Click(ui.Screen(new Vector2(800, 400)));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "old", "old!" }, ends);
    }

    [Fact]
    public void The_caret_blinks_while_editing()
    {
        using var ui = new UiFixture();
        var field = UiFactory.InputField(ui.Root, "Name", Vector2.Zero, new Vector2(600, 80));
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));

        // A set of booleans reaches two entries only if the caret was seen both shown and hidden.
        // The blink rate itself is not checked, only that it changes within 90 steps.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 90; i++)
        {
            ui.Host.Step();
            seen.Add(field.TextComponent!.CaretVisible);
        }
        Assert.Equal(2, seen.Count);
        Assert.Equal(0, field.TextComponent!.CaretIndex);
    }

    [Fact]
    public void A_size_fitter_gives_the_text_its_preferred_width()
    {
        using var ui = new UiFixture();
        // A width of 10 is far too small for the word at size 40, so a matching width can only
        // come from the fitter.
        var text = UiFactory.Text(ui.Root, "Name", "Rookie", Vector2.Zero, new Vector2(10, 50), 40);
        text.SceneObject.AddComponent<ContentSizeFitter>();
        ui.Host.Step();
        var expected = ui.Host.TextMeasurer.Measure("Rookie", 40).X;
        Assert.Equal(expected, text.RectTransform.Size.X, 3);

        text.Value = "新兵新兵新兵";
        // Called directly, so the new width is expected at once, without another step of the host.
        text.GetComponent<ContentSizeFitter>()!.SetLayoutHorizontal();
        Assert.Equal(ui.Host.TextMeasurer.Measure("新兵新兵新兵", 40).X, text.RectTransform.Size.X, 3);
    }

    [Fact]
    public void A_fitted_text_stays_on_one_line_at_any_screen_size()
    {
        // A screen size other than the fixture's default. Were the fitted width to end up narrower
        // than the drawn text, the line would break and give more than one text command.
        using var ui = new UiFixture(1280, 720);
        var text = UiFactory.Text(ui.Root, "Name", "Rookie the Brave 新兵", Vector2.Zero, new Vector2(10, 50), 40);
        text.SceneObject.AddComponent<ContentSizeFitter>();
        ui.Host.Step(2);

        // Keeps only the text commands of the draw list. The scene holds one text, so one command
        // means one line.
        var lines = Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i]).Where(c => c.Kind == TetherArena.Engine.Rendering.DrawCommandKind.Text).ToList();
        Assert.Single(lines);
        Assert.Equal("Rookie the Brave 新兵", lines[0].Text);
    }

    [Fact]
    public void A_dropdown_near_the_bottom_of_the_screen_opens_upward()
    {
        using var ui = new UiFixture();
        // The box spans y from -520 to -440, while three rows of its own height need 240 units,
        // more than is left below it.
        var dropdown = UiFactory.Dropdown(ui.Root, "D", new Vector2(0, -480), new Vector2(400, 80), new[] { "a", "b", "c" });
        ui.Host.Step();

        dropdown.Show();
        var list = dropdown.SceneObject.Find("Dropdown List")!.Rect().WorldRect;
        // WorldRect also counts upward, so Y is the lower edge: the list must not go below the
        // screen, and it must start higher than the dropdown.
        Assert.True(list.Y >= 0);
        Assert.True(list.Y > dropdown.SceneObject.Rect().WorldRect.Y);
    }

    [Fact]
    public void A_canvas_group_can_lock_its_controls_or_let_presses_through()
    {
        using var ui = new UiFixture();
        var under = UiFactory.Button(ui.Root, "Under", "", Vector2.Zero, new Vector2(600, 600));
        var panel = UiFactory.Panel(ui.Root, "Dialog", Vector2.Zero, new Vector2(400, 400));
        var ok = UiFactory.Button(panel.SceneObject, "Ok", "OK", Vector2.Zero, new Vector2(200, 100));
        // The group sits on the panel and so governs the "Ok" button inside it, but not the
        // "Under" button, which is the panel's sibling. The centre is over all three.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        ok.OnClick.AddListener(() => clicks.Add("ok"));
        ui.Host.Step();

        group.Interactable = false;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Empty(clicks); // locked, and still in the way

        // Interactable is still false here. With raycasts no longer blocked, the press passes the
        // panel and its button and reaches the one behind.
        group.BlocksRaycasts = false;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(new[] { "under" }, clicks);
    }

    /// <summary>
    /// Keeps the clipboard in memory, so the paste test neither depends on the machine's clipboard
    /// nor changes it. GetText returns whatever was last put in Text.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; set; }

        public string? GetText() => Text;

        public void SetText(string text) => Text = text;
    }
}
