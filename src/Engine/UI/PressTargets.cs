namespace TetherArena.Engine.UI;

/// <summary>
/// Which subtrees hold a graphic that catches presses (<see cref="Graphic.RaycastTarget"/>),
/// kept on each object: a press's walk passes over a subtree without one instead of visiting
/// every element in it. Most of the battle's HUD is such subtrees (panels, bars, texts, the
/// markers), and the keyboard steering's check that the stick is uncovered walks all of it
/// every frame.
/// </summary>
/// <remarks>
/// A kept answer may only err towards "holds one" (the walk then visits the subtree as before).
/// A subtree can come to hold a target in three ways only: a graphic is added to one of its
/// objects, a graphic of it becomes a target, or an object holding one gets a new parent. Each
/// moves <see cref="Changes"/>; a tree's answers are worked out again, in one pass from its root,
/// when the count moved since they were. Removals, deactivation, disabling and a target turned
/// off leave the answers as they are: the walk checks those itself. The count is process-wide
/// (like the layout's); a change in another host only costs a pass.
/// </remarks>
internal static class PressTargets
{
    private static long s_changes;

    /// <summary>A number that moves whenever a subtree may have come to hold a graphic that catches presses.</summary>
    internal static long Changes => Interlocked.Read(ref s_changes);

    internal static void Changed() => Interlocked.Increment(ref s_changes);

    /// <summary>An object got a new parent: a change when its subtree holds a graphic that catches presses.</summary>
    internal static void Moved(SceneObject o)
    {
        if (Holds(o))
        {
            Changed();
        }
    }

    /// <summary>Makes the kept answers of <paramref name="root"/>'s subtree current.</summary>
    internal static void Refresh(SceneObject root)
    {
        // Read before the pass, so a change during it is seen next time.
        var changes = Changes;
        if (root.PressTargetsAt == changes)
        {
            return;
        }
        if (Fill(root, changes))
        {
            // What lies above a canvas moves it too: its changes count from now on (see PressChanges).
            for (var p = root.Parent; p != null && !p.CarriesPressTargets; p = p.Parent)
            {
                p.CarriesPressTargets = true;
            }
        }
    }

    // Removed, disabled and inactive graphics count: the answer errs only towards "holds one".
    private static bool HasTarget(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool Holds(SceneObject o)
    {
        if (HasTarget(o))
        {
            return true;
        }
        foreach (var child in o.Children)
        {
            if (Holds(child))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Fill(SceneObject o, long changes)
    {
        var holds = HasTarget(o);
        foreach (var child in o.Children)
        {
            holds |= Fill(child, changes);
        }
        o.HoldsPressTargets = holds;
        o.PressTargetsAt = changes;
        return holds;
    }
}
