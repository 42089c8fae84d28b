using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Storage;

namespace Game.Replays;

/// <summary>
/// Plays a replay in the window: the host's frame driver while it is open. Each window frame it
/// reads the devices once for its own controls (the match hears none: it plays the recorded
/// inputs), runs as many recorded frames as the speed has made due (none while paused, a frame
/// every few window frames at ×0.25, several at ×4), each with its recorded length, and draws
/// its bar over the battle. A seek plays the match again with drawing off: on from the frame it
/// stands at, or from the start to go back. The match runs on copies of the records and a store
/// in memory, so nothing of it reaches the save, the money, the history or the replays folder.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="Open"/> makes it the host's driver; its first window frame sets the
/// store aside and builds the replay's battle; leaving (Back, the Leave button, or
/// <see cref="Leave"/>) is done at the start of the next window frame: the driver is taken off,
/// the store given back, and the player sent where <see cref="Exit"/> says.
/// </remarks>
public sealed class ReplayViewer : IFrameDriver
{
    /// <summary>The speeds, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>The most recorded frames one window frame runs (a stalled window catches up no further).</summary>
    public const int MaxFramesPerWindowFrame = 24;

    /// <summary>How far the seek keys jump.</summary>
    public const double SeekStepSeconds = 5;

    private readonly GameHost _host;
    private readonly double[] _timeAt;
    private readonly ReplayViewerOverlay _overlay = new();
    private ReplayPlayer? _player;
    private double _owed;
    private bool _opened;
    private bool _leaving;
    private bool _closed;
    private readonly ReplayViewerCamera _camera;
    private bool _redraw;

    private ReplayViewer(GameHost host, Replay replay, ReplayViewerExit exit, ReplayViewerTexts texts)
    {
        _host = host;
        _camera = new ReplayViewerCamera(host);
        Replay = replay;
        Exit = exit;
        Texts = texts;
        // Where each frame starts on the time line: the recorded lengths as they were played (held frames too).
        _timeAt = new double[replay.ReportFrames + 1];
        for (var i = 0; i < replay.ReportFrames; i++)
        {
            _timeAt[i + 1] = _timeAt[i] + replay.Frames[i].Step;
        }
    }

    public Replay Replay { get; }

    public ReplayViewerExit Exit { get; }

    public ReplayViewerTexts Texts { get; }

    /// <summary>The bar (what it drew last and where), for tests and drivers.</summary>
    public ReplayViewerOverlay Overlay => _overlay;

    /// <summary>The player of the match now on screen (a seek back makes a new one); null before the first window frame.</summary>
    public ReplayPlayer? Player => _player;

    public bool IsPaused { get; private set; }

    public int SpeedIndex { get; private set; } = Array.IndexOf(Speeds, 1f);

    public float Speed => Speeds[SpeedIndex];

    /// <summary>Recorded frames played so far.</summary>
    public int Frame => _player?.FramesPlayed ?? 0;

    /// <summary>Recorded frames in all (up to the report).</summary>
    public int FrameCount => Replay.ReportFrames;

    /// <summary>Seconds of the recording played so far, and in all.</summary>
    public double Time => _timeAt[Math.Min(Frame, FrameCount)];

    public double Length => _timeAt[FrameCount];

    public bool IsAtEnd => Frame >= FrameCount;

    /// <summary>Whether the viewer has given the host back.</summary>
    public bool IsClosed => _closed;

    /// <summary>The fighter the camera follows (by name; null: the player's own), unless <see cref="IsFreeCamera"/>.</summary>
    public string? FollowedFighter => _camera.Followed;

    public bool IsFreeCamera => _camera.IsFree;

    /// <summary>Raised once the viewer has given the host back (between window frames), before the player is sent on.</summary>
    public event Action<ReplayViewer>? Closed;

    /// <summary>Makes a viewer the host's frame driver; it opens the replay at the next window frame.</summary>
    public static ReplayViewer Open(GameHost host, Replay replay, ReplayViewerExit exit, ReplayViewerTexts texts)
    {
        var viewer = new ReplayViewer(host, replay, exit, texts);
        host.FrameDriver = viewer;
        return viewer;
    }

    /// <summary>Leaves the viewer at the start of the next window frame.</summary>
    public void Leave() => _leaving = true;

