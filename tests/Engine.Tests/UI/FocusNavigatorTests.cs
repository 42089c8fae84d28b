/*
 * Drives the interface by keyboard and gamepad through whole frames and checks where the focus
 * goes, whether its ring shows and what the controls do. A test builds controls, steps a frame so
 * that they are laid out, then sends presses with Tap, which runs one frame per press, and reads
 * the navigator. GameStandIn sits below the interface as a handler on the world layer; a test
 * tells it beforehand to take the game's keys in the coming frame, which the navigator must then
 * leave alone. Tests share no state, as xUnit makes a new instance of the class for each.
 */
using System.Numerics;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public sealed class FocusNavigatorTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private FocusNavigator Nav => _ui.Events.Navigator;

    private readonly GameStandIn _game;

    public FocusNavigatorTests() => _game = GameStandIn.Join(_ui.Host);

    /// <summary>
    /// The world under the interface, as a game would stand there: it takes every Back, and
    /// Steer and Weapon in the frames it is told to hold the keys.
    /// </summary>
    private sealed class GameStandIn : IActionHandler<InputAction>
    {
        /// <summary>
        /// Frames still to be claimed; counted down by each delivery of Steer.
        /// </summary>
        private int _framesToHold;
        /// <summary>
        /// The answer given to Steer in this frame, kept so that Weapon gets the same one after the
        /// counter has already gone down.
        /// </summary>
        private bool _holding;

        public event Action? BackTaken;

        public static GameStandIn Join(GameHost host)
        {
            var game = new GameStandIn();
            host.Actions.Add(game, ActionLayer.World);
            return game;
        }

        /// <summary>The game steers (and throws) with its keys in the next frame.</summary>
        public void HoldKeysNextFrame() => _framesToHold = 1;

        /// <summary>
        /// Returning true takes the action. After HoldKeysNextFrame the counter is 1: the next
        /// Steer is answered with true and leaves 0, Weapon in that frame follows with true, and
        /// the Steer of the frame after gets false.
        /// </summary>
        public bool OnAction(InputAction action)
        {
            switch (action)
            {
                case InputAction.Steer:
                    // Steer comes first in every frame's delivery.
                    _holding = _framesToHold > 0;
                    _framesToHold = Math.Max(0, _framesToHold - 1);
                    return _holding;
                case InputAction.Weapon:
                    return _holding;
                case InputAction.Back when BackTaken != null:
                    BackTaken();
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// One short press: the key is down for a single frame and up before the next, so a tap does
    /// not reach the repeat of a held key. Shift goes down before the key so that the frame sees
    /// both together. BeginFrame then closes this frame's input, so that the next Step does not
    /// take the press for a new one.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        var input = _ui.Host.Input;
        if (shift)
        {
            input.KeyDown(Key.LeftShift);
        }
        input.KeyDown(key);
        _ui.Host.Step();
        input.KeyUp(key);
        if (shift)
        {
            input.KeyUp(Key.LeftShift);
        }
        input.BeginFrame();
    }

    /// <summary>
    /// The pad has to be connected for its buttons to count; doing it again on later taps changes
    /// nothing.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        var pad = _ui.Host.Input.Gamepad;
        pad.SetConnected(true);
        pad.ButtonDown(button);
        _ui.Host.Step();
        pad.ButtonUp(button);
        _ui.Host.Input.BeginFrame();
    }

    /// <summary>Three buttons in a row over two on the row below: the reading order is top row left to right, then the lower row.</summary>
    private List<Button> Grid(List<string> clicks)
    {
        var buttons = new List<Button>();
        // The places are listed out of order, so walking in creation order would fail. The top
        // row's heights differ a little, 210, 200 and 195, so a row has to be recognised with some
        // tolerance. Top middle stands left of the centre, which makes Lower left its nearest
        // neighbour below: 250 across against 350 to Lower right.
        var places = new (string Name, Vector2 Position)[]
        {
            ("Lower right", new Vector2(300, -200)), ("Top middle", new Vector2(-50, 200)), ("Top left", new Vector2(-400, 210)),
            ("Lower left", new Vector2(-300, -200)), ("Top right", new Vector2(400, 195)),
        };
        foreach (var (name, position) in places)
        {
            var b = UiFactory.Button(_ui.Root, name, name, position, new Vector2(200, 100));
            // The loop variable is new in each round, so each listener records its own button's
            // name.
            b.OnClick.AddListener(() => clicks.Add(name));
            buttons.Add(b);
        }
        // The buttons need a frame of layout before the first key can find them by position.
        _ui.Host.Step();
        return buttons;
    }

    private string? FocusedName => Nav.Focused?.SceneObject.Name;

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_Shift_Tab_walks_back()
    {
        Grid(new List<string>());
        var seen = new List<string?>();
        // Five controls and six presses: the first press enters at the start and the sixth shows
        // the wrap.
        for (var i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }
        Assert.Equal(new[] { "Top left", "Top middle", "Top right", "Lower left", "Lower right", "Top left" }, seen);
        // Going back from the first control wraps to the last.
        Tap(Key.Tab, shift: true);
        Assert.Equal("Lower right", FocusedName);
        Assert.True(Nav.RingVisible);
    }

    [Fact]
    public void A_group_is_read_as_one_block_and_the_arrows_keep_to_it_while_it_has_a_control_that_way()
    {
        // A column of three on the left (a group), a lone button in the middle beside its
        // second row, and one above them all.
        UiFactory.Button(_ui.Root, "Top", "Top", new Vector2(0, 400), new Vector2(200, 100));
        var column = UiFactory.Empty(_ui.Root, "Column", new Vector2(-500, 0), new Vector2(240, 700));
        column.SceneObject.AddComponent<FocusGroup>();
        // By height alone Middle, at y 10, would be read between First at 230 and Second at 0. The
        // group keeps the column together, and so Middle comes after Third.
        foreach (var (name, y) in new[] { ("First", 230f), ("Second", 0f), ("Third", -230f) })
        {
            UiFactory.Button(column.SceneObject, name, name, new Vector2(0, y), new Vector2(200, 100));
        }
        UiFactory.Button(_ui.Root, "Middle", "Middle", new Vector2(0, 10), new Vector2(200, 100));
        _ui.Host.Step();
        var seen = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }
        Assert.Equal(new[] { "Top", "First", "Second", "Third", "Middle" }, seen);

        // From Middle the first Tab wraps to Top and the second enters the column.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("First", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Second", FocusedName);
        // Nothing of the column lies to the right: the arrow leaves it.
        Tap(Key.Right);
        Assert.Equal("Middle", FocusedName);
    }

    [Fact]
    public void A_direction_held_when_a_screen_appears_or_while_the_game_held_it_moves_nothing_until_let_go()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        var input = _ui.Host.Input;
        // In the first round the press itself moves the focus from Top left to Top middle, and
        // forgetting the held keys must then stop the repeat. In the second the game holds the key
        // for two frames, so the press moves nothing, and it must not start to count when the game
        // lets go.
        foreach (var fromTheGame in new[] { false, true })
        {
            input.KeyDown(Key.Right);
            if (fromTheGame)
            {
                _game.HoldKeysNextFrame();
            }
            _ui.Host.Step();
            input.BeginFrame();
            if (fromTheGame)
            {
                _game.HoldKeysNextFrame();
                _ui.Host.Step();
            }
            else
            {
                Nav.ForgetHeldKeys();
            }
            var before = FocusedName;
            // Long enough for an ordinary held arrow to have repeated many times.
            _ui.Host.Step(90);
            Assert.Equal(before, FocusedName);
            input.KeyUp(Key.Right);
            _ui.Host.Step();
            // The key has to be seen released before the next round, or its press would not be a
            // new one.
            input.BeginFrame();
        }
        // One step in total over both rounds, the one made by the first press.
        Assert.Equal("Top middle", FocusedName);
        // Pressed anew, it moves.
        Tap(Key.Right);
        Assert.Equal("Top right", FocusedName);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_stop_at_the_edge()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        Tap(Key.Right);
        Assert.Equal("Top middle", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Lower left", FocusedName);
        // Nothing lies below the lower row, and unlike Tab the arrows do not wrap.
        Tap(Key.Down);
        Assert.Equal("Lower left", FocusedName);
        Tap(Key.Right);
        Assert.Equal("Lower right", FocusedName);
    }

    [Fact]
    public void Enter_and_the_pad_A_press_the_focused_button_a_disabled_one_is_skipped()
    {
        var clicks = new List<string>();
        var buttons = Grid(clicks);
        buttons.Single(b => b.SceneObject.Name == "Top left").Interactable = false;
        Tap(Key.Tab);
        Assert.Equal("Top middle", FocusedName);
        Tap(Key.Enter);
        Tap(GamepadButton.A);
        // One entry for each of the two taps: both inputs reach the same button, and neither press
        // counts twice.
        Assert.Equal(new[] { "Top middle", "Top middle" }, clicks);
    }

    [Fact]
    public void The_first_key_after_a_mouse_click_only_shows_the_ring_and_the_mouse_hides_it()
    {
        var clicks = new List<string>();
        Grid(clicks);
        // Screen turns canvas coordinates into the pixel position the mouse needs; this is the
        // place of Top middle.
        _ui.Click(_ui.Screen(new Vector2(-50, 200)));
        Assert.Equal(new[] { "Top middle" }, clicks);
        Assert.False(Nav.RingVisible);
        // After the mouse was used the player cannot see where the focus is, so this Enter brings
        // up the ring and must not click. The count stays at one until the next Enter.
        Tap(Key.Enter);
        Assert.True(Nav.RingVisible);
        Assert.Single(clicks);
        Tap(Key.Enter);
        Assert.Equal(2, clicks.Count);

        _ui.MouseMove(_ui.Screen(new Vector2(10, 10)));
        Assert.False(Nav.RingVisible);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_only_while_it_shows()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        var gold = Nav.RingColor;
        // Searches the last drawn frame for a rectangle in the ring's colour. The colour is read
        // from the navigator, so restyling the ring does not break the test, but no other element
        // here may use the same one.
        bool RingDrawn()
        {
            var list = _ui.Host.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Kind == DrawCommandKind.Rect && list[i].Color == gold)
                {
                    return true;
                }
            }
            return false;
        }
        Assert.True(RingDrawn());
        _ui.MouseMove(_ui.Screen(new Vector2(5, 5)));
        Assert.False(RingDrawn());
    }

    [Fact]
    public void A_modal_backdrop_keeps_the_focus_inside_the_dialog_and_it_returns_when_the_dialog_goes()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("Top middle", FocusedName);

        var dialog = UiFactory.Stretched(_ui.Root, "Dialog").SceneObject;
        var backdrop = UiFactory.Image(dialog, "Backdrop", Vector2.Zero, Vector2.Zero, color: new Color(0, 0, 0, 0.5f));
        // The backdrop is made with no size and then stretched over the dialog, which itself fills
        // the root. It has to cover the grid, since that is what puts the buttons behind it out of
        // reach.
        backdrop.RectTransform.Stretch();
        UiFactory.Button(dialog, "Cancel", "Cancel", new Vector2(-150, 0), new Vector2(200, 100));
        UiFactory.Button(dialog, "Confirm", "Confirm", new Vector2(150, 0), new Vector2(200, 100));
        _ui.Host.Step();
        _ui.Host.Step();
        Assert.Equal("Cancel", FocusedName);
        Tap(Key.Tab);
        Tap(Key.Tab);
        // The two Tabs go to Confirm and back round to Cancel. Up then has nowhere to go within
        // the dialog, although the grid's top row lies in that direction behind the backdrop.
        Tap(Key.Up);
        Assert.Equal("Cancel", FocusedName);

        dialog.SetActive(false);
        _ui.Host.Step();
        // The focus held before the dialog opened is remembered and given back once that control
        // can be reached again.
        Assert.Equal("Top middle", FocusedName);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_up_and_down_leave_it()
    {
        var slider = UiFactory.Slider(_ui.Root, "Volume", new Vector2(0, 100), new Vector2(500, 60), value: 0.5f);
        UiFactory.Button(_ui.Root, "Save", "Save", new Vector2(0, -150), new Vector2(200, 100));
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        _ui.Host.Step();
        Tap(Key.Tab);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        // Each press moves the value by 0.1: 0.5 + 0.1 + 0.1 - 0.1 = 0.6, with one change event
        // per press.
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Equal(3, heard.Count);
        // The slider uses left and right itself, so up and down remain free to leave it, and
        // leaving must not touch the value.
        Tap(Key.Down);
        Assert.Equal("Save", FocusedName);
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        var slider = UiFactory.Slider(_ui.Root, "Volume", Vector2.Zero, new Vector2(500, 60), value: 0f);
        _ui.Host.Step();
        Tap(Key.Tab);
        _ui.Host.Input.KeyDown(Key.Right);
        _ui.Host.Step();
        _ui.Host.Input.BeginFrame();
        // The press itself acts at once, with the first step from 0 to 0.1.
        Assert.Equal(0.1f, slider.Value, 3);
        // Still within the pause: twenty more frames of holding add nothing.
        _ui.Host.Step(20);
        Assert.Equal(0.1f, slider.Value, 3);
        _ui.Host.Step(40);
        // Getting from 0.1 to above 0.5 takes at least five repeats of 0.1 within these forty
        // frames.
        Assert.True(slider.Value > 0.5f);
        _ui.Host.Input.KeyUp(Key.Right);
        _ui.Host.Step();
    }

    [Fact]
    public void Enter_opens_a_drop_down_whose_entries_the_arrows_and_Enter_choose_Escape_closes_it_unchanged()
    {
        var dropdown = UiFactory.Dropdown(_ui.Root, "Language", new Vector2(0, 200), new Vector2(400, 80), new[] { "One", "Two", "Three" });
        var backs = 0;
        _game.BackTaken += () => backs++;
        _ui.Host.Step();
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.True(dropdown.IsExpanded);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        // Index 2 is the last of the three entries, and the choice is not made until Enter.
        Assert.Equal(2, dropdown.HighlightedIndex);
        Tap(Key.Enter);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);

        Tap(Key.Enter);
        // Up moves the highlight away from the chosen entry, so that a close which kept the
        // highlight would show as a changed value.
        Tap(Key.Up);
        Tap(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // The open list uses Escape up for closing itself; it must not reach the game as Back too.
        Assert.Equal(0, backs);
        Assert.Equal("Language", FocusedName);
    }

    [Fact]
    public void Escape_and_the_pad_B_ask_to_go_back_but_an_edited_field_keeps_Escape()
    {
        var backs = 0;
        _game.BackTaken += () => backs++;
        var field = UiFactory.InputField(_ui.Root, "Name", Vector2.Zero, new Vector2(500, 80));
        _ui.Host.Step();
        Tap(Key.Escape);
        Tap(GamepadButton.B);
        Assert.Equal(2, backs);

        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.True(field.IsFocused);
        // Escape also arrives as a typed character in the same frame, so the field gets both forms
        // of the key. Ending the edit is all that may come of them, and the count of backs stays
        // at two.
        _ui.Host.Input.AddText("\u001b");
        Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void The_navigator_goes_by_the_input_s_binding_table_and_a_claim_takes_only_what_the_game_steers_with()
    {
        var input = _ui.Host.Input;
        // D is bound to the right in both Navigate and Steer, while A is bound in Navigate alone.
        // The last part of the test uses this overlap to tell a key the game has claimed from one
        // it has not. The directions are given in the order up, down, left, right.
        input.Bindings = InputBindings.Default with
        {
            Back = new ActionBinding([Key.Backspace], []),
            Submit = new ActionBinding([Key.Space], []),
            NavigateNext = Key.N,
            Navigate = new DirectionsBinding(new(Key.W), new(Key.S), new(Key.A), new(Key.D), LeftStick: false),
            Steer = new DirectionsBinding(new(Key.Up), new(Key.Down), new(Key.Left), new(Key.D), LeftStick: true),
        };
        var backs = 0;
        _game.BackTaken += () => backs++;
        var clicks = new List<string>();
        Grid(clicks);
        // Tab, Right, Enter and Escape have lost their places in the table, so from here on they
        // must do nothing for the focus.
        Tap(Key.Tab);
        Assert.Null(FocusedName);
        Tap(Key.N);
        Assert.Equal("Top left", FocusedName);
        Tap(Key.Right);
        Assert.Equal("Top left", FocusedName);
        Tap(Key.D);
        Assert.Equal("Top middle", FocusedName);
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Empty(clicks);
        Assert.Equal(0, backs);
        Tap(Key.Space);
        Tap(Key.Backspace);
        Assert.Equal(new[] { "Top middle" }, clicks);
        Assert.Equal(1, backs);

        // D steers while the game takes Steer; A only navigates (its first press shows the
        // ring the game's steering hid, the next moves).
        _game.HoldKeysNextFrame();
        Tap(Key.D);
        Assert.False(Nav.RingVisible);
        _game.HoldKeysNextFrame();
        Tap(Key.A);
        Assert.True(Nav.RingVisible);
        _game.HoldKeysNextFrame();
        Tap(Key.D);
        // Neither of the claimed presses of D has moved the focus, which still stands where the
        // first D put it.
        Assert.Equal("Top middle", FocusedName);
        _game.HoldKeysNextFrame();
        Tap(Key.A);
        Assert.Equal("Top left", FocusedName);
    }

    [Fact]
    public void Claimed_game_keys_leave_the_arrows_and_pad_A_to_the_game_Tab_still_moves()
    {
        var clicks = new List<string>();
        Grid(clicks);
        Tap(Key.Tab);
        // Right steers and the pad's A throws, so while the game takes them neither may move the
        // focus or click. Tab is no key of the game and works under the same claim.
        _game.HoldKeysNextFrame();
        Tap(Key.Right);
        Assert.Equal("Top left", FocusedName);
        _game.HoldKeysNextFrame();
        Tap(GamepadButton.A);
        Assert.Empty(clicks);
        _game.HoldKeysNextFrame();
        Tap(Key.Tab);
        Assert.Equal("Top middle", FocusedName);
        // The keys come back once the game stops taking Steer.
        _ui.Host.Step(2);
        // The Tab above had moved to Top middle, so this step ends on Top right.
        Tap(Key.Right);
        Assert.Equal("Top right", FocusedName);
    }

    [Fact]
    public void A_field_reached_by_Tab_takes_the_typing_Tab_leaves_it_and_Enter_starts_it_again_without_ending_it()
    {
        var field = UiFactory.InputField(_ui.Root, "Name", new Vector2(0, 100), new Vector2(500, 80));
        UiFactory.Button(_ui.Root, "Confirm", "Confirm", new Vector2(0, -100), new Vector2(200, 100));
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        _ui.Host.Step();
        Tap(Key.Tab);
        Assert.True(field.IsFocused);
        _ui.Type("Kit");
        Assert.Equal("Kit", field.Text);

        // Tab ends the edit and moves on in one press, and the end is reported once with the typed
        // text.
        Tap(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal("Confirm", FocusedName);
        Assert.Equal(new[] { "Kit" }, ends);

        Tap(Key.Tab, shift: true);
        Assert.Equal("Name", FocusedName);
        // Ends the edit but leaves the focus on the field, which is the state Enter is to start
        // from.
        field.DeactivateInputField();
        // Enter arrives as a key and as a typed character in the same frame.
        _ui.Host.Input.AddText("\r");
        // If the typed return were handed to the newly started edit, it would end it in the same
        // frame.
        Tap(Key.Enter);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_ring_steps_aside_while_the_game_holds_the_keys_and_comes_back_after_unless_the_mouse_was_used()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        _game.HoldKeysNextFrame();
        // A frame with no key pressed: that the game takes Steer is enough to hide the ring.
        _ui.Host.Step();
        Assert.False(Nav.RingVisible);
        _ui.Host.Step(3);
        Assert.True(Nav.RingVisible);

        _game.HoldKeysNextFrame();
        // The mouse moves while the game still holds the keys, so the ring must stay away once
        // they are let go.
        _ui.MouseMove(_ui.Screen(new Vector2(3, 3)));
        _ui.Host.Step(3);
        Assert.False(Nav.RingVisible);
    }

    [Fact]
    public void A_window_squeezed_to_one_pixel_and_back_keeps_working()
    {
        Grid(new List<string>());
        Tap(Key.Tab);
        // At one pixel the canvas scale all but vanishes, and positions worked out from it come
        // very close together. Layout and navigation must get through this without logging an
        // error.
        _ui.Host.Input.SetScreenSize(1, 1);
        _ui.Host.Step(2);
        Tap(Key.Tab);
        Tap(Key.Right);
        Assert.Equal(0, _ui.Host.Log.ErrorCount);

        _ui.Host.Input.SetScreenSize(1920, 1080);
        _ui.Host.Step();
        Tap(Key.Tab);
        Assert.NotNull(Nav.Focused);
        // Having a focus is not enough after the return: the control must also be one that can be
        // reached on the restored screen.
        Assert.True(Nav.IsReachable(Nav.Focused));
    }

    [Fact]
    public void Down_and_the_pad_cross_leave_a_field_being_edited()
    {
        var field = UiFactory.InputField(_ui.Root, "Name", new Vector2(0, 100), new Vector2(500, 80));
        UiFactory.Button(_ui.Root, "Confirm", "Confirm", new Vector2(0, -100), new Vector2(200, 100));
        _ui.Host.Step();
        Tap(Key.Tab);
        Assert.True(field.IsFocused);
        Tap(Key.Down);
        Assert.False(field.IsFocused);
        Assert.Equal("Confirm", FocusedName);

        // Moving back onto the field starts the edit again, so the pad is tested against a field
        // that is really being edited.
        Tap(Key.Up);
        Assert.True(field.IsFocused);
        Tap(GamepadButton.DPadDown);
        Assert.Equal("Confirm", FocusedName);
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_a_lone_button_but_only_focuses_the_first_of_several()
    {
        var clicks = new List<string>();
        var start = UiFactory.Button(_ui.Root, "Start", "Start", Vector2.Zero, new Vector2(300, 100));
        start.OnClick.AddListener(() => clicks.Add("Start"));
        _ui.Host.Step();
        Tap(Key.Enter);
        Assert.Equal(new[] { "Start" }, clicks);

        // Clears the focus that the first Enter may have left, so the second part also starts from
        // nothing.
        Nav.Focus(null);
        var other = UiFactory.Button(_ui.Root, "Other", "Other", new Vector2(0, -200), new Vector2(300, 100));
        other.OnClick.AddListener(() => clicks.Add("Other"));
        _ui.Host.Step();
        Tap(Key.Enter);
        Assert.Single(clicks);
        // With two buttons Enter does not guess: it puts the focus on the first in reading order,
        // Start at y 0 above Other at -200, and clicks nothing.
        Assert.Equal("Start", FocusedName);
    }

    [Fact]
    public void Steady_frames_read_and_hand_out_the_keys_without_allocating()
    {
        // Every frame delivers the actions and the focus reads every direction binding: a frame
        // in which nothing changes must leave no garbage (a match runs thousands of them).
        Grid(new List<string>());
        Tap(Key.Tab);
        var host = _ui.Host;
        var input = host.Input;
        // With the pad connected, its bindings belong to the measured work as well.
        input.Gamepad.SetConnected(true);
        // Runs the frames and returns the bytes allocated meanwhile by this thread. The claim is
        // renewed inside the loop because it lasts a single frame.
        long Allocated(int frames, bool gameSteers)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                if (gameSteers)
                {
                    _game.HoldKeysNextFrame();
                }
                host.Step();
                input.BeginFrame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        foreach (var gameSteers in new[] { false, true })
        {
            if (gameSteers)
            {
                // The key stays down for the whole second round, so the measured frames include a
                // held direction that the game takes.
                input.KeyDown(Key.Right);
            }
            // A first run whose result is dropped: compiling methods on first use and growing
            // buffers allocate once and are not part of a steady frame.
            Allocated(60, gameSteers);
            // The runtime itself now and then allocates a little on the thread (compiling the
            // hot methods again under load): the quietest of three runs counts. Garbage of our
            // own in every frame shows in all three.
            var quietest = Enumerable.Range(0, 3).Min(_ => Allocated(200, gameSteers));
            // The flag stands on both sides so that a failure names the round it came from.
            Assert.Equal((gameSteers, 0L), (gameSteers, quietest));
        }
        // Right was held for hundreds of frames, but the game had it throughout, so the focus has
        // not moved since the first Tab.
        Assert.Equal("Top left", FocusedName);
    }
}
