using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Storage;
using TetherArena.Engine.Text;

namespace TetherArena.Engine;

/// <summary>
/// Runs the frame loop and owns everything a running game reaches: time, the log, random
/// numbers, scenes, content, templates, storage, input, routines and the modules.
/// </summary>
/// <remarks>
/// One frame (<see cref="RunFrame"/>), in this order:
/// <list type="number">
/// <item>pending start steps;</item>
/// <item>zero or more fixed steps of 0.02 s: fixed-step updates, then each module's fixed step
/// (the physics step and its contact reports), then routines waiting for the fixed step;</item>
/// <item>input and interface events (modules);</item>
/// <item>pending start steps, then per-frame updates;</item>
/// <item>routines waiting a frame, a time or another routine;</item>
/// <item>late updates;</item>
/// <item>drawing (modules);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>the immediate-mode interface pass (modules);</item>
/// <item>deferred destruction, then a pending scene change.</item>
/// </list>
/// </remarks>
public abstract class GameHost : IDisposable
{
    private readonly List<EngineModule> _modules = new();
    private EngineModule?[] _moduleSlots = new EngineModule?[16];
    private readonly Dictionary<Type, object> _services = new();
    private readonly HashSet<object> _gameHolders = new(ReferenceEqualityComparer.Instance);
    private float _timeScaleBeforeHold = 1f;

    protected GameHost(HostSettings settings, KeyValueStore storage)
    {
        Settings = settings;
        Log = new Log { WriteToConsole = settings.LogToConsole };
        Random = new RandomSource(settings.Seed);
        EffectsRandom = new RandomSource(settings.Seed ^ EffectsSeedMask);
        Content = new ContentStore(settings.ContentRoot ?? ContentStore.Locate());
        Storage = storage;
        WindowSettings = WindowSettings.ForStore(storage, Log);
        Actions = new InputActions(() => Input, () => Time.FrameCount);
        Sprites = new SpriteLibrary(Content);
        TextMeasurer = settings.UseSystemFonts ? new SystemFontMeasurer(Content, Log) : new ApproximateTextMeasurer();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        DeviceInput.SetScreenSize(settings.ScreenWidth, settings.ScreenHeight);
        _mutedInput.SetMouse(new System.Numerics.Vector2(-10_000f, -10_000f), held: false);
        if (storage.LoadProblem != null)
        {
            Log.Error(storage.LoadProblem);
        }
        if (storage.FolderInUse != null)
        {
            // The game must not run on a folder another copy holds: the first scene is not
            // built and the window shows why.
            StartupProblem = "The game cannot start: its data folder is in use.\n游戏无法启动：数据文件夹正被另一个游戏使用。\n\n" + storage.FolderInUse + "\n\nClose the window to quit.";
        }
        Log.ExceptionLogged += NoteStartupError;
    }

