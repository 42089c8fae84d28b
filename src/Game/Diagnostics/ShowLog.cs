using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.UI;

namespace Game.Diagnostics;

/// <summary>
/// Collects every log message and shows them in an on-screen window: a "显示日志" button in the
/// lower-right corner opens it; it can be emptied, closed, dragged and scrolled. It keeps the last
/// <see cref="MaxEntries"/> entries so that a test build left running for hours stays small.
/// </summary>
/// <remarks>
/// Lifecycle: at creation it keeps its object across scene changes and subscribes to the log;
/// at start the window is closed; every immediate-mode pass draws it; when destroyed it
/// unsubscribes.
/// </remarks>
public sealed class ShowLog : ImmediateGuiBehaviour
{
    public const int MaxEntries = 1000;
    public const float EntryHeight = 70;

    /// <summary>Type size of the window's controls, in screen pixels.</summary>
    public const float FontSize = 24;

    /// <summary>Type size of the small button that opens the window.</summary>
    public const float ButtonFontSize = 16;

    private readonly List<string> mLogEntity = new();
    private float curTime;
    private Rect mLogWindow;
    private bool mShowLog;
    private Vector2 mScrollView;
    private ImmediateGui? _gui;
    private Log? _log;

    /// <summary>The collected entries, oldest first.</summary>
    public IReadOnlyList<string> Entries => mLogEntity;

    public bool IsWindowOpen => mShowLog;

    public Rect WindowRect => mLogWindow;

    public Vector2 ScrollPosition => mScrollView;

    /// <summary>Real seconds since start-up when the component started.</summary>
    public float StartTime => curTime;

    protected override void OnCreate()
    {
        Host.KeepAcrossScenes(SceneObject);
        mLogWindow = new Rect(0, 0, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        _log = Host.Log;
        _log.MessageLogged += OnMessage;
    }

    protected override void OnStart()
    {
        curTime = Host.Time.RealTimeSinceStartup;
        mShowLog = false;
    }

    protected override void OnDestroyed()
    {
        if (_log != null)
        {
            _log.MessageLogged -= OnMessage;
        }
    }

    private void OnMessage(string message, string stackTrace, LogKind kind)
    {
        mLogEntity.Add(string.Format("{0}\n{1}", message, stackTrace));
        if (mLogEntity.Count > MaxEntries)
        {
            mLogEntity.RemoveRange(0, mLogEntity.Count - MaxEntries);
        }
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        _gui = gui;
        var fontSize = gui.FontSize;
        gui.FontSize = FontSize;
        try
        {
            Draw(gui);
        }
        finally
        {
            gui.FontSize = fontSize;
        }
    }

    private void Draw(ImmediateGui gui)
    {
        // The lower-right corner holds nothing on any screen; the top left has the money and level.
        gui.FontSize = ButtonFontSize;
        if (gui.Button(DiagnosticCorners.LogButton(Host.Input.ScreenWidth, Host.Input.ScreenHeight), "显示日志"))
        {
            mShowLog = true;
        }
        gui.FontSize = FontSize;
        if (!mShowLog)
        {
            return;
        }
        mLogWindow = gui.Window(0, mLogWindow, GUILogWindow, "输出的日志");
    }

    private void GUILogWindow(int windowId)
    {
        var gui = _gui!;
        gui.BeginHorizontal();
        if (gui.Button("清空日志"))
        {
            mLogEntity.Clear();
        }
        if (gui.Button("关闭窗口"))
        {
            mShowLog = false;
        }
        gui.EndHorizontal();
        mScrollView = gui.BeginScrollView(mScrollView);
        foreach (var entry in mLogEntity)
        {
            gui.TextArea(entry, EntryHeight);
        }
        gui.EndScrollView();
    }
}
