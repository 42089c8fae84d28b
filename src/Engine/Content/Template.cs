namespace TetherArena.Engine.Content;

/// <summary>
/// A template ("prefab"): code that builds a detached object tree. Every instantiation builds a
/// fresh tree; <see cref="GameHost.Instantiate"/> then adds it to the scene.
/// </summary>
public sealed class Template
{
    private readonly Func<GameHost, SceneObject> _build;

    public Template(string path, Func<GameHost, SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>The last path segment, such as "Role0002" for "Prefabs/Roles/Role0002".</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Builds a detached tree (no lifecycle runs until it joins a loaded scene).</summary>
    public SceneObject Build(GameHost host)
    {
        var root = _build(host);
        if (root.Scene != null)
        {
            throw new InvalidOperationException($"Template '{Path}' must build a detached object.");
        }
        return root;
    }
}