    public HostSettings Settings { get; }

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; }

    /// <summary>
    /// Random numbers for what is only seen or heard (particles, a picked clip, a loading
    /// picture). Kept apart from <see cref="Random"/> so drawing on or off, a window's size or a
    /// sound device never changes what the game itself draws: a match plays the same either way.
    /// </summary>
    public RandomSource EffectsRandom { get; }

    private const int EffectsSeedMask = 0x5EFF_EC75;

    public SceneManager Scenes { get; }

    public ContentStore Content { get; }

    public TemplateRegistry Templates { get; } = new();

    /// <summary>The game's records: the save file's store, or the store in memory it is set aside for (<see cref="SetStorageAside"/>).</summary>
    public KeyValueStore Storage { get; private set; }

    private KeyValueStore? _keptStorage;

    /// <summary>Whether the save file's store is set aside (<see cref="SetStorageAside"/>).</summary>
    public bool IsStorageSetAside => _keptStorage != null;

    /// <summary>Raised after <see cref="Storage"/> was set aside or given back: what keeps records in memory follows it.</summary>
    public event Action? StorageChanged;

    /// <summary>
    /// Until <see cref="RestoreStorage"/>, the game's records go to <paramref name="scratch"/>
    /// (a store in memory) and the save file's store is not touched: what runs meanwhile (a
    /// replay) can change nothing the player keeps. The shutdown gives the store back first.
    /// </summary>
    public void SetStorageAside(KeyValueStore scratch)
    {
        if (_keptStorage != null || IsShutDown)
        {
            return;
        }
        _keptStorage = Storage;
        Storage = scratch;
        StorageChanged?.Invoke();
    }

    /// <summary>Gives the save file's store back (the scratch store is dropped).</summary>
    public void RestoreStorage()
    {
        if (_keptStorage is not { } kept)
        {
            return;
        }
        _keptStorage = null;
        var scratch = Storage;
        Storage = kept;
        StorageChanged?.Invoke();
        scratch.Dispose();
    }

    /// <summary>
    /// What the game's frames read of the keys, the pointer and the pad: the devices' state
    /// (<see cref="DeviceInput"/>), or, while <see cref="DevicesMuted"/>, a state in which
    /// nothing is pressed and the pointer is off the screen.
    /// </summary>
    public InputState Input => DevicesMuted ? _mutedInput : DeviceInput;

    /// <summary>What the devices (or a test's script) wrote at the last read.</summary>
    public InputState DeviceInput { get; } = new();

    private readonly InputState _mutedInput = new();

    /// <summary>
    /// While set, the game's frames read no device: <see cref="Input"/> is a state with nothing
    /// pressed, and the devices are read only by <see cref="PollDevices"/> (a replay viewer,
    /// whose match plays recorded inputs, reads its own controls there).
    /// </summary>
    public bool DevicesMuted { get; set; }

    /// <summary>Runs the window's frames in place of one frame of real time each (see <see cref="RunWindowFrame"/>); null: none.</summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>
    /// Drawn over the frame's <see cref="DrawList"/> by the window, in the order added, without
    /// sorting: the controls of a <see cref="FrameDriver"/>, which it draws anew every window
    /// frame, game frame or none.
    /// </summary>
    public DrawList Overlay { get; } = new();

    /// <summary>The input-action layer: the frame's actions, each to the topmost willing handler (see <see cref="InputActions"/>).</summary>
    public InputActions Actions { get; }

    /// <summary>The window's own settings and the game's "already seen" markers, beside the save file (in memory for a store without a file).</summary>
    public WindowSettings WindowSettings { get; }

    /// <summary>
    /// While set, <see cref="RunFrame"/> runs nothing: the game's time, routines, tweens and
    /// physics stand still and every sound is held (the window keeps showing the last frame).
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the window is in front (headless hosts always are unless told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>This run goes on in the background whatever the settings say (a run that plays itself, or one limited to a number of frames).</summary>
    public bool KeepRunningInBackground { get; set; }

    /// <summary>Raised after <see cref="IsPaused"/> changes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// While set, the game stands still and its interface goes on: the pause of
    /// <see cref="IsPaused"/> made light enough to answer a question in. The game's clock is
    /// stopped (<see cref="GameTime.TimeScale"/> 0: no fixed steps, so no physics, contacts or
    /// fixed updates; routines and tweens on game time wait), and the sounds that
    /// <see cref="Audio.AudioSource.PausesWithGame"/> are held; input, the interface's
    /// real-time tweens and its sounds go on. Set while any holder holds it.
    /// </summary>
    public bool IsGameHeld => _gameHolders.Count > 0;

    /// <summary>
    /// Whether the game was held (<see cref="IsGameHeld"/>) when this frame began. Game logic
    /// that stands still under a question reads this: a question opened or answered by this
    /// frame's input then holds from the next frame on, as the frame's game time (taken at its
    /// start) does, and a recorded match, which keeps whole frames held or not, plays the same.
    /// </summary>
    public bool IsFrameHeld { get; private set; }

    /// <summary>Raised after <see cref="IsGameHeld"/> changes.</summary>
    public event Action<bool>? GameHeldChanged;

    /// <summary>Sprites by content folder.</summary>
    public SpriteLibrary Sprites { get; }

    /// <summary>What this frame draws; cleared at the start of the drawing phase.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// Measures text: by default with the system's fonts (found on first use, the approximate
    /// measurer when there are none); the window host puts in the measurer of the fonts it draws with.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; set; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>Time per phase of the frame, when switched on (benchmarks, profiling runs).</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>The modules in the order they were made (the order of each phase).</summary>
    public IReadOnlyList<EngineModule> Modules => _modules;

    internal Lifecycle Lifecycle { get; }

    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Why the game could not start, or null. Set by a content error (<see cref="IsContentError"/>)
    /// raised while the first scene is built or during the first frame; the game may set or
    /// clear it too. While it is set every frame draws this text over a plain background in
    /// place of the scene, so the window shows a readable message instead of a blank screen.
    /// </summary>
    public string? StartupProblem { get; set; }

    private bool _starting;

    /// <summary>Set by <see cref="RequestQuit"/>; the running host ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Raised every frame after the devices were read and before input is processed, in the
    /// window as headless: a scripted driver (a test bot, an automatic pilot) writes its presses,
    /// touches and typing into <see cref="Input"/> here, so they take the player's own path.
    /// </summary>
    public event Action<InputState>? InputPolled;

    /// <summary>Raised at the very end of every frame, after destruction and scene changes.</summary>
    public event Action? FrameEnded;

    /// <summary>Whether this host has a window, a graphics device and real audio.</summary>
    public abstract bool IsHeadless { get; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// The window came to the front or went to the background: in the background the host
    /// pauses when <see cref="Storage.WindowSettings.PauseWhenInactive"/> is on; back in front it goes on.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        if (!focused && WindowSettings.PauseWhenInactive && !KeepRunningInBackground)
        {
            Pause();
        }
        else if (focused)
        {
            Resume();
        }
    }

    /// <summary>Holds the frame loop and every sound until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPaused || IsShutDown)
        {
            return;
        }
        IsPaused = true;
        FindModule<Audio.AudioModule>()?.Suspend();
        PauseChanged?.Invoke(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        FindModule<Audio.AudioModule>()?.Unsuspend();
        PauseChanged?.Invoke(false);
    }

    /// <summary>Holds the game for <paramref name="holder"/> (a dialog over a match) until it lets go; holders add up.</summary>
    public void HoldGame(object holder)
    {
        if (IsShutDown || !_gameHolders.Add(holder) || _gameHolders.Count > 1)
        {
            return;
        }
        _timeScaleBeforeHold = Time.TimeScale;
        Time.TimeScale = 0f;
        FindModule<Audio.AudioModule>()?.HoldGameSounds();
        GameHeldChanged?.Invoke(true);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s hold; the game goes on when no holder is left.</summary>
    public void ReleaseGame(object holder)
    {
        if (!_gameHolders.Remove(holder) || _gameHolders.Count > 0)
        {
            return;
        }
        Time.TimeScale = _timeScaleBeforeHold;
        FindModule<Audio.AudioModule>()?.ReleaseGameSounds();
        GameHeldChanged?.Invoke(false);
    }

    /// <summary>The module of type T, made on first request.</summary>
    public T Module<T>() where T : EngineModule, new()
    {
        if (FindModule<T>() is { } found)
        {
            return found;
        }
        var module = new T();
        _modules.Add(module);
        module.Attach(this);
        Remember(module);
        return module;
    }

    /// <summary>The module of type T if one was made.</summary>
    public T? FindModule<T>() where T : EngineModule
    {
        // Asked many times a frame (every bot asks for the physics): a slot per module type
        // answers without walking the modules and testing each one's type.
        var slot = ModuleSlot<T>.Index;
        if (slot < _moduleSlots.Length && _moduleSlots[slot] is { } kept)
        {
            return System.Runtime.CompilerServices.Unsafe.As<T>(kept);
        }
        foreach (var m in _modules)
        {
            if (m is T found)
            {
                Remember<T>(found);
                return found;
            }
        }
        return null;
    }

    private void Remember<T>(T module) where T : EngineModule
    {
        var slot = ModuleSlot<T>.Index;
        if (slot >= _moduleSlots.Length)
        {
            Array.Resize(ref _moduleSlots, Math.Max(slot + 1, _moduleSlots.Length * 2));
        }
        _moduleSlots[slot] = module;
    }

    // Each module type asked for gets its own slot number, once per process.
    private static int _moduleSlotCount;

    private static class ModuleSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _moduleSlotCount) - 1;
    }

    /// <summary>A host-provided service (an audio device, a font source), or null.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Makes a new empty object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.Active.CreateObject(name);

    /// <summary>Builds a template and adds it under <paramref name="parent"/> (keeping its local placement), or at the root of the active scene.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        var obj = template.Build(this);
        if (parent != null)
        {
            obj.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scenes.Active.Add(obj);
        }
        return obj;
    }

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj != null)
        {
            Lifecycle.MarkDestroyed(obj);
        }
    }

    /// <summary>Marks one component for removal at the end of the frame; its object stays.</summary>
    public void Destroy(Component? component)
    {
        if (component != null)
        {
            Lifecycle.MarkDestroyed(component);
        }
    }

    /// <summary>Keeps an object (its root, with all children) across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj) => Scenes.KeepAcrossScenes(obj);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Builds the first scene now; nothing when another copy of the game holds the data folder (<see cref="StartupProblem"/> says so).</summary>
    public void Start(string sceneName)
    {
        if (Storage.FolderInUse != null)
        {
            return;
        }
        _starting = true;
        Scenes.LoadNow(sceneName);
    }

    /// <summary>
    /// A fault of the game's content rather than of its code: a file that is missing or damaged
    /// (<see cref="InvalidDataException"/>, <see cref="FileNotFoundException"/>,
    /// <see cref="DirectoryNotFoundException"/>) or a scene that does not exist.
    /// </summary>
    public static bool IsContentError(Exception e) =>
        e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException or SceneNotFoundException;

    /// <summary>The first line of <see cref="StartupProblem"/> when the content is at fault.</summary>
    public const string ContentProblemHeading = "The game cannot start: its content is missing or damaged.";

    private const string ContentFolderLine = "\n\nContent folder:";

    /// <summary>Adds one fault of the content to <see cref="StartupProblem"/> (made with its heading and the content folder on the first).</summary>
    public void AddContentProblem(string message)
    {
        StartupProblem = StartupProblem == null || !StartupProblem.Contains(ContentFolderLine, StringComparison.Ordinal)
            ? $"{ContentProblemHeading}\n\n{message}{ContentFolderLine} {Content.RootDirectory}\n\nClose the window to quit."
            : StartupProblem.Replace(ContentFolderLine, $"\n{message}{ContentFolderLine}", StringComparison.Ordinal);
    }

    private void NoteStartupError(Exception e)
    {
        if (_starting && IsContentError(e))
        {
            AddContentProblem(e.Message);
        }
    }

    /// <summary>
    /// One frame of the window: the <see cref="FrameDriver"/>'s game frames, or one frame of
    /// <paramref name="realDelta"/> seconds when there is none. Nothing while paused.
    /// </summary>
    public void RunWindowFrame(float realDelta)
    {
        if (IsShutDown || IsPaused)
        {
            return;
        }
        if (FrameDriver is { } driver)
        {
            driver.DriveWindowFrame(this, realDelta);
        }
        else
        {
            Overlay.Clear();
            RunFrame(realDelta);
        }
    }

    /// <summary>Reads the devices into <see cref="DeviceInput"/> now, without running a frame (once per window frame).</summary>
    public void PollDevices() => PollInput();

    /// <summary>
    /// Draws the world and the interface again as they stand, without a game frame (a paused
    /// replay whose camera moved). Only the drawing phase runs: nothing of the game advances
    /// but what is only seen.
    /// </summary>
    public void Redraw()
    {
        if (IsShutDown || !Settings.Drawing)
        {
            return;
        }
        DrawList.Clear();
        for (var i = 0; i < _modules.Count; i++)
        {
            RunModule(_modules[i], ModulePhase.Draw);
        }
        DrawList.Sort();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void RunFrame(float realDelta)
    {
        if (IsShutDown || IsPaused)
        {
            return;
        }
        var profile = Profile;
        var t = profile.Now();
        IsFrameHeld = IsGameHeld;
        Time.BeginFrame(realDelta);
        Lifecycle.RunPendingStarts();
        t = profile.Lap(FramePhase.Starts, t);

        Time.Accumulator += realDelta * Time.EffectiveScale;
        var steps = 0;
        while (Time.Accumulator >= Time.FixedDeltaTime - 1e-6f)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            if (steps++ >= Settings.MaxFixedStepsPerFrame)
            {
                Time.Accumulator = 0;
                break;
            }
            Time.BeginFixedStep();
            Lifecycle.RunFixedUpdates();
            t = profile.Lap(FramePhase.FixedUpdates, t);
            var phaseStart = t;
            // By index: a module made during a phase (the first tween, the first canvas) joins it.
            for (var i = 0; i < _modules.Count; i++)
            {
                RunModule(_modules[i], ModulePhase.FixedStep);
                t = profile.LapModule(true, i, t);
            }
            profile.Lap(FramePhase.FixedModules, phaseStart);
            Coroutines.ResumeFixed();
            Time.EndFixedStep();
            t = profile.Lap(FramePhase.FixedRoutines, t);
        }

        if (DevicesMuted)
        {
            // The devices were read for the driver; the game's frame hears nothing of them.
            _mutedInput.BeginFrame();
            _mutedInput.Bindings = DeviceInput.Bindings;
            _mutedInput.SetScreenSize(DeviceInput.ScreenWidth, DeviceInput.ScreenHeight);
        }
        else
        {
            PollInput();
        }
        InputPolled?.Invoke(Input);
        for (var i = 0; i < _modules.Count; i++)
        {
            RunModule(_modules[i], ModulePhase.Input);
        }
        // After the pointers' events, before the updates: the keys' and the pad's actions.
        try
        {
            Actions.DeliverFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        t = profile.Lap(FramePhase.Input, t);

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        t = profile.Lap(FramePhase.Updates, t);
        Coroutines.ResumeFrame();
        t = profile.Lap(FramePhase.Routines, t);
        Lifecycle.RunLateUpdates();
        t = profile.Lap(FramePhase.LateUpdates, t);
        DrawList.Clear();
        if (Settings.Drawing)
        {
            var phaseStart = t;
            for (var i = 0; i < _modules.Count; i++)
            {
                RunModule(_modules[i], ModulePhase.Draw);
                t = profile.LapModule(false, i, t);
            }
            DrawList.Sort();
            t = profile.Lap(FramePhase.Drawing, phaseStart);
        }
        if (StartupProblem != null)
        {
            StartupProblemScreen.Draw(DrawList, TextMeasurer, Input.ScreenWidth, Input.ScreenHeight, StartupProblem);
        }
        Coroutines.ResumeEndOfFrame();
        for (var i = 0; i < _modules.Count; i++)
        {
            RunModule(_modules[i], ModulePhase.ImmediateGui);
        }
        t = profile.Lap(FramePhase.EndOfFrame, t);

        Lifecycle.ProcessDestroyQueue();
        try
        {
            Scenes.ProcessPending();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Lifecycle.ProcessDestroyQueue();
        _starting = false;
        profile.Lap(FramePhase.Destruction, t);
        profile.CountFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Fills <see cref="Input"/> for the frame that starts. The headless host keeps what its script set.</summary>
    protected virtual void PollInput()
    {
    }

    /// <summary>
    /// Destroys every object, the ones kept across scene changes included, so their destruction
    /// steps run (the game saves there), then shuts the modules down.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        // The records are saved from the player's own store, never from a replay's scratch one.
        RestoreStorage();
        Scenes.Active.IsLoaded = false;
        foreach (var scene in Scenes.Loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                Lifecycle.DestroyObjectNow(root);
            }
        }
        Lifecycle.ProcessDestroyQueue();
        foreach (var m in _modules)
        {
            Guard(m.Shutdown);
        }
        // The records are written by now: the data folder is free for the next copy.
        Storage.Dispose();
        IsShutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>One module's part of a phase; an error is logged and the frame goes on (no delegate per call).</summary>
    private void RunModule(EngineModule module, ModulePhase phase)
    {
        try
        {
            switch (phase)
            {
                case ModulePhase.FixedStep:
                    module.FixedStep();
                    break;
                case ModulePhase.Input:
                    module.ProcessInput();
                    break;
                case ModulePhase.Draw:
                    module.Draw();
                    break;
                default:
                    module.ImmediateGui();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private enum ModulePhase
    {
        FixedStep,
        Input,
        Draw,
        ImmediateGui,
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
