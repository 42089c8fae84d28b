using TetherArena.Engine;

namespace Game.Framework;

/// <summary>
/// Base of the managers that live as components on scene objects: one registered instance per
/// class, found or made on first use.
/// </summary>
/// <remarks>
/// An instance is registered by whichever comes first: its creation hook, or the first read of
/// <see cref="Instance"/> (which takes an active component already in the loaded scenes, or makes
/// an object named after the class plus "temp" with a new component). <see cref="Init"/> runs once,
/// at registration. A second component created while one is registered removes itself; its object
/// stays. An instance whose object has been destroyed counts as none, so the next scene's manager
/// (or a new one) takes its place.
/// </remarks>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    static MonoSingleton() => GameStatics.Enrol(static () => _instance = null);

    public static T Instance
    {
        get
        {
            if (Exists(_instance))
            {
                return _instance!;
            }
            var found = Runtime.Host.Scenes.FindObjectOfType<T>();
            if (found == null)
            {
                var obj = Runtime.Host.CreateObject(typeof(T).Name + "temp");
                // On a live object the creation hook runs inside AddComponent and registers the
                // component itself, Init included.
                found = obj.AddComponent<T>();
                if (ReferenceEquals(_instance, found) && Exists(found))
                {
                    return found;
                }
            }
            _instance = found;
            found.Init();
            return found;
        }
    }

    /// <summary>
    /// What <see cref="SceneManager.FindObjectOfType{T}"/> (active objects only) finds, without
    /// walking every object of the scenes when the registered instance is an active one in the
    /// loaded active scene: any other instance created while it was registered removed itself,
    /// and the only ones not yet created there are on roots after it, still waiting for their
    /// activation (an instance kept across scenes is searched for as before: the active scene,
    /// searched first, may hold one not yet created). A match's set-up asks this for every
    /// bot's fighter and weapon; each walk passed over the whole arena built before the manager.
    /// </summary>
    public static T? FindInScenes(GameHost host) =>
        Exists(_instance) && _instance!.SceneObject.Scene == host.Scenes.Active && host.Scenes.Active.IsLoaded
            && host.Scenes.CanFind(_instance)
            ? _instance
            : host.Scenes.FindObjectOfType<T>();

    /// <summary>The creation hook; subclasses that override it call this one first.</summary>
    protected override void OnCreate()
    {
        if (!Exists(_instance))
        {
            _instance = (T)this;
            Init();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Host.Destroy(this);
        }
    }

    /// <summary>Forgets the registered instance. It is not tied to the object's destruction.</summary>
    public virtual void OnDestory()
    {
        if (_instance != null)
        {
            _instance = null;
        }
    }

    /// <summary>The manager's own set-up, run once when this instance is registered.</summary>
    public abstract void Init();
}
