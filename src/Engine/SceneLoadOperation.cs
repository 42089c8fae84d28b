namespace TetherArena.Engine;

/// <summary>
/// A scene loading in the background. Its progress stops at 0.9 while activation is held;
/// once <see cref="AllowActivation"/> is set, the scene replaces the current one at the end of
/// the frame and the progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowActivation = allowActivation;
    }

    public string SceneName { get; }

    /// <summary>0 to 1. The scene is built from code, so the loading part is done at once (0.9).</summary>
    public float Progress => IsDone ? 1f : 0.9f;

    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when a later scene request replaced this one before it was activated.</summary>
    public bool IsCancelled { get; internal set; }
}
