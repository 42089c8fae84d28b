namespace TetherArena.Bench.Floor;

/// <summary>
/// One frame of an autoplayed session: its whole time, the physics library's step inside it,
/// the pilot's own work, and the bytes each allocated (with the library's own when a shape was
/// rebuilt); which match it belongs to (0: not in a
/// match) and which second of that match.
/// </summary>
internal readonly record struct FrameSample(
    long FrameTicks,
    long LibraryTicks,
    long PilotTicks,
    long FrameBytes,
    long LibraryBytes,
    long PilotBytes,
    long LibraryShapeBytes,
    int Match,
    int MatchSecond)
{
    /// <summary>The frame without the pilot: the game's and the runtime's work, the library's step included.</summary>
    public long GameTicks => FrameTicks - PilotTicks;

    /// <summary>Bytes of our own code: the frame's, less the library's step, its shape rebuilds and the pilot.</summary>
    public long OwnBytes => FrameBytes - LibraryBytes - LibraryShapeBytes - PilotBytes;
}
