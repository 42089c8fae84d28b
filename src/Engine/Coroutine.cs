using System.Collections;

namespace TetherArena.Engine;

/// <summary>Handle of a routine started with <see cref="Component.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; set; }

    /// <summary>
    /// A handle no caller was given (<see cref="CoroutineScheduler.Run"/>): it goes back to the
    /// scheduler's pool when its routine ends, to serve the next such routine.
    /// </summary>
    internal bool Unheld { get; init; }

    /// <summary>Waiting in the pool (an unheld handle between routines).</summary>
    internal bool InPool { get; set; }

    internal IEnumerator Routine { get; set; }

    /// <summary>The scheduler's list this handle waits in, if any, and its place there.</summary>
    internal List<Coroutine?>? WaitingIn { get; set; }

    internal int WaitingAt { get; set; }

    internal WaitKind Kind { get; set; }

    internal long ReadyFrame { get; set; }

    internal long ReadyFixedStep { get; set; }

    internal double ResumeAt { get; set; }

    internal Coroutine? Awaited { get; set; }

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        FixedStep,
        EndOfFrame,
        Routine,
    }
}
