using Game.Data;
using Game.Framework;
using Game.History;
using Game.Replays;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The lobby's list of kept replays, newest first: each line's date, fighter, weapon, rank and
/// length; watch (when the game has a viewer), pin or unpin, delete after a confirmation. A
/// replay that cannot be read is listed as damaged and can be deleted.
/// </summary>
/// <remarks>Lifecycle: made on the lobby's first press of its button; read afresh from the folder at each show, after each pin or delete and on a change of language.</remarks>
public class ReplaysView : AbstractView
{
    internal Button _close = null!;
    internal ScrollRect _scroll = null!;
    internal Text _empty = null!;
    internal SceneObject _headings = null!;

    /// <summary>Makes line <c>n</c> of the list (set by the template).</summary>
    internal Func<int, ReplayRow> _makeRow = null!;

    /// <summary>How far apart the lines are, in reference units.</summary>
    internal float _rowStep = 100;

    private readonly List<ReplayRow> _rows = new();
    private IReadOnlyList<ReplayListEntry> _entries = Array.Empty<ReplayListEntry>();

    protected override bool IsUIEffectSound => true;

    protected internal override bool IsModal => true;

    protected override bool OnBack() => PressToGoBack(_close);

    public Button CloseButton => _close;

    /// <summary>The lines shown, in order.</summary>
    public IReadOnlyList<ReplayRow> Rows => _rows.Where(r => r.SceneObject.ActiveSelf).ToList();

    /// <summary>Whether the list says there is nothing to show.</summary>
    public bool ShowsEmpty => _empty.SceneObject.ActiveSelf;

    public override string UIPath() => string.Empty;

    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        Refresh();
        _scroll.StopMovement();
        _scroll.VerticalNormalizedPosition = 1f;
    }

    public override void UIEventRegester()
    {
        _close.AddOnClickListenerWithEffectSound(() => Close(null, null));
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshShown);
    }

    public override void UIEventRemove()
    {
        _close.OnClick.RemoveAllListeners();
        EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshShown);
    }

    /// <summary>Reads the folder and the history again and shows them.</summary>
    public void Refresh()
    {
        _entries = ReplayListing.Read(PlayedMatches.ReplayFiles(Host), PlayedMatches.History(Host));
        RefreshShown();
    }

    // The names follow the language: the lines are filled again from what was read.
    private void RefreshShown()
    {
        var canWatch = Host.Service<ReplayViewing>() != null;
        while (_rows.Count < _entries.Count)
        {
            var row = _makeRow(_rows.Count);
            var index = _rows.Count;
            row._watch.AddOnClickListenerWithEffectSound(() => Watch(_rows[index].Entry));
            row._pin.AddOnClickListenerWithEffectSound(() => TogglePin(_rows[index].Entry));
            row._delete.AddOnClickListenerWithEffectSound(() => AskDelete(_rows[index].Entry));
            _rows.Add(row);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            var shown = i < _entries.Count;
            _rows[i].SceneObject.SetActive(shown);
            if (shown)
            {
                _rows[i].Fill(_entries[i], canWatch);
            }
        }
        if (_scroll.Content is { } content)
        {
            content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, Math.Max(1, _entries.Count) * _rowStep);
        }
        _empty.SceneObject.SetActive(_entries.Count == 0);
        // Columns without lines read as a broken table: the empty list only says why it is empty.
        _headings.SetActive(_entries.Count > 0);
    }

    /// <summary>Opens the viewer on the line's replay; its refusal shows as a tip.</summary>
    public void Watch(ReplayListEntry? entry)
    {
        if (entry is { IsDamaged: false })
        {
            ReplayWatching.Watch(this, entry.File);
        }
    }

    /// <summary>Pins the line's replay, or takes its pin off.</summary>
    public void TogglePin(ReplayListEntry? entry)
    {
        if (entry == null || entry.IsDamaged)
        {
            return;
        }
        ChangeFile(() => _ = entry.Pinned ? ReplayFolder.Unpin(entry.File) : ReplayFolder.Pin(entry.File));
    }

    /// <summary>Asks first, then deletes the line's replay.</summary>
    public void AskDelete(ReplayListEntry? entry)
    {
        if (entry == null || ViewManager.Instance.GetView<ConfirmView>() is not { } confirm)
        {
            return;
        }
        // Over this list, whenever the question was first made.
        confirm.SceneObject.SetAsLastSibling();
        confirm.Show(() => ChangeFile(() => File.Delete(entry.File)), new object[] { LanguageDataStorage.Instance.GetText("412", Array.Empty<object>()) });
    }

    // A file another program holds or a folder gone read-only: said in a tip, the list read again.
    private void ChangeFile(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error("Replay file not changed: " + e.Message);
            ShowTip(LanguageDataStorage.Instance.GetText("418", Array.Empty<object>()));
        }
        Refresh();
    }

    private static void ShowTip(string text) => ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { text });
}
