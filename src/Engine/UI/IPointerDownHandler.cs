namespace TetherArena.Engine.UI;

/// <summary>Told when a press begins on the element. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
