using Game.History;
using Game.Replays;
using TetherArena.Engine;

namespace Game.Views;

/// <summary>
/// What the lobby's replays list and record read: the host's match history and its replays
/// folder. A history file another program holds or a folder that cannot be read shows as
/// nothing (with a warning in the log), never as a dialog that fails to open.
/// </summary>
public static class PlayedMatches
{
    public static ReplayFolder? Folder(GameHost host) => ReplayFolder.BesideSave(host.Storage.FilePath);

    public static IReadOnlyList<MatchHistoryEntry> History(GameHost host)
    {
        try
        {
            return host.Service<MatchHistory>()?.Read() ?? Array.Empty<MatchHistoryEntry>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning("Match history not read: " + e.Message);
            return Array.Empty<MatchHistoryEntry>();
        }
    }

    public static IReadOnlyList<string> ReplayFiles(GameHost host)
    {
        try
        {
            return Folder(host)?.List() ?? Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning("Replays folder not read: " + e.Message);
            return Array.Empty<string>();
        }
    }
}
