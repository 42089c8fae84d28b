namespace TetherArena.Engine;

/// <summary>Raised when a scene name has no registered builder.</summary>
public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string sceneName)
        : base($"Scene '{sceneName}' is not registered.")
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }
}
