using TetherArena.Engine;

namespace Game.Replays;

/// <summary>
/// Where the screens ask for a kept replay to be watched: the end screen's "Watch replay", the
/// lobby's replay list and the record's chart all go through <see cref="Watch"/>. A host service;
/// a host without it (headless runs) has no viewer, and the screens then offer nothing to watch.
/// </summary>
public sealed class ReplayViewing
{
    private readonly GameHost _host;

    public ReplayViewing(GameHost host) => _host = host;

    /// <summary>The service of a window host, made once.</summary>
    public static ReplayViewing Attach(GameHost host)
    {
        var viewing = host.Service<ReplayViewing>();
        if (viewing is null)
        {
            viewing = new ReplayViewing(host);
            host.SetService(viewing);
        }
        return viewing;
    }

    /// <summary>
    /// Opens the viewer on <paramref name="replayFile"/>. Null when it opened; otherwise the
    /// reason it did not (a damaged file, another version of the game or of its content), in the
    /// current language, for the caller to show.
    /// </summary>
    public string? Watch(string replayFile)
    {
        _ = _host;
        return $"Replays cannot be watched in this build yet: {System.IO.Path.GetFileName(replayFile)}";
    }
}
