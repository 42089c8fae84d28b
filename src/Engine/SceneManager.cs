namespace TetherArena.Engine;

/// <summary>
/// Scenes by name, each built by code. A load replaces the active scene at the end of the
/// frame: every object of the old scene is destroyed (objects kept across scene changes stay),
/// then the builder runs, then the new objects get their creation hooks in hierarchy order.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingName;
    private SceneLoadOperation? _pendingAsync;
    private readonly List<SceneObject> _keptWhileBuilding = new();

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, "KeptAcrossScenes", persistent: true) { IsLoaded = true };
        Active = new Scene(host, "", persistent: false) { IsLoaded = true };
    }

    /// <summary>The scene that new objects join.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene of objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    /// <exception cref="SceneNotFoundException">No scene of that name is registered.</exception>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new SceneNotFoundException(name);
        }
        CancelAsync();
        _pendingName = name;
    }

    /// <summary>Starts a background load; the scene replaces the active one once activation is allowed.</summary>
    /// <exception cref="SceneNotFoundException">No scene of that name is registered.</exception>
    public SceneLoadOperation LoadAsync(string name, bool allowActivation = true)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new SceneNotFoundException(name);
        }
        CancelAsync();
        _pendingName = null;
        _pendingAsync = new SceneLoadOperation(name, allowActivation);
        return _pendingAsync;
    }

    /// <summary>Builds a scene now, replacing the active one (the host's first scene).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new SceneNotFoundException(name);
        }
        Replace(name, build);
    }

    /// <summary>Every loaded scene: the active one, then the persistent one.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Active;
            yield return Persistent;
        }
    }

    /// <summary>First component of type T on an object that exists, in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in new[] { Active, Persistent })
        {
            foreach (var root in scene.Roots)
            {
                var found = Find<T>(root, includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether <see cref="FindObjectOfType{T}"/> (active objects only) can find <paramref name="component"/>:
    /// it exists, its object and every ancestor are active, and it is in a loaded scene. A
    /// component kept from an earlier search is checked so instead of searching every object again.
    /// </summary>
    public bool CanFind(Component? component) =>
        Component.Exists(component)
        && component!.SceneObject.ActiveInHierarchy
        && (component.SceneObject.Scene == Active || component.SceneObject.Scene == Persistent);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in new[] { Active, Persistent })
        {
            foreach (var root in scene.Roots)
            {
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                {
                    if (c is not Component comp || !comp.IsDestroyed)
                    {
                        list.Add(c);
                    }
                }
            }
        }
        return list;
    }

    private static T? Find<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf))
        {
            return null;
        }
        foreach (var c in o.Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        foreach (var child in o.Children)
        {
            var found = Find<T>(child, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        if (root.Scene == Persistent)
        {
            return;
        }
        // Kept while its scene is being built: it is created with that scene's objects.
        var building = root.Scene is { IsLoaded: false } s && s == Active;
        Persistent.Adopt(root);
        if (building)
        {
            _keptWhileBuilding.Add(root);
        }
    }

    /// <summary>Carries out a pending scene change (end of frame).</summary>
    internal void ProcessPending()
    {
        if (_pendingName != null)
        {
            var name = _pendingName;
            _pendingName = null;
            Replace(name, _builders[name]);
        }
        else if (_pendingAsync is { AllowActivation: true } op)
        {
            _pendingAsync = null;
            Replace(op.SceneName, _builders[op.SceneName]);
            op.IsDone = true;
        }
    }

    private void CancelAsync()
    {
        if (_pendingAsync != null)
        {
            _pendingAsync.IsCancelled = true;
            _pendingAsync = null;
        }
    }

    private void Replace(string name, Action<Scene> build)
    {
        var old = Active;
        old.IsLoaded = false;
        foreach (var root in old.Roots.ToArray())
        {
            _host.Lifecycle.DestroyObjectNow(root);
        }
        _host.Lifecycle.ProcessDestroyQueue();

        var scene = new Scene(_host, name, persistent: false);
        Active = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray().Concat(_keptWhileBuilding.ToArray()))
        {
            if (root.ActiveSelf && (root.Scene == scene || root.Scene == Persistent))
            {
                _host.Lifecycle.ActiveChanged(root, true);
            }
        }
        _keptWhileBuilding.Clear();
        SceneLoaded?.Invoke(scene);
    }
}
