using System.Numerics;
using Game.Data;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// A line at the top of the screen, over every scene, that tells the player what happened to
/// their save: that it cannot be written now and will be retried (shown for as long as that
/// lasts), that it was written again, that a record was restored from an earlier save, reset,
/// or repaired. It lives as long as the saved records, across scene changes, and needs no view
/// manager, so it speaks in the title scene too.
/// </summary>
/// <remarks>
/// Texts are looked up by id in the current language when they change and when the language
/// does, never every frame; a text table that cannot give them falls back to the English line
/// kept here, so a broken table never turns the notice into an error per frame. The notice
/// catches no presses.
/// </remarks>
public sealed class SaveNotice : Component
{
    /// <summary>How long a notice of something that happened stays on screen.</summary>
    public const float ShowSeconds = 8f;

    private static readonly Dictionary<string, string> Fallback = new(StringComparer.Ordinal)
    {
        [MemoryTexts.SaveFailed] = "Your progress could not be saved. The game goes on and will try again.",
        [MemoryTexts.SavedAgain] = "Your progress is saved again.",
        [MemoryTexts.Restored] = "A damaged save was restored from an earlier copy.",
        [MemoryTexts.Reset] = "A damaged save could not be restored and was started afresh; the damaged copy is kept.",
        [MemoryTexts.Repaired] = "Some saved choices are no longer in the game and were set back to ones you have.",
    };

    private readonly List<(string Id, float Until)> _shown = new();
    private SceneObject _panel = null!;
    private Text _text = null!;
    private string? _lasting;
    private float _clock;
    private string _drawn = string.Empty;
    private LanguageType? _language;
    private bool _changed;

    /// <summary>The ids of the texts on screen now, the lasting one first.</summary>
    public IReadOnlyList<string> Showing
    {
        get
        {
            var ids = new List<string>();
            if (_lasting != null)
            {
                ids.Add(_lasting);
            }
            ids.AddRange(_shown.Select(s => s.Id));
            return ids;
        }
    }

    /// <summary>The text on screen now (empty while nothing is shown).</summary>
    public string Line => _panel.ActiveSelf ? _text.Value : string.Empty;

    /// <summary>Makes the notice on a kept object of its own, at the root of the active scene.</summary>
    public static SaveNotice Create(GameHost host)
    {
        var root = UiObject.Create(nameof(SaveNotice));
        host.Scenes.Active.Add(root);
        host.KeepAcrossScenes(root);
        // Over every scene's own canvases and dialogs.
        root.AddComponent<Canvas>().SortingOrder = 10_000;
        var panel = UiObject.Create("Panel", root);
        UiKit.Place(UiKit.Rect(panel), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(1240, 84), new Vector2(0.5f, 1f));
        var backing = panel.AddComponent<Image>();
        backing.Sprite = UiKit.Sprite(host, "White");
        backing.Color = UiKit.DimColor;
        backing.RaycastTarget = false;
        var text = UiKit.Label(panel, "Text", string.Empty, Vector2.Zero, new Vector2(1200, 80), 30, UiKit.TitleColor);
        text.Wrap = true;
        var notice = root.AddComponent<SaveNotice>();
        notice._panel = panel;
        notice._text = text;
        panel.SetActive(false);
        return notice;
    }

    /// <summary>Shows text <paramref name="id"/> for <see cref="ShowSeconds"/>; a text already shown is shown for longer instead of twice.</summary>
    public void Show(string id)
    {
        _shown.RemoveAll(s => s.Id == id);
        _shown.Add((id, _clock + ShowSeconds));
        _changed = true;
    }

    /// <summary>Shows text <paramref name="id"/> until it is replaced or cleared (null).</summary>
    public void SetLasting(string? id)
    {
        if (_lasting != id)
        {
            _lasting = id;
            _changed = true;
        }
    }

    protected override void OnUpdate()
    {
        _clock += Host.Time.UnscaledDeltaTime;
        // Looked at every frame: the filter (a delegate made per call) only when something shows.
        if (_shown.Count > 0 && _shown.RemoveAll(s => s.Until <= _clock) > 0)
        {
            _changed = true;
        }
        var options = MemoryManager.Instance.optionMemory;
        if (options == null)
        {
            // The records are still loading: the language is not known yet.
            return;
        }
        if (!_changed && _language == options.language)
        {
            return;
        }
        _changed = false;
        _language = options.language;
        var line = string.Join("\n", Showing.Select(Resolve));
        if (line != _drawn)
        {
            _drawn = line;
            _text.Value = line;
        }
        _panel.SetActive(line.Length > 0);
    }

    private static string Resolve(string id)
    {
        try
        {
            return LanguageDataStorage.Instance.GetText(id);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidDataException or FormatException or FileNotFoundException)
        {
            return Fallback.GetValueOrDefault(id, id);
        }
    }
}
