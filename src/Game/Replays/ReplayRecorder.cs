using Game.Battle;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;

namespace Game.Replays;

/// <summary>
/// Records every match of the run as a replay, whoever plays it: when the battle is built it
/// notes how the match starts (the random numbers, the clocks, the run's overrides), then each
/// frame's length and the player's inputs as the battle took them (<see cref="BattleInputs"/>),
/// until the report is written or the battle is left; then it keeps the replay in its
/// <see cref="ReplayFolder"/> (none: only <see cref="Last"/>). It reads the saved records and
/// never writes them.
/// </summary>
/// <remarks>Lifecycle: made once by <see cref="Attach"/>, kept across scenes; a match still open when the run ends is kept then.</remarks>
public sealed class ReplayRecorder : Component
{
    private Replay? _current;
    private string? _currentName;
    private long _builtInFrame = -1;
    private long _lastRecorded = -1;
    private bool _heldAtStart;
    private bool _playerNoted;
    private bool _reported;
    private GameHost? _listening;

    // The battle's manager last found at a frame's end: while it can still be found, the battle is on.
    private GameManager? _battle;

    // The file the replay being recorded was kept in already (a recording that goes on after it was watched).
    private string? _keptIn;

    /// <summary>Where the replays go; null keeps none on disk.</summary>
    public ReplayFolder? Folder { get; set; }

    /// <summary>
    /// The name the match being recorded will be kept under (free in the folder when the battle
    /// was built, see <see cref="ReplayFolder.FreeName"/>); null between matches. The history
    /// line's <c>replay</c>: <see cref="ReplayFolder.FileOf"/> finds the file from it.
    /// </summary>
    public string? CurrentName => _current == null ? null : _currentName;

    /// <summary>The time a match is noted as played at (the wall clock; a test may set its own).</summary>
    internal Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The last replay finished in this run.</summary>
    public Replay? Last { get; private set; }

    /// <summary>The file <see cref="Last"/> was kept in, if any; written by the time it is asked for.</summary>
    public string? LastFile
    {
        get
        {
            if (_lastWrite is { Done: false } && Folder != null)
            {
                _writing = ReplayWrites.Complete(Folder, wait: true);
            }
            return _lastWrite is { Failed: false } ? _lastWrite.File : null;
        }
    }

    // The last replay's file, on its way or written.
    private ReplayWrites.Write? _lastWrite;

    // Replays of this recorder still on their way to the folder.
    private bool _writing;

    public static ReplayRecorder Attach(GameHost host, ReplayFolder? folder)
    {
        var obj = host.Scenes.Persistent.CreateObject(nameof(ReplayRecorder));
        var recorder = obj.AddComponent<ReplayRecorder>();
        recorder.Folder = folder;
        // Worked out aside now (the content folder is megabytes), not in a match's first frame.
        var root = host.Content.RootDirectory;
        Task.Run(() => ContentHash.Of(root));
        return recorder;
    }

    protected override void OnCreate()
    {
        _listening = Host;
        BattleInputs.Of(Host).BattleBuilding += Begin;
        Host.FrameEnded += OnFrameEnded;
    }

    protected override void OnDestroyed()
    {
        if (_listening != null)
        {
            BattleInputs.Of(_listening).BattleBuilding -= Begin;
            _listening.FrameEnded -= OnFrameEnded;
            _listening = null;
        }
        Finish();
        // The run ends: its last replays are written before it goes.
        if (_writing && Folder != null)
        {
            _writing = ReplayWrites.Complete(Folder, wait: true);
        }
    }

    /// <summary>
    /// The match's report line, written as the award is taken: kept with the replay, which then
    /// ends with the frame that wrote it.
    /// </summary>
    public void NoteReport(string line)
    {
        if (_current == null || _reported)
        {
            return;
        }
        _current.Report = line;
        _reported = true;
        if (Host.Time.FrameCount == _lastRecorded)
        {
            // Written between frames: the match ends with the last frame recorded.
            _current.ReportFrames = _current.Frames.Count;
            Finish();
        }
    }

    /// <summary>
    /// Keeps the match being recorded now, as it stands and without a report, to be watched
    /// (the end screen's "Watch replay"); null when none is being recorded. Called between
    /// frames, so it holds every frame played. <see cref="Resume"/> goes on recording it.
    /// </summary>
    public Replay? FinishForViewing()
    {
        if (_current == null)
        {
            return null;
        }
        var replay = _current;
        Finish();
        return ReferenceEquals(Last, replay) ? replay : null;
    }

