using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Autoplay;

/// <summary>Where on the screen a person would put a finger to press an interface element.</summary>
public static class ScreenTargets
{
    // The centre first, then points around it: a tip or a label may lie over the middle.
    private static readonly Vector2[] Spots =
    {
        new(0.5f, 0.5f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f),
        new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f),
    };

    /// <summary>
    /// A screen point (pixels, lower-left origin) inside <paramref name="target"/>'s rectangle
    /// where a press reaches the target itself, not something lying over it; false when the
    /// element is hidden, off screen or covered.
    /// </summary>
    public static bool TryFindPressPoint(GameHost host, SceneObject? target, out Vector2 point)
    {
        point = default;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy || target.Transform is not RectTransform rect)
        {
            return false;
        }
        var events = host.Module<EventSystem>();
        // Lays the canvases out, so the rectangle below is this frame's.
        events.Raycast(Vector2.Zero);
        var box = rect.WorldRect;
        var width = host.Input.ScreenWidth;
        var height = host.Input.ScreenHeight;
        foreach (var spot in Spots)
        {
            var p = box.Min + box.Size * spot;
            if (p.X < 1 || p.Y < 1 || p.X > width - 1 || p.Y > height - 1)
            {
                continue;
            }
            var hit = events.Raycast(p);
            if (hit != null && ReferenceEquals(Receiver(hit.SceneObject), target))
            {
                point = p;
                return true;
            }
        }
        return false;
    }

    // The object that would take a press at the hit graphic: its click handler, else its press handler.
    private static SceneObject? Receiver(SceneObject hit) =>
        EventSystem.FindHandler<IPointerClickHandler>(hit) ?? EventSystem.FindHandler<IPointerDownHandler>(hit);
}
