namespace TetherArena.Engine.UI;

/// <summary>Told when the element became the selected one (a press on it). Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData e);
}
