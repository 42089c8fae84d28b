namespace TetherArena.Engine.UI;

/// <summary>Told when the dragging pointer moved. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