    public void TogglePause() => SetPaused(!IsPaused);

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        IsPaused = paused;
        // What was sounding holds with the picture.
        var audio = _host.FindModule<AudioModule>();
        if (paused)
        {
            audio?.HoldGameSounds();
        }
        else if (!_host.IsGameHeld)
        {
            audio?.ReleaseGameSounds();
        }
    }

    public void SetSpeed(int index)
    {
        SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        _owed = 0;
    }

    /// <summary>
    /// Plays the match to <paramref name="frame"/> (clamped to the recording) with drawing and
    /// sound off: on from here when it lies ahead, again from the start when it lies behind.
    /// </summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, FrameCount);
        if (_player == null || frame == Frame)
        {
            return;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var from = Frame;
        var drawing = _host.Settings.Drawing;
        var audio = _host.FindModule<AudioModule>();
        var wasSuspended = audio?.IsSuspended ?? false;
        audio?.Suspend();
        _host.Settings.Drawing = false;
        try
        {
            if (frame < Frame)
            {
                StartMatch();
            }
            while (Frame < frame && _player!.Step())
            {
            }
        }
        finally
        {
            _host.Settings.Drawing = drawing;
            CutSoundsOfTheSeek(audio);
            if (!wasSuspended)
            {
                audio?.Unsuspend();
            }
        }
        _owed = 0;
        _camera.Aim();
        _camera.Snap();
        _redraw = true;
        Framework.Runtime.Log.Info(System.FormattableString.Invariant(
            $"Replay sought from frame {from} to {Frame} of {FrameCount} ({ReplayViewerOverlay.TimeText(Time)}) in {clock.Elapsed.TotalSeconds:0.00} s."));
    }

    // What the frames played while seeking started is held, not heard: it would all sound at
    // once afterwards. The short sounds stop (a cut, as a film's seek cuts); the looping ones
    // (music) go on.
    private static void CutSoundsOfTheSeek(AudioModule? audio)
    {
        if (audio == null)
        {
            return;
        }
        foreach (var source in audio.Sources.ToArray())
        {
            if (!source.Loop && source.IsPlaying)
            {
                source.Stop();
            }
        }
    }

    /// <summary>Seeks to the frame playing at <paramref name="seconds"/> of the recording.</summary>
    public void SeekToTime(double seconds)
    {
        var i = Array.BinarySearch(_timeAt, seconds);
        SeekTo(i >= 0 ? i : ~i - 1);
    }

    /// <summary>The camera on the next (<paramref name="step"/> 1) or previous (-1) fighter of the match, by spawn order.</summary>
    public void CycleFighter(int step)
    {
        _camera.Cycle(step);
        if (IsPaused)
        {
            // No frame glides the camera over while paused: it goes there at once.
            _redraw |= _camera.Snap();
        }
    }

    /// <summary>The camera stays where it is and moves by the keys or a drag.</summary>
    public void FreeCamera() => _camera.Free();

    /// <summary>Moves the free camera by <paramref name="world"/> units.</summary>
    public void MoveCamera(Vector2 world) => _redraw |= _camera.Move(world);

    /// <summary>What the camera label says: the followed fighter's name, marked when beaten.</summary>
    public string CameraLabel() => _camera.Label(Texts);

    public void DriveWindowFrame(GameHost host, float realDelta)
    {
        if (!_opened)
        {
            OpenNow();
        }
        if (_leaving)
        {
            Close();
            return;
        }
        host.PollDevices();
        HandleControls(host.DeviceInput, realDelta);
        if (_leaving)
        {
            Close();
            return;
        }
        var ran = RunDueFrames(realDelta);
        if (ran > 0)
        {
            _camera.Aim();
            _redraw = false;
        }
        else if (_redraw)
        {
            // Paused (or between frames at a slow speed) with the camera moved or the match sought: show it.
            host.Redraw();
            _redraw = false;
        }
        DrawBar(host);
    }

    /// <summary>Recorded frames made due by <paramref name="realDelta"/> at the speed, run now; how many.</summary>
    private int RunDueFrames(float realDelta)
    {
        if (IsPaused || _player == null || IsAtEnd)
        {
            _owed = 0;
            return 0;
        }
        _owed += realDelta * (double)Speed;
        var ran = 0;
        while (!IsAtEnd && ran < MaxFramesPerWindowFrame)
        {
            var step = Replay.Frames[Frame].Step;
            if (_owed + 1e-9 < step)
            {
                break;
            }
            _owed -= step;
            _player.Step();
            ran++;
        }
        if (ran == MaxFramesPerWindowFrame)
        {
            // A stall is not caught up: the replay slows down instead of skipping.
            _owed = 0;
        }
        return ran;
    }

    private void HandleControls(InputState input, float realDelta)
    {
        var keys = input.Bindings.ReplayViewer;
        var pointer = _overlay.ReadPointer(input);
        Do(pointer.Action);
        if (pointer.SeekFraction is { } fraction)
        {
            SeekToTime(fraction * Length);
        }
        if (input.Bindings.Back.WasPressed(input))
        {
            Do(ReplayViewerAction.Leave);
        }
        foreach (var (binding, action) in new (ActionBinding, ReplayViewerAction)[]
        {
            (keys.PausePlay, ReplayViewerAction.PausePlay), (keys.Slower, ReplayViewerAction.Slower),
            (keys.Faster, ReplayViewerAction.Faster), (keys.SeekBack, ReplayViewerAction.SeekBack),
            (keys.SeekForward, ReplayViewerAction.SeekForward), (keys.SeekStart, ReplayViewerAction.SeekStart),
            (keys.SeekEnd, ReplayViewerAction.SeekEnd), (keys.NextFighter, ReplayViewerAction.NextFighter),
            (keys.PreviousFighter, ReplayViewerAction.PreviousFighter), (keys.FreeCamera, ReplayViewerAction.FreeCamera),
        })
        {
            if (binding.WasPressed(input))
            {
                Do(action);
            }
        }
        var camera = Camera.Main(_host);
        var unitsPerPixel = camera != null ? 2f * camera.OrthographicSize / Math.Max(1, input.ScreenHeight) : 0f;
        if (pointer.CameraDrag != Vector2.Zero)
        {
            // The world follows the pointer (screen y runs down, the world's up).
            MoveCamera(new Vector2(-pointer.CameraDrag.X, pointer.CameraDrag.Y) * unitsPerPixel);
        }
        var move = keys.MoveCamera;
        var dir = new Vector2(
            (input.IsHeld(move.Right.Key) ? 1 : 0) - (input.IsHeld(move.Left.Key) ? 1 : 0),
            (input.IsHeld(move.Up.Key) ? 1 : 0) - (input.IsHeld(move.Down.Key) ? 1 : 0));
        if (dir != Vector2.Zero && camera != null)
        {
            // Half a screen's height a second, whatever the zoom.
            MoveCamera(dir * camera.OrthographicSize * realDelta);
        }
    }

    private void Do(ReplayViewerAction action)
    {
        switch (action)
        {
            case ReplayViewerAction.PausePlay:
                TogglePause();
                break;
            case ReplayViewerAction.Slower:
                SetSpeed(SpeedIndex - 1);
                break;
            case ReplayViewerAction.Faster:
                SetSpeed(SpeedIndex + 1);
                break;
            case ReplayViewerAction.SeekBack:
                SeekToTime(Time - SeekStepSeconds);
                break;
            case ReplayViewerAction.SeekForward:
                SeekToTime(Time + SeekStepSeconds);
                break;
            case ReplayViewerAction.SeekStart:
                SeekTo(0);
                break;
            case ReplayViewerAction.SeekEnd:
                SeekTo(FrameCount);
                break;
            case ReplayViewerAction.NextFighter:
                CycleFighter(1);
                break;
            case ReplayViewerAction.PreviousFighter:
                CycleFighter(-1);
                break;
            case ReplayViewerAction.FreeCamera:
                FreeCamera();
                break;
            case ReplayViewerAction.Leave:
                Leave();
                break;
        }
    }

    // Between window frames: the match on copies of the records and a store in memory, then its battle.
    private void OpenNow()
    {
        _opened = true;
        _host.SetStorageAside(new KeyValueStore());
        _host.DevicesMuted = true;
        StartMatch();
    }

    private void StartMatch()
    {
        _player?.Stop();
        _player = ReplayPlayer.Start(_host, Replay);
        HideBattleBar();
        _camera.Aim();
    }

    // The battle's own top bar (back to the lobby, the options) is not the viewer's: it goes.
    // Its ways out belong to the viewer (Back leaves it); what is only shown changes nothing of the match.
    private void HideBattleBar()
    {
        foreach (var bar in _host.Scenes.FindObjectsOfType<Views.OptionBarView>())
        {
            bar.SceneObject.SetActive(false);
        }
    }

    private void Close()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        SetPaused(false);
        _player?.Stop();
        _host.DevicesMuted = false;
        _host.Overlay.Clear();
        if (ReferenceEquals(_host.FrameDriver, this))
        {
            _host.FrameDriver = null;
        }
        _host.RestoreStorage();
        Closed?.Invoke(this);
    }

    private void DrawBar(GameHost host)
    {
        var input = host.DeviceInput;
        _overlay.Draw(host.Overlay, host.TextMeasurer, input.ScreenWidth, input.ScreenHeight, Texts,
            new ReplayViewerOverlay.State(IsPaused, Speed, Time, Length, CameraLabel(), _camera.IsFree, IsAtEnd));
    }
}
