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
    private bool _routeStale;
    private long _added;

    // The route as it stood when each delivery under way began (a handler may add or remove
    // handlers, or deliver another action, while it takes one): one kept buffer per depth, so
    // delivering every frame makes no garbage.
    private readonly List<IActionHandler<TAction>[]> _snapshots = new();
    private int _depth;

    /// <summary>The handlers in the order an action would be offered to them.</summary>
    public IReadOnlyList<IActionHandler<TAction>> Route
    {
        get
        {
            if (_routeStale)
            {
                _routeStale = false;
                _route.Clear();
                _handlers.Sort(static (a, b) => a.Layer != b.Layer ? b.Layer.CompareTo(a.Layer) : b.Order.CompareTo(a.Order));
                foreach (var entry in _handlers)
                {
                    _route.Add(entry.Handler);
                }
            }
            return _route;
        }
    }

    /// <summary>Adds a handler on a layer (again: moves it to the top of that layer).</summary>
    public void Add(IActionHandler<TAction> handler, int layer)
    {
        Remove(handler);
        _handlers.Add((handler, layer, ++_added));
        _routeStale = true;
    }

    /// <summary>Removes a handler; nothing when it is not there.</summary>
    public void Remove(IActionHandler<TAction> handler)
    {
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_handlers[i].Handler, handler))
            {
                _handlers.RemoveAt(i);
                _routeStale = true;
            }
        }
    }

    /// <summary>Offers the action down the route; true when a handler took it.</summary>
    public bool Deliver(TAction action)
    {
        var route = Route;
        var count = route.Count;
        if (_snapshots.Count == _depth)
        {
            _snapshots.Add(Array.Empty<IActionHandler<TAction>>());
        }
        var snapshot = _snapshots[_depth];
        if (snapshot.Length < count)
        {
            snapshot = new IActionHandler<TAction>[Math.Max(count, snapshot.Length * 2)];
            _snapshots[_depth] = snapshot;
        }
        _route.CopyTo(snapshot);
        _depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i].OnAction(action))
                {
                    return true;
                }
            }
            return false;
        }
        finally
        {
            _depth--;
            // The buffer keeps no handler alive after its delivery.
            Array.Clear(snapshot, 0, count);
        }
    }
}
