using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// Steering and the weapon without a pointer, by the input's bindings (Steer, Weapon; see
/// <see cref="InputBindings"/>): the arrow keys and a gamepad's left stick steer
/// the player's fighter by the joystick's 0-to-1 vector, and Space, the pad's A or the right
/// mouse button (a mouse player's left button holds the stick) hand the Weapon action to the
/// battle (the HUD answers it as its weapon button's press). It lives on the joystick's object,
/// made with the joystick; the fighter that steers by it says so (<see cref="InUse"/>) and reads
/// it through <see cref="Steer"/>.
/// </summary>
/// <remarks>
/// The devices are read at one stated moment of the frame, right after they were polled and
/// before the interface's events (<see cref="GameHost.InputPolled"/>), so nothing depends on
/// the order of the components' updates. The keys belong to the fight only while a fighter
/// steers by this joystick and the arena can be pressed, that is while a press on the
/// joystick's area would reach it: with a dialog over the battle they drive the dialog. While
/// they belong to the fight the arrows and the pad's A are claimed from the interface's focus
/// navigation (Tab, Enter and Escape still work there). A pointer held on the joystick wins.
/// </remarks>
public sealed class KeyboardSteering : Component
{
    private Vector2 _devices;
    private bool _keysOwned;
    private GameHost? _listening;

    /// <summary>Whether a fighter steers by this joystick now (the player's fighter, from its start to its defeat).</summary>
    public bool InUse { get; set; }

    /// <summary>The vector the fighter steered by in the last frame.</summary>
    public Vector2 LastVector { get; private set; }

    /// <summary>
    /// The steering fighter's read: the vector to steer by this frame given the joystick's own
    /// value (the joystick's value alone when it has no keyboard steering).
    /// </summary>
    public static Vector2 Steer(Component joystick, Vector2 joystickValue) =>
        joystick.GetComponent<KeyboardSteering>() is { } steering ? steering.Apply(joystickValue) : joystickValue;

    /// <summary>The joystick's value, or the keys' and pad's when no pointer drives the joystick.</summary>
    public Vector2 Apply(Vector2 joystickValue)
    {
        var devices = _keysOwned ? _devices : Vector2.Zero;
        LastVector = SteeringInput.Combine(joystickValue, Host.Module<EventSystem>().IsHeldByPointer(SceneObject), devices);
        return LastVector;
    }

    protected override void OnCreate()
    {
        _listening = Host;
        _listening.InputPolled += Read;
    }

    protected override void OnDestroyed()
    {
        if (_listening != null)
        {
            _listening.InputPolled -= Read;
            _listening = null;
        }
    }

    private void Read(InputState input)
    {
        var navigator = Host.Module<EventSystem>().Navigator;
        _keysOwned = InUse && SceneObject.ActiveInHierarchy && navigator.IsUncovered(SceneObject);
        _devices = Vector2.Zero;
        if (!_keysOwned)
        {
            return;
        }
        navigator.ClaimGameKeys();
        _devices = SteeringInput.FromDevices(input);
        var weapon = input.Bindings.Weapon;
        if (weapon.KeyPressed(input) || weapon.PointerPressed(input) || (input.Gamepad.IsConnected && weapon.ButtonPressed(input.Gamepad)))
        {
            GameActions.Of(Host).Deliver(GameAction.Weapon);
        }
    }
}
