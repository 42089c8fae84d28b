using System.Collections;

namespace TetherArena.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component is added to an active object of a
/// loaded scene, or at the object's first activation.</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="OnStart"/>: once, before the first frame update after it was enabled.</item>
/// <item><see cref="OnFixedUpdate"/> every fixed step (0.02 s), <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/> every frame, while enabled on an active object. Only components
/// that override one of them are visited.</item>
/// <item><see cref="OnDisabled"/>: when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which it (or its object) was
/// destroyed, if <see cref="OnCreate"/> ran.</item>
/// </list>
/// An exception thrown by any of these is logged and abandons that one call only.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The host running this component's scene. Valid once the object is in a loaded scene.</summary>
    public GameHost Host => SceneObject.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a loaded scene.");

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool LiveEnabled { get; set; }

    /// <summary>
    /// Set once a routine is given this component as its owner. Deactivating or destroying an
    /// object stops its components' routines by a walk over every waiting routine; in a big
    /// match thousands of monsters and effects that never ran one come and go, and each walk
    /// would pass over every bot's routines for nothing.
    /// </summary>
    internal bool OwnedRoutine { get; set; }

    /// <summary>Set when the component itself was destroyed (not only its object).</summary>
    internal bool IsRemoved
    {
        get => _isRemoved;
        set
        {
            _isRemoved = value;
            TellDrawing();
        }
    }

    private bool _isRemoved;

    /// <summary>
    /// Writes a setting that shapes the object's interface drawing, telling the object when the
    /// new value differs (interface walks hand over a subtree's kept commands while nothing under
    /// it changed). The value is written either way.
    /// </summary>
    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            TellDrawing();
        }
        field = value;
    }

    // The object is null while the component is made and not yet added.
    private void TellDrawing() => ((SceneObject?)SceneObject)?.DrawingChanged();

    private void TellInterface() => ((SceneObject?)SceneObject)?.InterfaceChanged();

    /// <summary>
    /// Told when the object's transform or a transform above it changed, or its layer, or it
    /// or this component was marked for destruction; only for objects whose transform is
    /// <see cref="Transform.WatchedByPhysics"/> (colliders then check themselves at the next step).
    /// </summary>
    internal virtual void ObjectChanged()
    {
    }

    /// <summary>Which stay reports of contacts this component's type hears (worked out at the first one).</summary>
    internal Physics.StayHearing.Kinds StayHearing { get; set; }

    /// <summary>True when the component or its object has been destroyed (possibly still pending).</summary>
    public bool IsDestroyed => IsRemoved || SceneObject == null || SceneObject.IsDestroyed;

    /// <summary>Whether the component or object exists: not null and not marked for destruction.</summary>
    public static bool Exists(Component? c) => c is { IsDestroyed: false };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            TellInterface();
            if (Created && SceneObject.IsLive && SceneObject.ActiveInHierarchy)
            {
                Host.Lifecycle.EnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => LiveEnabled;

    /// <summary>The creation hook.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component: it runs now up to its first wait, then resumes
    /// as its waits say (see <see cref="Wait"/>). It stops with the component.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, for one nobody needs to stop or wait
    /// for by its handle: no handle is made for it (see <see cref="CoroutineScheduler.Run"/>).
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => Host.Coroutines.Run(this, routine);

    /// <summary>
    /// Stops <paramref name="running"/> (if any) and starts <paramref name="routine"/> in its
    /// place, on the same handle when it can (see <see cref="CoroutineScheduler.Restart"/>).
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? running, IEnumerator routine) => Host.Coroutines.Restart(running, this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            Host.Coroutines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => SceneObject.Host?.Coroutines.StopAll(this);
}
