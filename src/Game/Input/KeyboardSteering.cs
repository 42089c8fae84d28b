using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// The battle's answer to the Steer action (bound in <see cref="InputBindings"/>: the arrow
/// keys and a gamepad's left stick): the keys and the stick steer the player's fighter by the
/// joystick's 0-to-1 vector. It lives on the joystick's object, made with the joystick, and
/// takes Steer on the world's layer of the host's actions; the fighter that steers by it says
/// so (<see cref="InUse"/>) and reads it through <see cref="Steer"/>. The on-screen stick stays
/// the pointer's: a pointer held on it wins.
/// </summary>
/// <remarks>
/// Steer is offered every frame, after the interface's pointer events and before the updates
/// (<see cref="InputActions"/>), so the fighter's update reads this frame's keys whatever the
/// order of the components. It is taken only while a fighter steers by this joystick and the
/// arena can be pressed, that is while a press on the joystick's area would reach it: with a
/// dialog over the battle the keys drive the dialog. Taken, the Steer keys and the stick move
/// no focus in that frame (Tab, Enter and Escape still work).
/// </remarks>
public sealed class KeyboardSteering : Component, IActionHandler<InputAction>
{
    private Vector2 _devices;
    private long _takenFrame = -1;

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
        var devices = _takenFrame == Host.Time.FrameCount ? _devices : Vector2.Zero;
        LastVector = SteeringInput.Combine(joystickValue, Host.Module<EventSystem>().IsHeldByPointer(SceneObject), devices);
        return LastVector;
    }

    public bool OnAction(InputAction action)
    {
        if (action != InputAction.Steer || !InUse || !SceneObject.ActiveInHierarchy
            || !Host.Module<EventSystem>().Navigator.IsUncovered(SceneObject))
        {
            return false;
        }
        _devices = SteeringInput.FromDevices(Host.Input);
        _takenFrame = Host.Time.FrameCount;
        return true;
    }

    protected override void OnEnabled() => Host.Actions.Add(this, ActionLayer.World);

    protected override void OnDisabled() => Host.Actions.Remove(this);

    protected override void OnDestroyed() => SceneObject.Host?.Actions.Remove(this);
}
