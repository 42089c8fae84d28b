namespace TetherArena.Engine.UI;

/// <summary>Makes interface objects: scene objects placed by a <see cref="RectTransform"/>.</summary>
public static class UiObject
{
    /// <summary>
    /// A new interface object named <paramref name="name"/>, placed under <paramref name="parent"/>
    /// with its anchored placement kept (or detached when the parent is null).
    /// </summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        if (parent != null)
        {
            obj.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>The object's <see cref="RectTransform"/>; throws when it was made with a plain transform.</summary>
    public static RectTransform Rect(this SceneObject obj) =>
        obj.Transform as RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' is not an interface object (no RectTransform).");
}
