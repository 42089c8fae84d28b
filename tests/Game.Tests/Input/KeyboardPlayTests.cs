using System.Numerics;
using Game.Data;
using Game.Input;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;
using TetherArena.Game.Tests.Views;

namespace TetherArena.Game.Tests.Input;

/// <summary>A battle-like scene: a joystick area on the left, the HUD's weapon button, the top bar, and a fighter steering by the joystick through the keyboard hook.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly GameFixture _game = new();
    private StickStandIn _stick = null!;
    private FighterStandIn _fighter = null!;
    private int _weaponPresses;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Well inside the stick's area of 640 by 720, so a mouse press here lands on the stick.
    /// </summary>
    private Vector2 StickPoint => new(200, 200);

    private ViewManager Start()
    {
        var manager = ViewTestScene.Start(_game.Host, parent =>
        {
            var area = UiObject.Create("JoyStick", parent);
            var rect = area.Rect();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(640, 720);
            // With alpha 0 the image draws nothing, yet pointer presses still reach the stick on
            // the same object.
            area.AddComponent<Image>().Color = new TetherArena.Engine.Rendering.Color(1, 1, 1, 0);
            _stick = area.AddComponent<StickStandIn>();
            // Sits on the stick's own object, the same stick that the fighter later hands to
            // Steer.
            area.AddComponent<KeyboardSteering>().InUse = true;
            _fighter = parent.AddComponent<FighterStandIn>();
            _fighter.Stick = _stick;
            var weapon = UiFactory.Button(parent, "WeaponController", "W", new Vector2(700, -350), new Vector2(160, 160));
            weapon.OnClick.AddListener(() => _weaponPresses++);
            weapon.SceneObject.AddComponent<WeaponStandIn>();
        });
        _game.Host.Step();
        return manager;
    }

    /// <summary>
    /// Leaves the key down on return, so holding Up and then Right gives a diagonal until each is
    /// released.
    /// </summary>
    private void Hold(Key key)
    {
        _game.Host.Input.KeyDown(key);
        _game.Host.Step();
        _game.Host.Input.BeginFrame();
    }

    /// <summary>
    /// Steps a frame after the key goes up, so the fighter has already steered anew when the test
    /// reads it.
    /// </summary>
    private void Release(Key key)
    {
        _game.Host.Input.KeyUp(key);
        _game.Host.Step();
        _game.Host.Input.BeginFrame();
    }

    [Fact]
    public void Arrow_keys_and_the_left_stick_steer_a_diagonal_at_full_stick_length()
    {
        Start();
        Hold(Key.Up);
        Hold(Key.Right);
        // A diagonal is scaled to length 1, about 0.707 on each axis; a plain sum of Up and Right,
        // (1, 1), would be about 1.414 long and fail.
        Assert.Equal(1f, _fighter.Steered.Length(), 4);
        Assert.Equal(_fighter.Steered.X, _fighter.Steered.Y, 4);
        Release(Key.Up);
        Release(Key.Right);
        Assert.Equal(Vector2.Zero, _fighter.Steered);

        var pad = _game.Host.Input.Gamepad;
        pad.SetConnected(true);
        // A deflection of about 0.18, small enough to count as a stick at rest.
        pad.SetLeftStick(new Vector2(0.15f, -0.1f));
        _game.Host.Step();
        Assert.Equal(Vector2.Zero, _fighter.Steered);
        pad.SetLeftStick(new Vector2(0f, -1f));
        _game.Host.Step();
        Assert.Equal(new Vector2(0, -1), _fighter.Steered);
    }

    [Fact]
    public void While_the_pointer_holds_the_joystick_the_pointer_wins()
    {
        Start();
        // Right stays down for the whole test, so the pointer has a steady rival.
        _game.Host.Input.KeyDown(Key.Right);
        _game.Host.Input.SetMouse(StickPoint, true);
        _game.Host.Step(2);
        Assert.True(_stick.Pressed);
        // The held stick rests at zero, and even that beats the Right key.
        Assert.Equal(Vector2.Zero, _fighter.Steered);
        _stick.Value = new Vector2(0, 0.5f);
        _game.Host.Step();
        Assert.Equal(new Vector2(0, 0.5f), _fighter.Steered);

        _game.Host.Input.SetMouse(StickPoint, false);
        // Letting go clears only Pressed, so the value is zeroed here; the key still held then
        // steers right again.
        _stick.Value = Vector2.Zero;
        _game.Host.Step(2);
        Assert.Equal(new Vector2(1, 0), _fighter.Steered);
    }

    [Fact]
    public void Space_and_pad_A_press_the_weapon_button_and_the_arrows_move_no_focus_while_the_fighter_steers()
    {
        Start();
        _game.Host.Tap(Key.Space);
        var pad = _game.Host.Input.Gamepad;
        pad.SetConnected(true);
        pad.ButtonDown(GamepadButton.A);
        _game.Host.Step();
        pad.ButtonUp(GamepadButton.A);
        _game.Host.Input.BeginFrame();
        // One press from Space and one from the pad's A.
        Assert.Equal(2, _weaponPresses);

        var navigator = _game.Host.Module<EventSystem>().Navigator;
        _game.Host.Tap(Key.Right);
        Assert.Null(navigator.Focused);
        // Tab still moves the focus in battle, which shows that only the arrow is kept from it.
        _game.Host.Tap(Key.Tab);
        Assert.NotNull(navigator.Focused);
    }

    [Fact]
    public void With_a_dialog_over_the_arena_the_keys_drive_the_dialog_not_the_fighter()
    {
        var manager = Start();
        var options = manager.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        _game.Host.Step();
        Hold(Key.Right);
        Assert.Equal(Vector2.Zero, _fighter.Steered);
        _game.Host.Tap(Key.Space);
        Assert.Equal(0, _weaponPresses);
        Release(Key.Right);

        // Escape backs out of the options, undoing the edit the arrows made.
        var navigator = _game.Host.Module<EventSystem>().Navigator;
        _game.Host.Tap(Key.Down);
        Assert.Same(options._allVolume, navigator.Focused);
        _game.Host.Tap(Key.Left);
        // The edit reaches the option memory at once, 1 down to 0.9, so Escape must restore the
        // value as well as close the dialog.
        Assert.Equal(0.9f, MemoryManager.Instance.optionMemory.realAllVolume, 3);
        _game.Host.Tap(Key.Escape);
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.Equal(1f, MemoryManager.Instance.optionMemory.realAllVolume, 3);
    }

    [Fact]
    public void Escape_in_battle_asks_before_leaving_like_the_top_bar_and_Escape_again_stays()
    {
        var manager = Start();
        var bar = manager.GetView<OptionBarView>()!;
        // The true argument gives the bar its back button, which Escape then answers for.
        bar.Show(null, new object[] { true });
        _game.Host.Step();
        _game.Host.Tap(Key.Escape);
        var confirm = manager.GetView<ConfirmView>()!;
        Assert.True(confirm.SceneObject.ActiveSelf);
        Assert.Equal(LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()), confirm._description.Value);
        Assert.Contains("Click", ViewTestScene.UiSounds(_game));

        _game.Host.Tap(Key.Escape);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Equal(ViewTestScene.Name, _game.Host.Scenes.Active.Name);

        // In the lobby (no back button) Escape leaves nothing.
        bar.Show(null, Array.Empty<object>());
        _game.Host.Step();
        _game.Host.Tap(Key.Escape);
        Assert.False(confirm.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_keys_confirm_leaving_with_Enter_from_the_safe_default()
    {
        var manager = Start();
        var bar = manager.GetView<OptionBarView>()!;
        bar.Show(null, new object[] { true });
        var left = 0;
        // Takes the lobby's place with a builder that only counts, so arriving there can be seen
        // without building its views.
        _game.Host.Scenes.Register("SelectRole", _ => left++);
        _game.Host.Step();
        _game.Host.Tap(Key.Escape);
        _game.Host.Step();
        var navigator = _game.Host.Module<EventSystem>().Navigator;
        var confirm = manager.GetView<ConfirmView>()!;
        // The focus lands on cancel first; Tab goes to confirm.
        Assert.Same(confirm._cancel, navigator.Focused);
        Assert.True(navigator.RingVisible);
        _game.Host.Tap(Key.Tab);
        Assert.Same(confirm._confirm, navigator.Focused);
        _game.Host.Tap(Key.Enter);
        // Through the loading scene, as the top bar's button goes.
        Assert.True(_game.Host.RunUntil(() => left > 0, 1200));
    }

    /// <summary>
    /// Value changes only when a test sets it, while Pressed follows the pointer; this lets a test
    /// hold the stick and choose its deflection separately.
    /// </summary>
    private sealed class StickStandIn : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public Vector2 Value { get; set; }

        public bool Pressed { get; private set; }

        public void OnPointerDown(PointerEventData e) => Pressed = true;

        public void OnPointerUp(PointerEventData e) => Pressed = false;

        public void OnDrag(PointerEventData e)
        {
        }
    }

    /// <summary>The HUD's part: the battle answers Weapon with a press of its weapon button, when a pointer could press it.</summary>
    private sealed class WeaponStandIn : Component, IActionHandler<InputAction>
    {
        public bool OnAction(InputAction action)
        {
            // Needs a Button on the same object, which is why Start adds this component to the
            // weapon button's object.
            var button = GetComponent<Button>()!;
            if (action != InputAction.Weapon || !Host.Module<EventSystem>().Navigator.IsReachable(button))
            {
                // False reports the action as not taken, both for other actions and when the
                // button can't be reached, as under a dialog.
                return false;
            }
            // Goes through the button's own click handler, so its OnClick listeners run and the
            // press is counted.
            button.OnPointerClick(new PointerEventData());
            return true;
        }

        /// <summary>
        /// Paired with the removal in OnDisabled, so a disabled button's handler does not stay
        /// registered.
        /// </summary>
        protected override void OnEnabled() => Host.Actions.Add(this, ActionLayer.Screen);

        protected override void OnDisabled() => Host.Actions.Remove(this);
    }

    private sealed class FighterStandIn : Component
    {
        public StickStandIn? Stick { get; set; }

        /// <summary>
        /// Holds the result of the last update, so input changed since then shows only after
        /// another step.
        /// </summary>
        public Vector2 Steered { get; private set; }

        protected override void OnUpdate()
        {
            // The stick is assigned after the component is added; until then an update leaves the
            // direction at zero.
            if (Stick != null)
            {
                Steered = KeyboardSteering.Steer(Stick, Stick.Value);
            }
        }
    }
}
