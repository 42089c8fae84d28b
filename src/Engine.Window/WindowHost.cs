using TetherArena.Engine.Storage;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Window;

/// <summary>
/// Runs the frame loop in a desktop window through MonoGame: variable frame time (the fixed
/// 0.02 s steps are counted out of it by the loop), the draw list drawn each frame, mouse,
/// touch and keyboard mapped into <see cref="GameHost.Input"/>, text with the system fonts.
/// </summary>
/// <remarks>
/// Lifecycle: construct → <see cref="Run"/> opens the window, builds the first scene and loops
/// (one <see cref="GameHost.RunFrame"/> per displayed frame) until the window is closed, the
/// game asks to quit, a frame or time limit is reached, or the process is asked to end
/// (Ctrl+C, SIGTERM, SIGHUP) → <see cref="GameHost.Shutdown"/> destroys every object (their
/// destruction steps run) and the window closes.
/// </remarks>
public sealed class WindowHost : GameHost
{
    /// <summary>The content folder whose pictures go onto the one page every frame draws from.</summary>
    public const string AtlasFolder = "Textures";

    private MonoGameLoop? _loop;
    private string? _pendingScreenshot;
    private readonly Task<SpriteAtlas> _atlas;
    private readonly Task<LoadedFonts> _fontsLoading;
    private LoadedFonts? _fonts;
    private readonly object _fontsGate = new();

    /// <summary>A window host over a store opened by the caller (which can then report a data folder that cannot be used before any window exists).</summary>
    public WindowHost(HostSettings settings, WindowOptions? options, KeyValueStore storage)
        : base(settings, storage)
    {
        Options = options ?? new WindowOptions();
        // Decoded and packed on other threads while the fonts are read and the window opens.
        var pictures = Content.FullPath(AtlasFolder);
        _atlas = Task.Run(() => SpriteAtlas.Build(SpriteAtlas.FilesUnder(pictures)));
        var content = Content;
        _fontsLoading = Task.Run(() => LoadedFonts.Load(content));
        ApplySavedSettings();
        DeviceInput.SetScreenSize(Options.Width, Options.Height);
        // The sound output before any module asks for it; a machine without one runs silent.
        Audio.MonoGameAudioDevice.Install(this);
        SetService<Engine.UI.IClipboard>(new SdlClipboard(Log));
    }

    public override bool IsHeadless => false;

    public WindowOptions Options { get; }

    /// <summary>The faces text is drawn with, in fallback order (the measurer uses the same ones).</summary>
    public FontSet Fonts => WaitForFonts().Set;

    /// <summary>The character drawn for one no face has (the measurer's <see cref="FontTextMeasurer.Replacement"/>).</summary>
    public int? ReplacementCharacter => WaitForFonts().Measurer.FaceCount > 0 ? _fonts!.Measurer.Replacement : null;

    /// <summary>
    /// Takes the faces read on another thread since the host was made, once: logs what the
    /// reading found and measures text with them from then on. The window's loop calls it
    /// before the first scene is built; anything asking for the faces earlier waits for them.
    /// </summary>
    internal LoadedFonts WaitForFonts()
    {
        // The window's thread and the one building the first scene may both ask.
        lock (_fontsGate)
        {
            return _fonts ?? TakeFonts();
        }
    }

    private LoadedFonts TakeFonts()
    {
        var fonts = _fontsLoading.GetAwaiter().GetResult();
        _fonts = fonts;
        foreach (var (kind, message) in fonts.Messages)
        {
            LogFontMessage(kind, message);
        }
        // A system face is read when a character first needs it, long after: its lines come here.
        fonts.Reading.MessageLogged += (message, _, kind) => LogFontMessage(kind, message);
        var measurer = fonts.Measurer;
        foreach (var rejected in measurer.Rejected)
        {
            Log.Warning($"Font '{rejected}' cannot be opened and is left out.");
        }
        if (measurer.FaceCount == 0)
        {
            Log.Error("No font was found: text will not show. The game's faces belong in content/Fonts (tools/Fonts/make-fonts.py makes them).");
        }
        else
        {
            Log.Info($"Fonts: {fonts.Set.Describe()}");
            if (!measurer.HasGlyph('中'))
            {
                Log.Warning("No CJK font was found: Chinese text will not show. The game's faces belong in content/Fonts (tools/Fonts/make-fonts.py makes them).");
            }
            TextMeasurer = measurer;
        }
        return fonts;
    }

