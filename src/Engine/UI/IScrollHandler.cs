namespace TetherArena.Engine.UI;

/// <summary>Told when the mouse wheel turned over the element (ScrollDelta). Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
