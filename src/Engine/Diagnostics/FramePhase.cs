namespace TetherArena.Engine.Diagnostics;

/// <summary>The parts of a frame that <see cref="FrameProfile"/> times, in the frame's order.</summary>
public enum FramePhase
{
    Starts,
    FixedUpdates,
    FixedModules,
    FixedRoutines,
    Input,
    Updates,
    Routines,
    LateUpdates,
    Drawing,
    EndOfFrame,
    Destruction,
}
