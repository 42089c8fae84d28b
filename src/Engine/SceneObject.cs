namespace TetherArena.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform, components and
/// ordered children.
/// </summary>
/// <remarks>
/// An object made with <c>new</c> is detached: its components get no lifecycle calls until it
/// is added to a loaded scene (<see cref="Scene.Add"/>, <see cref="SetParent"/> under a live
/// object, or <see cref="GameHost.Instantiate"/>). From then on a component's creation hook runs
/// when it is added to an active object, or at the object's first activation.
/// Destroying an object (<see cref="GameHost.Destroy(SceneObject)"/>) marks it at once; it is
/// removed at the end of the frame.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private int _layer;
    private bool _activeSelf = true;

    // Kept by the interface's press walks (UI.PressTargets): whether this subtree holds a graphic
    // that catches presses, and the count of changes it was worked out at (-1: never).
    internal bool HoldsPressTargets;
    internal long PressTargetsAt = -1;

    // Set (for good) once the object is found above a canvas holding such a graphic.
    internal bool CarriesPressTargets;

    public SceneObject(string name = "SceneObject", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
    }

    public string Name { get; set; }

    // When anything that can alter this object's interface drawing, or its subtree's, last
    // changed (see DrawingChanged): an interface walk hands a subtree's kept commands over in
    // one copy while nothing under it changed since they were kept.
    private long _drawingChangedAt;

    // The number changes are stamped with: raised by each interface drawing pass before and
    // after its walk, so a change made after a walk carries a number above the walk's.
    private static long s_drawingEpoch = 1;

    /// <summary>The stamp of the last change that can alter the drawing of this object or one below it.</summary>
    internal long DrawingChangedAt => _drawingChangedAt;

    /// <summary>Starts a drawing walk: the number kept commands are stamped with (every later change reads higher).</summary>
    internal static long BeginDrawingWalk() => Interlocked.Increment(ref s_drawingEpoch);

    /// <summary>Ends a drawing walk: changes from now on read above its number.</summary>
    internal static void EndDrawingWalk() => Interlocked.Increment(ref s_drawingEpoch);

    /// <summary>
    /// Notes that something which can alter the drawing of this object changed: it and its
    /// ancestors are stamped. A stamp equal to the current number means the ancestors carry it
    /// already (they are stamped on the way up, and a new parent is stamped when it comes), so
    /// the climb stops there: repeated changes in one frame cost one comparison.
    /// </summary>
    internal void DrawingChanged()
    {
        var epoch = Volatile.Read(ref s_drawingEpoch);
        for (var o = this; o != null && o._drawingChangedAt != epoch; o = o._parent)
        {
            o._drawingChangedAt = epoch;
        }
    }

    /// <summary>
    /// A change of this object that both the interface's kept commands and the presses' kept
    /// answers must see: its activation, destruction, components, or an element's rectangle.
    /// </summary>
    internal void InterfaceChanged()
    {
        DrawingChanged();
        UI.PressChanges.Met(this);
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            if (Transform.WatchedByPhysics)
            {
                TellComponentsChanged();
            }
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;
            Interlocked.Increment(ref s_parentChanges);
        }
    }

    private SceneObject? _parent;

    // Counts every change of any object's parent (all hosts): the interface's layout pass walks
    // its trees again only when this moved, as only a new parent leaves an element unplaced.
    private static long s_parentChanges;

    /// <summary>A number that changes whenever any object's parent changes.</summary>
    internal static long ParentChanges => Interlocked.Read(ref s_parentChanges);

    public ListView<SceneObject> Children => new(_children);

    public ListView<Component> Components => new(_components);

    /// <summary>The loaded scene holding this object, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    public GameHost? Host => Scene?.Host;

    /// <summary>True from the moment the object (or an ancestor) is marked for destruction.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            InterfaceChanged();
            if (value && Transform is UI.RectTransform element)
            {
                // Destroyed elements are never drawn again.
                element.KeptSubtree?.Release();
            }
            if (value && Transform.WatchedByPhysics)
            {
                TellComponentsChanged();
            }
        }
    }

    private bool _isDestroyed;

    /// <summary>Tells every component the object changed (see <see cref="Component.ObjectChanged"/>).</summary>
    internal void TellComponentsChanged()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].ObjectChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>Whether the object exists: not null and not marked for destruction.</summary>
    public static bool Exists(SceneObject? o) => o is { IsDestroyed: false };

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var wasActive = IsLive && ActiveInHierarchy;
        _activeSelf = value;
        InterfaceChanged();
        var isActive = IsLive && ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Host!.Lifecycle.ActiveChanged(this, isActive);
        }
    }

    internal bool IsLive => Scene is { IsLoaded: true } && !IsDestroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere (for instance with constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }
        component.SceneObject = this;
        _components.Add(component);
        if (component is UI.Graphic)
        {
            UI.PressTargets.Changed();
        }
        InterfaceChanged();
        if (IsLive && ActiveInHierarchy)
        {
            Host!.Lifecycle.ComponentAdded(component);
        }
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        InterfaceChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                return t;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of type T on this object and its descendants to <paramref name="list"/>, in the order <see cref="GetComponentsInChildren{T}"/> gives them.</summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                list.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', such as "RankView/1/Text".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Index of this object among its parent's children (or the scene's roots).</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene?.RootIndexOf(this) ?? 0;

    /// <summary>Moves this object to another place among its siblings (drawing order follows).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Scene?.MoveRoot(this, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.DrawingChanged();
        UI.PressChanges.Met(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the root of its scene when null).
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }
        var worldPos = Transform.Position;
        var worldAngle = Transform.Angle;
        var wasActive = IsLive && ActiveInHierarchy;
        var oldScene = Scene;

        if (Parent != null)
        {
            Parent.DrawingChanged();
            Parent._children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }
        Parent = parent;
        // Stamped itself, and its new ancestors from the parent up (its own stamp may be current
        // already while theirs are not).
        _drawingChangedAt = Volatile.Read(ref s_drawingEpoch);
        parent?.DrawingChanged();
        Transform.ParentChanged();

        var newScene = parent != null ? parent.Scene : oldScene;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            newScene?.AddRootInternal(this);
        }
        UI.PressTargets.Moved(this);
        SetSceneRecursive(newScene);
        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Angle = worldAngle;
        }

        var isActive = IsLive && ActiveInHierarchy;
        if (wasActive != isActive && Host != null)
        {
            Host.Lifecycle.ActiveChanged(this, isActive);
        }
        else if (isActive && oldScene != newScene)
        {
            Host!.Lifecycle.ActiveChanged(this, true);
        }
    }

    internal void AttachToScene(Scene scene)
    {
        SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null)
        {
            Parent.DrawingChanged();
            Parent._children.Remove(this);
            Parent = null;
            Transform.HierarchyChanged();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        SetSceneRecursive(null);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
