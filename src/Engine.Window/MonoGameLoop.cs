using System.Diagnostics;
using Microsoft.Xna.Framework;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Input;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = TetherArena.Engine.Rendering.Color;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace TetherArena.Engine.Window;

/// <summary>
/// MonoGame's side of the window host: one <see cref="GameHost.RunWindowFrame"/> per update with the
/// real frame time (one game frame, or a frame driver's), the draw list drawn per draw, resizes passed on to the input state, and
/// the end of the run (limits, a quit request, the window closing) turned into a shutdown.
/// </summary>
internal sealed class MonoGameLoop : Microsoft.Xna.Framework.Game
{
    private readonly WindowHost _host;
    private readonly Task<string?> _firstScene;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputMapper _input;
    private readonly Stopwatch _clock = new();
    private DrawListPainter? _painter;
    private bool _resizing;
    private bool _finishing;
    private bool _shotTaken;
    private double _fpsWindowStart;
    private int _fpsWindowFrames;
    private double _fps;
    private double _updateSeconds;
    private double _paintSeconds;
    private long _drawCalls;
    private long _textureSwitches;
    private readonly Stopwatch _frameClock = new();
    private readonly FirstPresentClock _firstPresent = new();

    // The frames' steps in whole tenths of a millisecond (a recorded match keeps them small).
    private FrameSteps? _frameSteps;

    private Rectangle _windowed;
    private bool _fullscreen;

