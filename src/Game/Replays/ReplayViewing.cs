using Game.Battle;
using Game.Data;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;

namespace Game.Replays;

/// <summary>
/// Where the screens ask for a replay to be watched: the end screen's "Watch replay"
/// (<see cref="WatchThisMatch"/>), the lobby's replay list and the record's chart
/// (<see cref="Watch"/>). A host service of the window; a host without it (headless runs) has
/// no viewer, and the screens then offer nothing to watch.
/// </summary>
/// <remarks>
/// Leaving the viewer: a replay opened from the lobby goes back to the lobby; the match just
/// played goes back to its end screen with the award still to take: it is played again, drawing
/// off, to the frame in which "Watch replay" was pressed (a match plays the same every time), the
/// recording goes on from there, and the award is taken once, live, as if the viewer had never
/// been opened.
/// </remarks>
public sealed class ReplayViewing
{
    private readonly GameHost _host;

    // The file the match watched from its end screen was kept in: its recording goes on there.
    private string? _returnFile;

    // Whether the focus ring was up when "Watch replay" was pressed: the way back puts the focus
    // on that button again, ring and all for a player on the keys.
    private bool _ringWhenWatched;

    public ReplayViewing(GameHost host) => _host = host;

    /// <summary>The viewer open now, or the last one (see <see cref="ReplayViewer.IsClosed"/>).</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>Whether a viewer is open (or opening).</summary>
    public bool IsWatching => Viewer is { IsClosed: false };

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
    /// Opens the viewer on <paramref name="replayFile"/>; leaving it goes back to the lobby. Null
    /// when it opened; otherwise the reason it did not (a damaged file, another version of the
    /// game or of its content), in the current language, for the caller to show.
    /// </summary>
    public string? Watch(string replayFile) => Watch(replayFile, ReplayViewerExit.Lobby, CurrentLanguage());

    /// <summary>Opens the viewer on a file, leaving to <paramref name="exit"/>, its labels in <paramref name="language"/>.</summary>
    public string? Watch(string replayFile, ReplayViewerExit exit, LanguageType language)
    {
        if (IsWatching)
        {
            return null;
        }
        var (replay, refusal) = Read(_host, replayFile, language);
        if (replay == null)
        {
            return refusal;
        }
        Viewer = ReplayViewer.Open(_host, replay, exit, new ReplayViewerTexts(language));
        Viewer.Closed += OnClosed;
        return null;
    }

    /// <summary>
    /// Reads a replay file for playing here: the replay, or null and why not in
    /// <paramref name="language"/> (not a replay or damaged, unreadable, another version of the
    /// game or of its content).
    /// </summary>
    public static (Replay? Replay, string? Refusal) Read(GameHost host, string replayFile, LanguageType language)
    {
        Replay replay;
        var name = System.IO.Path.GetFileName(replayFile);
        try
        {
            replay = ReplayFile.Read(replayFile);
        }
        catch (ReplayFormatException e)
        {
            return (null, ReplayViewerTexts.Of(language, ReplayViewerTexts.Damaged, name, e.Message));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, ReplayViewerTexts.Of(language, ReplayViewerTexts.NoReplay, name, ReplayViewerTexts.Of(language, ReplayViewerTexts.Gone)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, ReplayViewerTexts.Of(language, ReplayViewerTexts.NoReplay, name, e.Message));
        }
        if (ReplayPlayer.Refusal(host, replay, language) is { } refusal)
        {
            return (null, refusal);
        }
        return (replay, null);
    }

    /// <summary>
    /// The end screen's "Watch replay": at the end of this frame the match being recorded is kept
    /// as it stands (no report: the award is not taken) and the viewer opens on it; leaving it
    /// comes back to this end screen. Null when it will open; otherwise why not.
    /// </summary>
    public string? WatchThisMatch()
    {
        if (IsWatching)
        {
            return null;
        }
        var recorder = _host.FindObjectOfType<ReplayRecorder>();
        if (recorder?.CurrentName == null)
        {
            return ReplayViewerTexts.Of(CurrentLanguage(), ReplayViewerTexts.Refused, "-");
        }
        _ringWhenWatched = _host.Module<TetherArena.Engine.UI.EventSystem>().Navigator.RingVisible;
        var language = CurrentLanguage();
        void OpenAtFrameEnd()
        {
            _host.FrameEnded -= OpenAtFrameEnd;
            // After the recorder took this frame: the replay holds every frame the player saw.
            var replay = recorder.FinishForViewing();
            if (replay == null || IsWatching)
            {
                return;
            }
            Viewer = ReplayViewer.Open(_host, replay, ReplayViewerExit.EndScreen, new ReplayViewerTexts(language));
            _returnFile = recorder.LastFile;
            Viewer.Closed += OnClosed;
        }
        _host.FrameEnded += OpenAtFrameEnd;
        return null;
    }

    private static LanguageType CurrentLanguage() => MemoryManager.Instance.optionMemory.Language;

    private void OnClosed(ReplayViewer viewer)
    {
        switch (viewer.Exit)
        {
            case ReplayViewerExit.Lobby:
                Loading.Instance.LoadScene("SelectRole");
                break;
            case ReplayViewerExit.EndScreen:
                BackToTheEndScreen(viewer.Replay, _returnFile);
                break;
            default:
                _host.RequestQuit();
                break;
        }
    }

    // The match just played, again to where the player left it, then live: its end screen is up
    // with the award untaken, as it was.
    private void BackToTheEndScreen(Replay replay, string? file)
    {
        var memory = MemoryManager.Instance;
        // The player's own choices stay theirs (a language switched during the match included).
        var language = memory.optionMemory.language;
        var drawing = _host.Settings.Drawing;
        var audio = _host.FindModule<AudioModule>();
        audio?.Suspend();
        _host.Settings.Drawing = false;
        try
        {
            var player = ReplayPlayer.Start(_host, replay);
            player.PlayToEnd();
            player.Stop();
        }
        finally
        {
            _host.Settings.Drawing = drawing;
            audio?.Unsuspend();
        }
        memory.optionMemory.language = language;
        var endScreen = _host.FindObjectOfType<GameOverView>(includeInactive: true);
        endScreen?.OfferWatchReplay();
        endScreen?.FocusWatchReplay(_ringWhenWatched);
        _host.FindObjectOfType<ReplayRecorder>()?.Resume(replay, file);
        _host.Redraw();
    }
}
