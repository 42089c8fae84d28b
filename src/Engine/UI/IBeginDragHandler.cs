namespace TetherArena.Engine.UI;

/// <summary>Told when the pointer pressed on the element moved past the drag threshold. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
