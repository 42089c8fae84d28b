namespace TetherArena.Engine.UI;

/// <summary>Told when the dragging pointer was released. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
