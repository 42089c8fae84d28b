namespace TetherArena.Engine;

/// <summary>
/// What a routine can yield: <c>null</c> (or <see cref="Frame"/>) resumes on the next frame,
/// <see cref="Seconds"/> after that much game time, <see cref="NextFixedStep"/> after the next
/// fixed step's physics, <see cref="EndOfFrame"/> after this frame is drawn; a
/// <see cref="Coroutine"/> or an <see cref="System.Collections.IEnumerator"/> resumes once that
/// routine has ended.
/// </summary>
public static class Wait
{
    public const object? Frame = null;

    public static readonly WaitNextFixedStep NextFixedStep = new();

    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

/// <summary>Resumes a routine after the given game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;

    /// <summary>May be changed between uses, so that one instance serves a routine's every wait.</summary>
    public float Duration { get; set; }
}

/// <summary>Resumes a routine after the next fixed step (after its physics and contact reports).</summary>
public sealed class WaitNextFixedStep
{
    internal WaitNextFixedStep()
    {
    }
}

/// <summary>Resumes a routine at the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}