    /// <summary>
    /// Goes on recording <paramref name="replay"/> from its last frame: the match was played
    /// again to where it stood when it was finished for viewing and goes on live. Its file
    /// (<paramref name="file"/>, if it was kept) is written again when it ends.
    /// </summary>
    public void Resume(Replay replay, string? file)
    {
        Finish();
        _current = replay;
        _keptIn = file;
        _currentName = file != null ? Path.GetFileNameWithoutExtension(file) : ReplayFolder.NameOf(replay);
        _builtInFrame = -1;
        _playerNoted = true;
        _reported = false;
        _heldAtStart = Host.IsGameHeld;
        BattleInputs.Of(Host).TakeFrame();
    }

    private void Begin()
    {
        var host = Host;
        if (BattleInputs.Of(host).IsPlaying)
        {
            return;
        }
        Finish();
        var overrides = host.Service<BattleOverrides>();
        _current = new Replay
        {
            Header = new ReplayHeader
            {
                GameVersion = Framework.GameVersion.Current,
                Seed = host.Settings.Seed,
                PlayedAt = UtcNow(),
                RandomState = host.Random.GetState(),
                Clock = host.Time.Capture(),
                Monsters = overrides?.Monsters,
                Bots = overrides?.Bots,
                MapWidth = overrides?.MapWidth,
                MapHeight = overrides?.MapHeight,
                Arena = BattleSceneSettings.ChosenArena(host),
                LogErrorsBefore = host.Log.ErrorCount,
            },
        };
        _currentName = Folder?.FreeName(ReplayFolder.NameOf(_current)) ?? ReplayFolder.NameOf(_current);
        // Built at a frame's end, the battle's first frame is the next one; built between
        // frames (a run that starts in the battle), the next frame too.
        _builtInFrame = host.Time.FrameCount;
        _heldAtStart = host.IsGameHeld;
        _playerNoted = false;
        _reported = false;
        // What the battle took in before it was built is not the match's.
        BattleInputs.Of(host).TakeFrame();
    }

    private void OnFrameEnded()
    {
        if (_writing && Folder != null)
        {
            _writing = ReplayWrites.Complete(Folder, wait: false);
        }
        var host = Host;
        if (_current == null || host.Time.FrameCount == _builtInFrame)
        {
            return;
        }
        if (!_playerNoted)
        {
            NotePlayer(_current.Header);
        }
        var (stick, flags) = BattleInputs.Of(host).TakeFrame();
        if (_heldAtStart)
        {
            flags |= ReplayFrameFlags.Held;
        }
        _current.Frames.Add(new ReplayFrame(host.Time.UnscaledDeltaTime, stick, flags));
        _heldAtStart = host.IsGameHeld;
        _lastRecorded = host.Time.FrameCount;
        if (_reported)
        {
            _current.ReportFrames = _current.Frames.Count;
            Finish();
        }
        else if (!BattleIsOn(host.Scenes))
        {
            // The battle went at this frame's end: the frame was still the match's.
            Finish();
        }
    }

    /// <summary>
    /// Whether a battle's manager can be found in the loaded scenes. Every frame of a match asks:
    /// the one found last is checked first, the scenes are searched only once it is gone.
    /// </summary>
    internal bool BattleIsOn(SceneManager scenes)
    {
        if (!scenes.CanFind(_battle))
        {
            _battle = scenes.FindObjectOfType<GameManager>();
        }
        return _battle != null;
    }

    // The fighter, weapon, name and language the match was played with, once its set-up read them.
    private void NotePlayer(ReplayHeader header)
    {
        _playerNoted = true;
        var memory = MemoryManager.Instance;
        header.RoleId = memory.playerMemory.roleID;
        header.WeaponId = memory.playerMemory.weaponID;
        header.PlayerName = memory.playerMemory.playerName;
        header.Language = (int)memory.optionMemory.language;
        header.ContentHash = ContentHash.Of(Host.Content.RootDirectory);
    }

    private void Finish()
    {
        var replay = _current;
        _current = null;
        _battle = null;
        if (replay == null || replay.Frames.Count == 0)
        {
            return;
        }
        if (!_reported || replay.ReportFrames == 0)
        {
            replay.ReportFrames = replay.Frames.Count;
        }
        Last = replay;
        _lastWrite = null;
        var keptIn = _keptIn;
        _keptIn = null;
        if (Folder == null)
        {
            return;
        }
        try
        {
            // The file is written once its bytes are compressed aside (see ReplayWrites).
            _lastWrite = keptIn != null && ReplayFolder.Holds(keptIn)
                ? Folder.ReplaceLater(keptIn, replay, Runtime.Log)
                : Folder.KeepLater(replay, _currentName, Runtime.Log);
            _writing = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay is a keepsake: the run goes on without it.
            Runtime.Log.Error("Replay not kept: " + e.Message);
        }
    }
}