    /// <param name="firstScene">The scene to start once the window is open, or null when it was started on another thread meanwhile (waited for then).</param>
    public MonoGameLoop(WindowHost host, Task<string?> firstScene)
    {
        _host = host;
        _firstScene = firstScene;
        var options = host.Options;
        if (options.UseSavedPlacement)
        {
            FitKeptPlacement(options);
        }
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = options.VerticalSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Borderless: the desktop's own mode, no switch of the display's resolution.
            HardwareModeSwitch = false,
        };
        _windowed = new Rectangle(options.Position?.X ?? 0, options.Position?.Y ?? 0, Math.Max(1, options.Width), Math.Max(1, options.Height));
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
        Window.ClientSizeChanged += OnClientSizeChanged;
        _input = new InputMapper(host.DeviceInput);
        Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => _input.OnKeyDown(e.Key);
    }

    public long FramesDrawn { get; private set; }

    public double AverageFps => _clock.Elapsed.TotalSeconds > 0 ? FramesDrawn / _clock.Elapsed.TotalSeconds : 0;

    public void PollInput() => _input.Poll(IsActive);

    public bool IsFullscreen => _fullscreen;

    /// <summary>
    /// The kept size and position fitted to the displays there are now (the windowing library is
    /// up once the framework's part of this object is made).
    /// </summary>
    private void FitKeptPlacement(WindowOptions options)
    {
        var displays = new List<Rendering.RectInt>();
        try
        {
            for (var i = 0; i < Sdl.GetNumVideoDisplays(); i++)
            {
                if (Sdl.GetDisplayUsableBounds(i, out var r) == 0)
                {
                    displays.Add(new Rendering.RectInt(r.X, r.Y, r.W, r.H));
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _host.Log.Warning($"The displays cannot be listed ({e.Message}); the kept window size is fitted to the main display.");
        }
        if (displays.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            displays.Add(new Rendering.RectInt(0, 0, mode.Width, mode.Height));
        }
        var kept = new Storage.WindowPlacement(options.Width, options.Height, options.Position?.X, options.Position?.Y);
        var fitted = kept.FitTo(displays);
        options.Width = fitted.Width;
        options.Height = fitted.Height;
        options.Position = fitted.X is { } x && fitted.Y is { } y ? (x, y) : null;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // A kept position was fitted onto a display that exists (FitKeptPlacement); one given for this run is taken if it is on the main display.
        if (_host.Options.Position is { } p && (_host.Options.UseSavedPlacement || OnSomeDisplay(p.X, p.Y)))
        {
            Window.Position = new Point(p.X, p.Y);
        }
        if (_host.Options.Fullscreen)
        {
            SetFullscreen(true);
        }
        _host.DeviceInput.SetScreenSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        PresentWhileHidden();
    }

    /// <summary>
    /// Presents once before the window is shown (the framework shows it when its loop starts).
    /// The window is created at the framework's default 800×480 and only then given its size; a
    /// GL driver that keeps its drawing surface until a present (the software one does) would
    /// draw the first frame the player sees into an 800×480 corner of the window. After this
    /// present, which nobody sees, the surface has the window's real size.
    /// </summary>
    private void PresentWhileHidden()
    {
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
    }

    /// <summary>Switches between the window and borderless fullscreen, and keeps the choice in the window settings.</summary>
    public void ToggleFullscreen()
    {
        SetFullscreen(!_fullscreen);
        SaveWindowSettings();
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen)
        {
            return;
        }
        _resizing = true;
        try
        {
            // A borderless window over the whole display rather than the system's fullscreen
            // mode: it switches at once, keeps the desktop's resolution, and works the same with
            // or without a window manager.
            if (on)
            {
                RememberWindowedBounds();
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Window.IsBorderless = true;
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = Math.Max(1, mode.Width);
                _graphics.PreferredBackBufferHeight = Math.Max(1, mode.Height);
                _graphics.ApplyChanges();
                Window.Position = new Point(0, 0);
            }
            else
            {
                Window.IsBorderless = false;
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = Math.Max(WindowSettingsMinimumWidth, _windowed.Width);
                _graphics.PreferredBackBufferHeight = Math.Max(WindowSettingsMinimumHeight, _windowed.Height);
                _graphics.ApplyChanges();
                if (OnSomeDisplay(_windowed.X, _windowed.Y))
                {
                    Window.Position = new Point(_windowed.X, _windowed.Y);
                }
            }
            _fullscreen = on;
        }
        catch (Exception e)
        {
            _host.Log.Error($"Fullscreen could not be switched {(on ? "on" : "off")}: {e.Message}");
        }
        finally
        {
            _resizing = false;
        }
        var pp = GraphicsDevice.PresentationParameters;
        _host.DeviceInput.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private const int WindowSettingsMinimumWidth = Storage.WindowSettings.MinimumWidth;
    private const int WindowSettingsMinimumHeight = Storage.WindowSettings.MinimumHeight;

    private void RememberWindowedBounds()
    {
        if (_fullscreen)
        {
            return;
        }
        var b = Window.ClientBounds;
        if (b.Width > 0 && b.Height > 0)
        {
            _windowed = new Rectangle(Window.Position.X, Window.Position.Y, b.Width, b.Height);
        }
    }

    /// <summary>Writes the window's size, position and fullscreen state beside the save.</summary>
    private void SaveWindowSettings()
    {
        RememberWindowedBounds();
        var saved = _host.WindowSettings;
        saved.Width = _windowed.Width;
        saved.Height = _windowed.Height;
        saved.X = _windowed.X;
        saved.Y = _windowed.Y;
        saved.Fullscreen = _fullscreen;
        saved.Save(_host.Log);
    }

    private static bool OnSomeDisplay(int x, int y)
    {
        try
        {
            // A window placed on a display that is gone would open out of sight.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return x > -100 && y > -100 && x < mode.Width - 50 && y < mode.Height - 50;
        }
        catch (Exception)
        {
            return false;
        }
    }

    protected override void LoadContent()
    {
        var fonts = _host.WaitForFonts();
        _painter = new DrawListPainter(GraphicsDevice, fonts.Drawing, fonts.Capture, _host.Log, _host.WaitForSpriteAtlas());
        if (!_firstScene.IsCompleted)
        {
            // Work the first frame would do, done while the first scene is still being built.
            _painter.PrepareDrawing();
        }
        var scene = _firstScene.GetAwaiter().GetResult();
        if (scene != null)
        {
        _host.Start(scene);
        }
        _clock.Start();
    }

    protected override void Update(XnaGameTime gameTime)
    {
        if (_finishing)
        {
            return;
        }
        if (_host.QuitRequested || _host.IsShutDown)
        {
            Finish();
            return;
        }
        if (IsActive != _host.HasFocus)
        {
            _host.SetFocus(IsActive);
        }
        WaitForFrameCap();
        _frameSteps ??= new FrameSteps(_host.Options.MaxFrameTime);
        var dt = _frameSteps.Next(gameTime.ElapsedGameTime);
        var started = _clock.Elapsed.TotalSeconds;
        _host.RunWindowFrame(dt);
        // Fullscreen is the window's own key, not handed out by the game's actions: those run
        // inside a game frame on the game's input, which hears no device while a replay plays
        // and is not run at all while a replay is paused. The devices' state is read here instead.
        var keys = _host.DeviceInput;
        if (!_host.IsPaused && keys.Bindings.Fullscreen.KeyPressed(keys))
        {
            ToggleFullscreen();
        }
        _updateSeconds += _clock.Elapsed.TotalSeconds - started;
        var options = _host.Options;
        if ((options.MaxFrames > 0 && _host.Time.FrameCount >= options.MaxFrames)
            || (options.MaxSeconds > 0 && _clock.Elapsed.TotalSeconds >= options.MaxSeconds)
            || _host.QuitRequested)
        {
            // Draw this last frame (and its screenshot) before ending.
            _finishing = true;
        }
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        if (_painter == null)
        {
            return;
        }
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var started = _clock.Elapsed.TotalSeconds;
        _painter.Paint(_host.DrawList, width, height);
        _painter.PaintOver(_host.Overlay);
        _paintSeconds += _clock.Elapsed.TotalSeconds - started;
        // The device counts since the last present, so this is the draw list's own share.
        var metrics = GraphicsDevice.Metrics;
        _drawCalls += metrics.DrawCount;
        _textureSwitches += metrics.TextureCount;
        FramesDrawn++;
        CountFps();
        if (_host.Options.ShowFps)
        {
            var text = $"{_fps:0.0} FPS";
            // In the lower-left corner, which no screen uses (the gear is at the top right).
            _painter.Overlay(text, DiagnosticCorners.FpsTextOrigin(width, height), DiagnosticCorners.FpsFontSize, EngineColor.White, new EngineColor(0, 0, 0, 0.55f));
        }
        if (_host.TakeScreenshotRequest() is { } file)
        {
            SaveScreenshot(file, width, height);
        }
        if (_finishing)
        {
            TakeFinalScreenshot(width, height);
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // The frame is on screen now. The run ends only after its last frame is presented, so
        // the window shows that frame while the host saves and shuts down.
        if (FramesDrawn > 0)
        {
            _firstPresent.NotePresent();
        }
        if (_finishing && FramesDrawn > 0)
        {
            Finish();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveWindowSettingsOnce();
        HideWindow();
        _host.Shutdown();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _painter?.Dispose();
        _painter = null;
        base.UnloadContent();
    }

    private bool _settingsSaved;

    private void SaveWindowSettingsOnce()
    {
        if (_settingsSaved)
        {
            return;
        }
        _settingsSaved = true;
        try
        {
            SaveWindowSettings();
        }
        catch (Exception e)
        {
            _host.Log.Warning($"The window settings were not kept: {e.Message}");
        }
    }

    /// <summary>Sleeps out the rest of the frame when a frame cap is set.</summary>
    private void WaitForFrameCap()
    {
        var cap = _host.Options.FrameCap ?? 0;
        if (cap <= 0)
        {
            _frameClock.Restart();
            return;
        }
        var target = 1.0 / cap;
        var left = target - _frameClock.Elapsed.TotalSeconds;
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
        while (_frameClock.Elapsed.TotalSeconds < target)
        {
            Thread.SpinWait(50);
        }
        _frameClock.Restart();
    }

    private void Finish()
    {
        // A run of a set number of frames is how start-up is timed (bench/window-floors.sh).
        if (_host.Options.MaxFrames > 0 && _firstPresent.Line() is { } line)
        {
            Console.WriteLine(line);
        }
        SaveWindowSettingsOnce();
        HideWindow();
        if (_host.Options.ShowFps)
        {
            Console.WriteLine($"Average frame rate: {AverageFps:0.0} FPS over {FramesDrawn} frames at {_host.Input.ScreenWidth}x{_host.Input.ScreenHeight}.");
            if (FramesDrawn > 0)
            {
                var total = _clock.Elapsed.TotalSeconds * 1000 / FramesDrawn;
                var update = _updateSeconds * 1000 / FramesDrawn;
                var paint = _paintSeconds * 1000 / FramesDrawn;
                Console.WriteLine($"Per frame: {total:0.00} ms = game {update:0.00} ms + drawing calls {paint:0.00} ms + presenting and the rest {total - update - paint:0.00} ms.");
                Console.WriteLine($"Per frame: {(double)_drawCalls / FramesDrawn:0.0} draw calls, {(double)_textureSwitches / FramesDrawn:0.0} texture changes.");
            }
        }
        _host.Shutdown();
        Exit();
    }

    /// <summary>
    /// Takes the window off the screen once the run is over and its placement is kept: the
    /// player's quit is answered at once, not after the records are saved and the graphics
    /// device and the window are torn down (30 ms and more).
    /// </summary>
    // A timed run's end hides the window, then its exit passes here again: hidden once.
    private bool _hidden;

    private void HideWindow()
    {
        if (_hidden)
        {
            return;
        }
        _hidden = true;
        try
        {
            Sdl.HideWindow(Window.Handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _host.Log.Warning($"The window cannot be hidden before it closes ({e.Message}).");
        }
    }

    private void TakeFinalScreenshot(int width, int height)
    {
        if (!_shotTaken && _host.Options.ScreenshotFile is { } file)
        {
            _shotTaken = true;
            SaveScreenshot(file, width, height);
        }
    }

    private void SaveScreenshot(string file, int width, int height)
    {
        try
        {
            var pixels = new Color[width * height];
            GraphicsDevice.GetBackBufferData(pixels);
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }
            using var texture = new Texture2D(GraphicsDevice, width, height);
            texture.SetData(pixels);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using var stream = File.Create(file);
            texture.SaveAsPng(stream, width, height);
            _host.Log.Info($"Screenshot saved to {Path.GetFullPath(file)}");
        }
        catch (Exception e)
        {
            _host.Log.Error($"Screenshot '{file}' failed: {e.Message}");
        }
    }

    private void CountFps()
    {
        var now = _clock.Elapsed.TotalSeconds;
        _fpsWindowFrames++;
        if (now - _fpsWindowStart >= 0.5)
        {
            _fps = _fpsWindowFrames / (now - _fpsWindowStart);
            _fpsWindowStart = now;
            _fpsWindowFrames = 0;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing)
        {
            return;
        }
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
            _host.DeviceInput.SetScreenSize(bounds.Width, bounds.Height);
            RememberWindowedBounds();
        }
        finally
        {
            _resizing = false;
        }
    }
}
