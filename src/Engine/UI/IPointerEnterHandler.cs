namespace TetherArena.Engine.UI;

/// <summary>Told when the mouse came over the element. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
