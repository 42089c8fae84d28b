namespace TetherArena.Engine.UI;

/// <summary>Told when a press and release on the same element, without a drag. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