    private void LogFontMessage(Diagnostics.LogKind kind, string message)
    {
        if (kind == Diagnostics.LogKind.Warning)
        {
            Log.Warning(message);
        }
        else
        {
            Log.Info(message);
        }
    }

    /// <summary>The window title (can change while running).</summary>
    public string Title
    {
        get => _loop?.Window.Title ?? Options.Title;
        set
        {
            Options.Title = value;
            if (_loop != null)
            {
                _loop.Window.Title = value;
            }
        }
    }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn => _loop?.FramesDrawn ?? 0;

    /// <summary>Average frames per second over the run so far.</summary>
    public double AverageFps => _loop?.AverageFps ?? 0;

    /// <summary>Writes the next frame drawn to a PNG file.</summary>
    public void SaveScreenshot(string file) => _pendingScreenshot = file;

    /// <summary>The page of the game's pictures, once it is made (null if making it failed: each picture is then loaded on its own).</summary>
    internal SpriteAtlas? WaitForSpriteAtlas()
    {
        try
        {
            return _atlas.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            Log.Warning($"The pictures could not be put on one page ({e.Message}); each is loaded on its own.");
            return null;
        }
    }

    internal string? TakeScreenshotRequest()
    {
        var f = _pendingScreenshot;
        _pendingScreenshot = null;
        return f;
    }

    /// <summary>Opens the window, starts <paramref name="firstScene"/> and runs until the end; then shuts down.</summary>
    public void Run(string firstScene) => Run(Task.FromResult<string?>(firstScene));

    /// <summary>
    /// Opens the window while, on another thread, <paramref name="prepare"/> runs (a check of the
    /// content, say, that touches no window) and the scene it answers is built; runs until the
    /// end, then shuts down. What <paramref name="prepare"/> or the building throws ends the run.
    /// </summary>
    public void Run(Func<string> prepare) => Run(Task.Run(new Func<string?>(() =>
    {
        var scene = prepare();
        // Built with the faces it measures its text with; its frames all run on the window's thread.
        WaitForFonts();
        Start(scene);
        return null;
    })));

    /// <param name="firstScene">The scene the window's thread is to start once the window is open, or null when it was started while the window opened.</param>
    private void Run(Task<string?> firstScene)
    {
        using var signals = Hosting.QuitSignals.Listen(this);
        using var loop = new MonoGameLoop(this, firstScene);
        _loop = loop;
        try
        {
            loop.Run();
        }
        finally
        {
            Shutdown();
            _loop = null;
            (Service<Engine.Audio.IAudioDevice>() as IDisposable)?.Dispose();
        }
    }

    protected override void PollInput() => _loop?.PollInput();

    /// <summary>Whether the window is in borderless fullscreen now.</summary>
    public bool IsFullscreen => _loop?.IsFullscreen ?? Options.Fullscreen;

    /// <summary>Switches between the window and borderless fullscreen (F11, Alt+Enter) and keeps the choice.</summary>
    public void ToggleFullscreen() => _loop?.ToggleFullscreen();

    private void ApplySavedSettings()
    {
        var saved = WindowSettings;
        if (Options.UseSavedPlacement)
        {
            Options.Width = Math.Max(TetherArena.Engine.Storage.WindowSettings.MinimumWidth, saved.Width);
            Options.Height = Math.Max(TetherArena.Engine.Storage.WindowSettings.MinimumHeight, saved.Height);
            Options.Fullscreen = saved.Fullscreen;
            Options.Position = saved.X is { } x && saved.Y is { } y ? (x, y) : null;
        }
        Options.VerticalSync = Options.VerticalSync && saved.VerticalSync;
        Options.FrameCap ??= saved.FrameCap;
    }
}
