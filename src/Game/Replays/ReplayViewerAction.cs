namespace Game.Replays;

/// <summary>What the viewer's controls ask for in a window frame (a key or a press on the bar).</summary>
public enum ReplayViewerAction
{
    None,
    PausePlay,
    Slower,
    Faster,
    SeekBack,
    SeekForward,
    SeekStart,
    SeekEnd,
    NextFighter,
    PreviousFighter,
    FreeCamera,
    Leave,
}
