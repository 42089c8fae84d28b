namespace TetherArena.Engine;

/// <summary>
/// A loaded set of root objects. The host holds the active scene, replaced on every scene
/// change, and one persistent scene for objects kept across scene changes.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameHost host, string name, bool persistent)
    {
        Host = host;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public GameHost Host { get; }

    public bool IsPersistent { get; }

    /// <summary>False while the scene is being built and after it was unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Makes a new empty object at the root of this scene.</summary>
    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    /// <summary>Adds a detached object (and its children) as a root of this scene.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Parent != null || obj.Scene != null)
        {
            obj.SetParent(null);
            if (obj.Scene == this)
            {
                return obj;
            }
            obj.Scene?.RemoveRoot(obj);
        }
        AddRootInternal(obj);
        obj.AttachToScene(this);
        if (IsLoaded && obj.ActiveInHierarchy)
        {
            Host.Lifecycle.ActiveChanged(obj, true);
        }
        return obj;
    }

    internal void AddRootInternal(SceneObject obj)
    {
        if (!ReferenceLists.Contains(_roots, obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => ReferenceLists.Remove(_roots, obj);

    internal int RootIndexOf(SceneObject obj) => ReferenceLists.IndexOf(_roots, obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (ReferenceLists.Remove(_roots, obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>Moves an object of another scene into this one (used for objects kept across scene changes).</summary>
    internal void Adopt(SceneObject root)
    {
        root.Scene?.RemoveRoot(root);
        AddRootInternal(root);
        root.SetSceneRecursive(this);
    }

    public override string ToString() => Name;
}
