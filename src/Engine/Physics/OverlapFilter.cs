namespace TetherArena.Engine.Physics;

/// <summary>
/// Colliders an overlap query passes over: those on either of two objects and those attached
/// to one body (a fighter asking what is near leaves out itself and its own weapon).
/// </summary>
public readonly struct OverlapFilter
{
    public OverlapFilter(SceneObject? skipObject, SceneObject? skipOtherObject = null, Rigidbody? skipBody = null)
    {
        SkipObject = skipObject;
        SkipOtherObject = skipOtherObject;
        SkipBody = skipBody;
    }

    public SceneObject? SkipObject { get; }

    public SceneObject? SkipOtherObject { get; }

    public Rigidbody? SkipBody { get; }

    public bool Passes(Collider c)
    {
        var obj = c.SceneObject;
        return obj != SkipObject && obj != SkipOtherObject && (SkipBody == null || c.AttachedRigidbody != SkipBody);
    }
}
