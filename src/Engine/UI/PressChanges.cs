namespace TetherArena.Engine.UI;

/// <summary>
/// A number that moves with every change a press's walk over the interface could meet, so that
/// an answer worked out from presses can be kept while it stays (with <see cref="PressTargets.Changes"/>
/// and the screen's size): the keyboard steering asks every frame whether the stick is uncovered.
/// </summary>
/// <remarks>
/// A walk finds the same graphic again unless a canvas comes, goes or changes its order, or
/// something changes in a subtree holding a graphic that catches presses: an object's placement
/// or rectangle, activation, destruction, place among its siblings, components (added, removed,
/// switched), a group letting presses through, a graphic's target flag. Each of those calls
/// <see cref="Met"/> with the object whose subtree it changes. A change inside a subtree known
/// to hold no target does not count (the battle's markers move every frame in such subtrees);
/// an object whose answer is not current counts, and so does one found above a canvas holding
/// a target (it carries the canvas). An object never walked (the world's) does not count: it
/// can only reach a walk by getting a parent, which <see cref="PressTargets"/> counts when it
/// brings a target. Process-wide, like the other counts.
/// </remarks>
internal static class PressChanges
{
    private static long s_count;

    internal static long Count => Interlocked.Read(ref s_count);

    /// <summary>A change no walk can be sure to pass over (canvases registered, reordered).</summary>
    internal static void Always() => Interlocked.Increment(ref s_count);

    /// <summary>Something changed on <paramref name="o"/> that moves or changes its subtree for presses.</summary>
    internal static void Met(SceneObject? o)
    {
        // Never walked: cheap for the world's objects, whose transforms change every step.
        if (o == null || (o.PressTargetsAt < 0 && !o.CarriesPressTargets))
        {
            return;
        }
        if (o.HoldsPressTargets || o.CarriesPressTargets || o.PressTargetsAt != PressTargets.Changes)
        {
            Interlocked.Increment(ref s_count);
        }
    }
}
