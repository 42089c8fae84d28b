using System.Collections;

namespace TetherArena.Engine;

/// <summary>
/// Runs the routines of one host. A routine runs at once up to its first wait, then is resumed
/// in the phase its wait names (see <see cref="Wait"/>). Routines stop when their component is
/// destroyed or its object deactivated. An exception ends that routine and is logged.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameHost _host;
    // A routine restarted on its handle leaves an empty place (null) in the list it waited in:
    // taking it out would shift every later one, and a big match restarts hundreds every step.
    private List<Coroutine?> _frame = new();
    private List<Coroutine?> _fixed = new();
    private List<Coroutine?> _endOfFrame = new();
    private List<Coroutine?> _processing = new();
    private int _emptyPlaces;
    // Handles of routines started without one (Run), free for the next such routine.
    private readonly Stack<Coroutine> _freeHandles = new();

    internal CoroutineScheduler(GameHost host) => _host = host;

    /// <summary>Number of routines waiting (a figure for tests and the soak run).</summary>
    public int WaitingCount => _frame.Count + _fixed.Count + _endOfFrame.Count - _emptyPlaces;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        owner.OwnedRoutine = true;
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Error($"Routine of {owner.GetType().Name} on '{owner.SceneObject.Name}' not started: the object is inactive or destroyed.");
            c.IsRunning = false;
            return c;
        }
        Step(c);
        return c;
    }

    /// <summary>Unheld handles waiting for a routine (a figure for tests).</summary>
    internal int FreeHandleCount => _freeHandles.Count;

    /// <summary>
    /// Starts <paramref name="routine"/> exactly as <see cref="Start"/> would, but gives no
    /// handle back: as nobody can hold it, the handle serves the next such routine once this one
    /// ended (a bot starts one each time it picks a target). A routine that must be stopped or
    /// waited for by its handle is started with <see cref="Start"/>.
    /// </summary>
    public void Run(Component owner, IEnumerator routine)
    {
        Coroutine c;
        if (_freeHandles.Count > 0)
        {
            c = _freeHandles.Pop();
            c.InPool = false;
            c.Owner = owner;
            c.Routine = routine;
            c.Awaited = null;
            c.IsRunning = true;
        }
        else
        {
            c = new Coroutine(owner, routine) { Unheld = true };
        }
        owner.OwnedRoutine = true;
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Error($"Routine of {owner.GetType().Name} on '{owner.SceneObject.Name}' not started: the object is inactive or destroyed.");
            c.IsRunning = false;
            Free(c);
            return;
        }
        Step(c);
    }

    // An unheld handle whose routine ended, out of every list: back to the pool, its routine
    // and owner let go.
    private void Free(Coroutine c)
    {
        if (!c.Unheld || c.InPool)
        {
            return;
        }
        c.InPool = true;
        c.WaitingIn = null;
        c.Routine = null!;
        c.Awaited = null;
        _freeHandles.Push(c);
    }

    public void Stop(Coroutine c) => c.IsRunning = false;

    /// <summary>
    /// Stops <paramref name="c"/> (if given) and starts <paramref name="routine"/>, exactly as
    /// <see cref="Stop"/> then <see cref="Start"/> would, but on the same handle when it can:
    /// a routine restarted every frame then allocates no handle. The new run waits at the end of
    /// its phase's list, as a new routine would; while the phase that holds the old run is being
    /// resumed, a new handle is made instead.
    /// </summary>
    public Coroutine Restart(Coroutine? c, Component owner, IEnumerator routine)
    {
        if (c == null || c.Owner != owner || ReferenceEquals(c.WaitingIn, _processing) || !owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            if (c != null)
            {
                Stop(c);
            }
            return Start(owner, routine);
        }
        if (c.WaitingIn != null)
        {
            c.WaitingIn[c.WaitingAt] = null;
            c.WaitingIn = null;
            _emptyPlaces++;
        }
        c.Routine = routine;
        c.Awaited = null;
        c.IsRunning = true;
        Step(c);
        return c;
    }

    public void StopAll(Component owner)
    {
        if (!owner.OwnedRoutine)
        {
            // No routine was ever given this owner: none of the lists can hold one of its.
            return;
        }
        StopIn(_frame, owner);
        StopIn(_fixed, owner);
        StopIn(_endOfFrame, owner);
        StopIn(_processing, owner);
    }

    private static void StopIn(List<Coroutine?> list, Component owner)
    {
        foreach (var c in list)
        {
            if (c != null && c.Owner == owner)
            {
                c.IsRunning = false;
            }
        }
    }

    internal void ResumeFrame() => Resume(ref _frame, Coroutine.WaitKind.Frame);

    internal void ResumeFixed() => Resume(ref _fixed, Coroutine.WaitKind.FixedStep);

    internal void ResumeEndOfFrame() => Resume(ref _endOfFrame, Coroutine.WaitKind.EndOfFrame);

    private void Resume(ref List<Coroutine?> list, Coroutine.WaitKind phase)
    {
        if (list.Count == 0)
        {
            return;
        }
        (list, _processing) = (_processing, list);
        var time = _host.Time.Time;
        var frame = _host.Time.FrameCount;
        var step = _host.Time.FixedStepCount;
        foreach (var c in _processing)
        {
            if (c == null)
            {
                _emptyPlaces--;
                continue;
            }
            if (!c.IsRunning)
            {
                // Stopped while it waited: it leaves the lists here.
                Free(c);
                continue;
            }
            var ready = c.Kind switch
            {
                Coroutine.WaitKind.Frame => c.ReadyFrame <= frame,
                Coroutine.WaitKind.Seconds => time >= c.ResumeAt,
                Coroutine.WaitKind.Routine => !c.Awaited!.IsRunning,
                Coroutine.WaitKind.FixedStep => c.ReadyFixedStep <= step,
                _ => true,
            };
            if (ready)
            {
                c.WaitingIn = null;
                Step(c);
            }
            else
            {
                Add(list, c);
            }
        }
        foreach (var c in _processing)
        {
            // Stopped ones and those resumed into another list leave this one.
            if (c != null && ReferenceEquals(c.WaitingIn, _processing))
            {
                c.WaitingIn = null;
            }
        }
        _processing.Clear();
    }

    private void Step(Coroutine c)
    {
        if (c.Owner.IsDestroyed)
        {
            c.IsRunning = false;
            Free(c);
            return;
        }
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            c.IsRunning = false;
            Free(c);
            _host.Log.Exception(e);
            return;
        }
        if (!more || !c.IsRunning)
        {
            c.IsRunning = false;
            Free(c);
            return;
        }
        Schedule(c, c.Routine.Current);
    }

    private static void Add(List<Coroutine?> list, Coroutine c)
    {
        c.WaitingAt = list.Count;
        list.Add(c);
        c.WaitingIn = list;
    }

    private void Schedule(Coroutine c, object? instruction)
    {
        switch (instruction)
        {
            case null:
                c.Kind = Coroutine.WaitKind.Frame;
                c.ReadyFrame = _host.Time.FrameCount + 1;
                Add(_frame, c);
                break;
            case WaitSeconds s:
                c.Kind = Coroutine.WaitKind.Seconds;
                c.ResumeAt = _host.Time.Time + s.Duration;
                Add(_frame, c);
                break;
            case WaitNextFixedStep:
                c.Kind = Coroutine.WaitKind.FixedStep;
                c.ReadyFixedStep = _host.Time.FixedStepCount + 1;
                Add(_fixed, c);
                break;
            case WaitEndOfFrame:
                c.Kind = Coroutine.WaitKind.EndOfFrame;
                Add(_endOfFrame, c);
                break;
            case Coroutine other:
                c.Kind = Coroutine.WaitKind.Routine;
                c.Awaited = other;
                Add(_frame, c);
                break;
            case IEnumerator nested:
                c.Kind = Coroutine.WaitKind.Routine;
                c.Awaited = Start(c.Owner, nested);
                Add(_frame, c);
                break;
            default:
                c.Kind = Coroutine.WaitKind.Frame;
                c.ReadyFrame = _host.Time.FrameCount + 1;
                Add(_frame, c);
                break;
        }
    }
}
