using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// Steering and the weapon without a pointer: the arrow keys and a gamepad's left stick steer
/// the player's fighter by the joystick's 0-to-1 vector, and Space, the pad's A or the right
/// mouse button (a mouse player's left button holds the stick) do what the HUD's weapon button does. It lives on the joystick's object; the player's steering reads it
/// through <see cref="Steer"/>.
/// </summary>
/// <remarks>
/// The keys belong to the fight only while the arena can be pressed, that is while a press on
/// the joystick's area would reach it: with a dialog over the battle they drive the dialog. While
/// they belong to the fight the arrows and the pad's A are claimed from the interface's focus
/// navigation (Tab, Enter and Escape still work there). A pointer held on the joystick wins.
/// </remarks>
public sealed class KeyboardSteering : Component
{
    /// <summary>The HUD's throw / recall button, by its object name.</summary>
    public const string WeaponButtonName = "WeaponController";

    private long _steeredFrame = -10;
    private bool _keysOwned;
    private Button? _weaponButton;

    /// <summary>The vector the fighter steered by in the last frame.</summary>
    public Vector2 LastVector { get; private set; }

    /// <summary>
    /// The player's steering hook: the vector to steer by this frame given the joystick's own
    /// value. Called every frame by the player's fighter; the first call puts the component on
    /// the joystick's object.
    /// </summary>
    public static Vector2 Steer(Component joystick, Vector2 joystickValue)
    {
        var steering = joystick.GetComponent<KeyboardSteering>() ?? joystick.SceneObject.AddComponent<KeyboardSteering>();
        return steering.Apply(joystickValue);
    }

    /// <summary>The joystick's value, or the keys' and pad's when no pointer drives the joystick.</summary>
    public Vector2 Apply(Vector2 joystickValue)
    {
        var events = Host.Module<EventSystem>();
        _steeredFrame = Host.Time.FrameCount;
        _keysOwned = events.Navigator.IsUncovered(SceneObject);
        var devices = Vector2.Zero;
        if (_keysOwned)
        {
            events.Navigator.ClaimGameKeys();
            devices = SteeringInput.FromDevices(Host.Input);
        }
        LastVector = SteeringInput.Combine(joystickValue, PointerOnJoystick(events), devices);
        return LastVector;
    }

    protected override void OnUpdate()
    {
        // Only while a fighter steers by this joystick (its defeat ends the calls).
        if (Host.Time.FrameCount - _steeredFrame > 1 || !_keysOwned)
        {
            return;
        }
        var input = Host.Input;
        if (input.WasPressed(Key.Space) || input.SecondaryPressed || (input.Gamepad.IsConnected && input.Gamepad.WasPressed(GamepadButton.A)))
        {
            PressWeaponButton();
        }
    }

    private void PressWeaponButton()
    {
        if (_weaponButton == null || !Exists(_weaponButton))
        {
            _weaponButton = Host.Scenes.FindObjectOfType<Views.GameView>(includeInactive: true)?.WeaponButton;
        }
        if (_weaponButton == null)
        {
            foreach (var b in Host.Scenes.FindObjectsOfType<Button>())
            {
                if (b.SceneObject.Name == WeaponButtonName)
                {
                    _weaponButton = b;
                    break;
                }
            }
        }
        var button = _weaponButton;
        if (button != null && button.SceneObject.ActiveInHierarchy)
        {
            // As a click would: the button's own checks and listeners decide.
            button.OnPointerClick(new PointerEventData());
        }
    }

    // The joystick takes the press and the drag of the pointer that drives it.
    private bool PointerOnJoystick(EventSystem events) => events.IsHeldByPointer(SceneObject);
}
