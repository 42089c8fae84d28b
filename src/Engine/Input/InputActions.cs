namespace TetherArena.Engine.Input;

/// <summary>
/// The input-action layer: once a frame, at one stated moment (after the interface's pointer
/// events, before the updates), it reads the keys, the gamepad and the pointer through the one
/// binding table (<see cref="InputState.Bindings"/>) and hands each action to the topmost
/// willing handler of its <see cref="Router"/>. One per host (<see cref="GameHost.Actions"/>).
/// </summary>
/// <remarks>
/// The frame's actions are offered in a fixed order: Steer, Weapon, Back, Submit, Navigate. An
/// input bound to several actions belongs to the first of them that a handler takes: once Steer
/// is taken (the battle steers), its keys and the stick are no Navigate for the rest of the
/// frame; once Weapon is taken, its keys and buttons are no Submit. Handlers that read what is
/// held ask <see cref="IsFree(Key)"/> and its kin. What was taken is known in the frame it was
/// taken in, from the delivery on (in the updates, whichever component asks first), and
/// forgotten when the next frame begins.
/// </remarks>
public sealed class InputActions
{
    private readonly Func<InputState> _inputOf;
    private readonly Func<long> _frameOf;
    private readonly HashSet<Key> _spentKeys = new();
    private readonly HashSet<GamepadButton> _spentButtons = new();
    private readonly HashSet<InputAction> _taken = new();
    private bool _spentStick;
    private bool _spentSecondary;
    private long _frame = -1;

    /// <summary>
    /// Reads the state <paramref name="inputOf"/> gives at each use (a host's input, which a
    /// replay swaps for one that hears no device); <paramref name="frameOf"/> is the number of
    /// the frame running (what was taken is kept for one frame).
    /// </summary>
    public InputActions(Func<InputState> inputOf, Func<long> frameOf)
    {
        _inputOf = inputOf;
        _frameOf = frameOf;
    }

    private InputState State => _inputOf();

    /// <summary>Who is offered an action, in what order.</summary>
    public ActionRouter<InputAction> Router { get; } = new();

    /// <summary>Adds a handler on a layer (<see cref="ActionLayer"/>; again: moves it to the top of that layer).</summary>
    public void Add(IActionHandler<InputAction> handler, int layer) => Router.Add(handler, layer);

    /// <summary>Removes a handler; nothing when it is not there.</summary>
    public void Remove(IActionHandler<InputAction> handler) => Router.Remove(handler);

    /// <summary>Raised when a handler took an action, right after it did.</summary>
    public event Action<InputAction>? Taken;

    /// <summary>Offers an action down the route now, as its keys would; true when a handler took it.</summary>
    public bool Deliver(InputAction action)
    {
        StartFrame();
        if (!Router.Deliver(action))
        {
            return false;
        }
        _taken.Add(action);
        Taken?.Invoke(action);
        return true;
    }

    /// <summary>Whether a handler took the action in this frame (false before this frame's delivery).</summary>
    public bool WasTaken(InputAction action) => IsThisFrame && _taken.Contains(action);

    /// <summary>The key is not an input of an action taken this frame.</summary>
    public bool IsFree(Key key) => !IsThisFrame || !_spentKeys.Contains(key);

    /// <summary>The pad button is not an input of an action taken this frame.</summary>
    public bool IsFree(GamepadButton button) => !IsThisFrame || !_spentButtons.Contains(button);

    /// <summary>The left stick is not an input of an action taken this frame.</summary>
    public bool IsStickFree => !IsThisFrame || !_spentStick;

    private bool IsThisFrame => _frame == _frameOf();

    /// <summary>One of the binding's free keys, pad buttons or its pointer button went down this frame.</summary>
    public bool WasPressed(ActionBinding binding)
    {
        foreach (var key in binding.Keys)
        {
            if (IsFree(key.Key) && key.WasPressed(State))
            {
                return true;
            }
        }
        var pad = State.Gamepad;
        if (pad.IsConnected)
        {
            // A loop, not a predicate: this is asked several times a frame and a closure would be garbage each time.
            foreach (var button in binding.Buttons)
            {
                if (IsFree(button) && pad.WasPressed(button))
                {
                    return true;
                }
            }
        }
        return (!IsThisFrame || !_spentSecondary) && binding.PointerPressed(State);
    }

    /// <summary>This frame's delivery (called by the host once a frame, after the modules' input phase).</summary>
    internal void DeliverFrame()
    {
        StartFrame();
        var bindings = State.Bindings;
        if (Deliver(InputAction.Steer))
        {
            Spend(bindings.Steer);
        }
        if (WasPressed(bindings.Weapon) && Deliver(InputAction.Weapon))
        {
            Spend(bindings.Weapon);
        }
        if (WasPressed(bindings.Back))
        {
            Deliver(InputAction.Back);
        }
        if (WasPressed(bindings.Submit))
        {
            Deliver(InputAction.Submit);
        }
        Deliver(InputAction.Navigate);
    }

    // What was taken in an earlier frame is forgotten once this frame delivers.
    private void StartFrame()
    {
        if (IsThisFrame)
        {
            return;
        }
        _frame = _frameOf();
        _taken.Clear();
        _spentKeys.Clear();
        _spentButtons.Clear();
        _spentStick = false;
        _spentSecondary = false;
    }

    private void Spend(DirectionsBinding binding)
    {
        Spend(binding.Up);
        Spend(binding.Down);
        Spend(binding.Left);
        Spend(binding.Right);
        _spentStick |= binding.LeftStick;
    }

    private void Spend(DirectionBinding direction)
    {
        _spentKeys.Add(direction.Key);
        if (direction.Button is { } b)
        {
            _spentButtons.Add(b);
        }
    }

    private void Spend(ActionBinding binding)
    {
        foreach (var key in binding.Keys)
        {
            _spentKeys.Add(key.Key);
        }
        foreach (var button in binding.Buttons)
        {
            _spentButtons.Add(button);
        }
        _spentSecondary |= binding.SecondaryButton;
    }
}
