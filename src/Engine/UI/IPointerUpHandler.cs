namespace TetherArena.Engine.UI;

/// <summary>Told when the press that began on the element ends. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
