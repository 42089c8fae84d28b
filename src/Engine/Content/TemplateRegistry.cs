namespace TetherArena.Engine.Content;

/// <summary>Templates by resource path ("Prefabs/UI/TipView").</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(string path, Func<GameHost, SceneObject> build) => _templates[path] = new Template(path, build);

    public void Register(Template template) => _templates[template.Path] = template;

    /// <summary>The template at a path, or null when none is registered.</summary>
    public Template? Load(string path) => _templates.GetValueOrDefault(path);

    public bool Contains(string path) => _templates.ContainsKey(path);

    public IEnumerable<string> Paths => _templates.Keys;
}
