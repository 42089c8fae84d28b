namespace TetherArena.Engine.UI;

/// <summary>Told when another element was selected, or a press landed elsewhere. Events bubble: the first object upward from the pressed element that has a handler gets it.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData e);
}
