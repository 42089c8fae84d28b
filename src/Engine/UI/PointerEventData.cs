using System.Numerics;

namespace TetherArena.Engine.UI;

/// <summary>
/// One pointer (the mouse or a finger) as the interface sees it, handed to the pointer
/// handlers. Positions are screen pixels with the origin at the lower left, y up.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id (0 and up) for a touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Wheel movement (y, in notches) for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold while pressed.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>False once the press moved past the drag threshold: no click follows.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The element hit when the press began (the topmost one that catches presses).</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object whose press handler took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that would receive the click.</summary>
    public SceneObject? PointerClick { get; internal set; }

    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element under the pointer now.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>Kept for handlers written against camera-based conversions; interface space needs none.</summary>
    public object? PressEventCamera => null;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
