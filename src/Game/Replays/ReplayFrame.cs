using System.Numerics;

namespace Game.Replays;

/// <summary>
/// One frame of a match as the battle saw it: the frame's length and what the player's fighter
/// took in during it.
/// </summary>
public readonly record struct ReplayFrame(float Step, Vector2 Stick, ReplayFrameFlags Flags)
{
    public bool Has(ReplayFrameFlags flag) => (Flags & flag) != 0;
}
