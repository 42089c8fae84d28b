using System.Collections.Concurrent;
using System.Reflection;

namespace TetherArena.Engine;

/// <summary>
/// Runs the component lifecycle for one host: creation, enabling, start, the per-frame and
/// per-step visits, disabling and destruction. Components that override none of the visited
/// hooks are never visited.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly GameHost _host;
    private readonly VisitList _updates = new();
    private readonly VisitList _fixedUpdates = new();
    private readonly VisitList _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();

    // The copies walked while a tree is activated, deactivated or destroyed (see SnapshotBuffers).
    private readonly SnapshotBuffers<Component> _componentCopies = new();
    private readonly SnapshotBuffers<SceneObject> _objectCopies = new();

    public Lifecycle(GameHost host) => _host = host;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    public int VisitedUpdateCount => _updates.Count;

    /// <summary>Components in the frame updates left out by <see cref="SleepUpdates"/>.</summary>
    public int SleepingUpdateCount => _updates.SleepingCount;

    public void ComponentAdded(Component c)
    {
        Create(c);
    }

    /// <summary>The object became active (or inactive) in the hierarchy of a loaded scene.</summary>
    public void ActiveChanged(SceneObject o, bool active)
    {
        if (active)
        {
            Activate(o);
        }
        else
        {
            Deactivate(o);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled && !c.LiveEnabled)
        {
            Enable(c);
        }
        else if (!c.Enabled && c.LiveEnabled)
        {
            Disable(c);
        }
    }

    private void Activate(SceneObject o)
    {
        if (!o.IsLive || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = _componentCopies.Copy(o.Components);
        var stillActive = true;
        foreach (var c in components)
        {
            if (!o.IsLive || !o.ActiveInHierarchy)
            {
                stillActive = false;
                break;
            }
            if (c.IsRemoved)
            {
                continue;
            }
            if (!c.Created)
            {
                Create(c);
            }
            else if (c.Enabled && !c.LiveEnabled)
            {
                Enable(c);
            }
        }
        _componentCopies.Return(components);
        if (!stillActive || o.Children.Count == 0)
        {
            return;
        }
        var children = _objectCopies.Copy(o.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf && child.Parent == o)
            {
                Activate(child);
            }
        }
        _objectCopies.Return(children);
    }

    private void Deactivate(SceneObject o)
    {
        var components = _componentCopies.Copy(o.Components);
        foreach (var c in components)
        {
            if (c.LiveEnabled)
            {
                Disable(c);
            }
            if (c.Created)
            {
                _host.Coroutines.StopAll(c);
            }
        }
        _componentCopies.Return(components);
        var children = _objectCopies.Copy(o.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
        _objectCopies.Return(children);
    }

    private void Create(Component c)
    {
        c.Created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
        var o = c.SceneObject;
        if (!c.IsRemoved && c.Enabled && !c.LiveEnabled && o.IsLive && o.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.LiveEnabled = true;
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            _updates.Add(c);
        }
        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
        try
        {
            c.OnEnabled();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }

    private void Disable(Component c)
    {
        c.LiveEnabled = false;
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        try
        {
            c.OnDisabled();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }

    /// <summary>Runs the start step of every component enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.LiveEnabled || c.IsDestroyed)
                {
                    continue;
                }
                c.Started = true;
                try
                {
                    c.OnStart();
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }
            _startBatch.Clear();
        }
    }

    /// <summary>
    /// Leaves the component out of the frame updates, in its place, until <see cref="WakeUpdates"/>
    /// or until it is disabled (enabled again it is visited again): for a component that knows it
    /// has nothing to do until something tells it (an animator holding its last state), so a
    /// frame does not call it, nor even look at it. No-op for one not in the frame updates.
    /// </summary>
    public void SleepUpdates(Component c)
    {
        if (LetsUpdatesSleep)
        {
            _updates.SetAsleep(c, true);
        }
    }

    /// <summary>Off: every component in the frame updates is called every frame (tests compare the two).</summary>
    internal bool LetsUpdatesSleep { get; set; } = true;

    /// <summary>Visits a component left out by <see cref="SleepUpdates"/> again, in the place it had.</summary>
    public void WakeUpdates(Component c) => _updates.SetAsleep(c, false);

    public void RunFixedUpdates() => Visit(_fixedUpdates, Hooks.FixedUpdate);

    public void RunUpdates() => Visit(_updates, Hooks.Update);

    public void RunLateUpdates() => Visit(_lateUpdates, Hooks.LateUpdate);

    private void Visit(VisitList list, Hooks hook)
    {
        list.BeginVisit();
        var count = list.Slots;
        for (var i = 0; i < count; i++)
        {
            if (list.IsAsleep(i))
            {
                continue;
            }
            var c = list[i];
            if (c == null || !c.LiveEnabled || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case Hooks.Update:
                        c.OnUpdate();
                        break;
                    case Hooks.FixedUpdate:
                        c.OnFixedUpdate();
                        break;
                    default:
                        c.OnLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
        }
        list.EndVisit();
    }

    public void MarkDestroyed(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        MarkRecursive(o);
        _destroyQueue.Add(o);
    }

    private static void MarkRecursive(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var child in o.Children)
        {
            MarkRecursive(child);
        }
    }

    public void MarkDestroyed(Component c)
    {
        if (c.IsRemoved)
        {
            return;
        }
        c.IsRemoved = true;
        UI.PressChanges.Met(c.SceneObject);
        c.ObjectChanged();
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    public void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentCopies.Copy(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    DestroyComponentNow(c);
                    c.SceneObject.RemoveComponentInternal(c);
                }
                _componentCopies.Return(components);
            }
            if (_destroyQueue.Count > 0)
            {
                var objects = _objectCopies.Copy(_destroyQueue);
                _destroyQueue.Clear();
                foreach (var o in objects)
                {
                    DestroyObjectNow(o);
                }
                _objectCopies.Return(objects);
            }
        }
    }

    /// <summary>Destroys an object tree immediately (scene unloading and shutdown).</summary>
    public void DestroyObjectNow(SceneObject o)
    {
        MarkRecursive(o);
        DisableTree(o);
        DestroyTree(o);
        o.DetachFromParentForDestroy();
    }

    private void DisableTree(SceneObject o)
    {
        var components = _componentCopies.Copy(o.Components);
        foreach (var c in components)
        {
            if (c.LiveEnabled)
            {
                Disable(c);
            }
        }
        _componentCopies.Return(components);
        var children = _objectCopies.Copy(o.Children);
        foreach (var child in children)
        {
            DisableTree(child);
        }
        _objectCopies.Return(children);
    }

    private void DestroyTree(SceneObject o)
    {
        var components = _componentCopies.Copy(o.Components);
        foreach (var c in components)
        {
            DestroyComponentNow(c);
        }
        _componentCopies.Return(components);
        var children = _objectCopies.Copy(o.Children);
        foreach (var child in children)
        {
            DestroyTree(child);
        }
        _objectCopies.Return(children);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.LiveEnabled)
        {
            Disable(c);
        }
        _host.Coroutines.StopAll(c);
        if (!c.Created)
        {
            return;
        }
        c.Created = false;
        try
        {
            c.OnDestroyed();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }

    private static Hooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, nameof(Component.OnUpdate)))
        {
            hooks |= Hooks.Update;
        }
        if (Overrides(t, nameof(Component.OnFixedUpdate)))
        {
            hooks |= Hooks.FixedUpdate;
        }
        if (Overrides(t, nameof(Component.OnLateUpdate)))
        {
            hooks |= Hooks.LateUpdate;
        }
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A list visited once per frame or step. A removal leaves a hole, closed up with the
    /// others once they are many; additions during a visit wait for the next one. A component
    /// put to sleep keeps its place and is passed over by a look at this list alone (the
    /// component itself is not touched: a hundred idle monsters' animators cost nothing).
    /// </summary>
    private sealed class VisitList
    {
        private readonly List<Component?> _items = new();
        private readonly List<bool> _asleep = new();
        private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
        private bool _visiting;
        private int _holes;

        /// <summary>Components in the list.</summary>
        public int Count => _index.Count;

        /// <summary>Places in the list, the left ones (null) included.</summary>
        public int Slots => _items.Count;

        public Component? this[int i] => _items[i];

        public bool IsAsleep(int i) => _asleep[i];

        public int SleepingCount => _asleep.Count(a => a);

        public void Add(Component c)
        {
            if (_index.ContainsKey(c))
            {
                return;
            }
            _index[c] = _items.Count;
            _items.Add(c);
            _asleep.Add(false);
        }

        public void SetAsleep(Component c, bool asleep)
        {
            if (_index.TryGetValue(c, out var i))
            {
                _asleep[i] = asleep;
            }
        }

        public void Remove(Component c)
        {
            if (!_index.Remove(c, out var i))
            {
                return;
            }
            // The place is closed up later, all at once: closing it up at every removal made a
            // big match's many removals (a wave of defeats, a scene torn down) quadratic.
            _items[i] = null;
            _asleep[i] = false;
            _holes++;
            if (!_visiting && _holes > 64 && _holes * 2 > _items.Count)
            {
                Compact();
            }
        }

        public void BeginVisit()
        {
            // A visit passes over holes as it passes over sleepers, so they wait until they are
            // an eighth of the list: a big match loses a few monsters every frame, and closing
            // those up moved (and re-indexed) every one of its tens of thousands after them.
            if (!_visiting && _holes > 0 && _holes * 8 >= _items.Count)
            {
                Compact();
            }
            _visiting = true;
        }

        public void EndVisit() => _visiting = false;

        private void Compact()
        {
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null)
                {
                    continue;
                }
                if (w != r)
                {
                    _items[w] = c;
                    _asleep[w] = _asleep[r];
                    _index[c] = w;
                }
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _asleep.RemoveRange(w, _asleep.Count - w);
            _holes = 0;
        }
    }
}
