namespace TetherArena.Engine.UI;

/// <summary>Told when a press began that may become a drag of this element (stop running movement here). Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}
