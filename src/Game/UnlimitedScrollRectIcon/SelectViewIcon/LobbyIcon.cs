using Game.Audio;
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace UnlimitedScrollRectIcon.SelectViewIcon;

/// <summary>
/// What a fighter entry and a weapon entry of the lobby share: bound to an entry it shows the
/// row's picture, name and lock state; a tap on an owned entry selects the row for the next match
/// and saves the choice.
/// The subclass names the row's table, its picture folder, its owned and selected ids and the
/// centre image it fills.
/// </summary>
/// <remarks>
/// Lifecycle: the subclass subscribes to its row's draw announcement and to language changes
/// when it is made (<see cref="Listen"/>); each binding fills the entry and listens to its toggle;
/// unloading drops the toggle's listeners and both subscriptions for good.
/// </remarks>
public abstract class LobbyIcon : AbstractIcon
{
    private readonly string _drawKey;
    private CallbackE? _obtained;
    private Action<bool>? _changed;
    private Toggle? _toggle;
    private bool _listensForDraw;
    private bool _listensForLanguage;

    protected LobbyIcon(string id, GameEvent drawEvent)
        : base(id)
    {
        _drawKey = drawEvent + id;
    }

    /// <summary>The toggle of the entry last bound, or null before the first binding.</summary>
    public Toggle? BoundToggle => _toggle;

    protected static PlayerMemory Player => MemoryManager.Instance.playerMemory;

    /// <summary>The row's name in the current language.</summary>
    protected abstract string RowName { get; }

    /// <summary>Whether the player owns the row.</summary>
    protected abstract bool IsOwned { get; }

    /// <summary>Whether the row is the player's selection.</summary>
    protected abstract bool IsSelected { get; }

    /// <summary>The row's picture.</summary>
    protected abstract Sprite? LoadRowSprite();

    /// <summary>The lobby's centre image that shows the selected row.</summary>
    protected abstract Image CentreImage(SelectView view);

    /// <summary>Makes the row the player's selection.</summary>
    protected abstract void SelectRow();

    /// <summary>The player's selection in this icon's list (the fighter or the weapon id).</summary>
    protected abstract string SelectedId { get; }

    /// <summary>The text id of the tip that names a newly drawn row.</summary>
    protected abstract string ObtainedTextId { get; }

    /// <summary>Subscribes the subclass's handlers: the draw announcement and language changes.</summary>
    protected void Listen(CallbackE obtained, Action<bool> changed)
    {
        _obtained = obtained;
        _changed = changed;
        EventCenter.AddListener(_drawKey, obtained);
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshName);
        _listensForDraw = true;
        _listensForLanguage = true;
    }

    public override void SetIcon(RectTransform entry)
    {
        base.SetIcon(entry);
        RefreshIcon();
        RefreshName();
        _toggle = entry.SceneObject.GetComponent<Toggle>();
        if (_toggle == null)
        {
            return;
        }
        _toggle.OnValueChanged.AddListener(_changed!);
        if (!IsOwned)
        {
            _toggle.Interactable = false;
            SetToggleColor(Color.Black);
            return;
        }
        _toggle.Interactable = true;
        SetToggleColor(Color.White);
        if (IsSelected)
        {
            _toggle.IsOn = true;
        }
        else
        {
            // A reused entry may still show the item it held before as selected.
            _toggle.SetIsOnWithoutNotify(false);
        }
    }

    public override void UnLoad()
    {
        base.UnLoad();
        _toggle?.OnValueChanged.RemoveAllListeners();
        if (_listensForDraw)
        {
            EventCenter.RemoveListener(_drawKey, _obtained!);
            _listensForDraw = false;
        }
        if (_listensForLanguage)
        {
            EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshName);
            _listensForLanguage = false;
        }
    }

    /// <summary>A drawn row: its entry turns selectable and a tip names it.</summary>
    protected void ShowObtained()
    {
        if (_toggle != null)
        {
            _toggle.Interactable = true;
            SetToggleColor(Color.White);
        }
        ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { LanguageDataStorage.Instance.GetText(ObtainedTextId, RowName) });
    }

    /// <summary>A toggle turned on: the centre image shows the row, the row is selected, a click sounds.</summary>
    protected void SelectWhenOn(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        var view = ViewManager.Instance.GetView<SelectView>();
        if (view != null)
        {
            var image = CentreImage(view);
            image.Sprite = LoadRowSprite();
            image.SetNativeSize();
        }
        var before = SelectedId;
        SelectRow();
        view?.RefreshDetails();
        if (SelectedId != before)
        {
            // A choice is kept when it is made, not only at an orderly end of the program.
            Player.SaveMemory();
        }
        AudioManager.Instance.PlayUISound(UISoundType.Click);
    }

    private void RefreshIcon()
    {
        var image = _currTransform?.SceneObject.Find("Sprite")?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = LoadRowSprite();
            image.SetNativeSize();
        }
    }

    private void RefreshName()
    {
        var text = _currTransform?.SceneObject.Find("Name")?.GetComponent<Text>();
        if (text != null)
        {
            text.Value = RowName;
        }
    }

    private void SetToggleColor(Color color)
    {
        if (_toggle?.Image is { } image)
        {
            image.Color = color;
        }
    }
}
