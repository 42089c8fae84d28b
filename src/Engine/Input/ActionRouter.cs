namespace TetherArena.Engine.Input;

/// <summary>
/// Hands a named action to the topmost handler willing to take it: handlers are asked by
/// <see cref="ActionLayer"/>, highest first, and within a layer the one added last first (it
/// lies over the others); the first that takes the action ends the delivery. The one place an
/// action's route is decided: a new dialog that answers Back needs nothing outside itself but
/// joining its layer while it shows.
/// </summary>
/// <typeparam name="TAction">The program's actions, an enumeration.</typeparam>
public sealed class ActionRouter<TAction>
    where TAction : struct, Enum
{
    private readonly List<(IActionHandler<TAction> Handler, int Layer, long Order)> _handlers = new();
    private readonly List<IActionHandler<TAction>> _route = new();
    private long _added;

    /// <summary>The handlers in the order an action would be offered to them.</summary>
    public IReadOnlyList<IActionHandler<TAction>> Route
    {
        get
        {
            _route.Clear();
            _handlers.Sort(static (a, b) => a.Layer != b.Layer ? b.Layer.CompareTo(a.Layer) : b.Order.CompareTo(a.Order));
            foreach (var entry in _handlers)
            {
                _route.Add(entry.Handler);
            }
            return _route;
        }
    }

    /// <summary>Adds a handler on a layer (again: moves it to the top of that layer).</summary>
    public void Add(IActionHandler<TAction> handler, int layer)
    {
        Remove(handler);
        _handlers.Add((handler, layer, ++_added));
    }

    /// <summary>Removes a handler; nothing when it is not there.</summary>
    public void Remove(IActionHandler<TAction> handler) => _handlers.RemoveAll(e => ReferenceEquals(e.Handler, handler));

    /// <summary>Offers the action down the route; true when a handler took it.</summary>
    public bool Deliver(TAction action)
    {
        // A handler may add or remove handlers while it takes the action (a dialog that closes).
        var route = Route.ToArray();
        foreach (var handler in route)
        {
            if (handler.OnAction(action))
            {
                return true;
            }
        }
        return false;
    }
}
