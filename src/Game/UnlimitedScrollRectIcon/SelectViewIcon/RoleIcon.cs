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
/// One fighter of the lobby's fighter list. Bound to an entry it shows the fighter's picture and
/// name and its lock state; a tap on an owned entry selects the fighter for the next match.
/// </summary>
/// <remarks>
/// Lifecycle: it subscribes to its fighter's draw announcement and to language changes when it
/// is made; each binding fills the entry and listens to its toggle; unloading drops the toggle's
/// listeners and both subscriptions for good.
/// </remarks>
public class RoleIcon : AbstractIcon
{
    private readonly RoleData _rd;
    private Toggle? _toggle;
    private bool _listensForDraw;
    private bool _listensForLanguage;

    public RoleIcon(RoleData rd)
        : base(rd.id)
    {
        _rd = rd;
        EventCenter.AddListener(DrawKey, GetRole);
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshName);
        _listensForDraw = true;
        _listensForLanguage = true;
    }

    /// <summary>The fighter's row.</summary>
    public RoleData Data => _rd;

    /// <summary>The toggle of the entry last bound, or null before the first binding.</summary>
    public Toggle? BoundToggle => _toggle;

    private string DrawKey => nameof(GameEvent.SELECTVIEW_GET_ROLE) + _rd.id;

    private static PlayerMemory Player => MemoryManager.Instance.playerMemory;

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
        _toggle.OnValueChanged.AddListener(ChangeRole);
        if (!Player.ownRoleIDList.Contains(_rd.id))
        {
            _toggle.Interactable = false;
            SetToggleColor(Color.Black);
            return;
        }
        _toggle.Interactable = true;
        SetToggleColor(Color.White);
        if (_rd.id == Player.roleID)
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
            EventCenter.RemoveListener(DrawKey, GetRole);
            _listensForDraw = false;
        }
        if (_listensForLanguage)
        {
            EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), RefreshName);
            _listensForLanguage = false;
        }
    }

    private void RefreshIcon()
    {
        var image = _currTransform?.SceneObject.Find("Sprite")?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = ResourceTool.Instance.LoadRoleSprite(_rd.sprite);
            image.SetNativeSize();
        }
    }

    private void RefreshName()
    {
        var text = _currTransform?.SceneObject.Find("Name")?.GetComponent<Text>();
        if (text != null)
        {
            text.Value = _rd.Name;
        }
    }

    private void GetRole()
    {
        if (_toggle != null)
        {
            _toggle.Interactable = true;
            SetToggleColor(Color.White);
        }
        ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { LanguageDataStorage.Instance.GetText("23", _rd.Name) });
    }

    private void ChangeRole(bool isOn)
    {
        if (!isOn)
        {
            return;
        }
        var view = ViewManager.Instance.GetView<SelectView>();
        if (view != null)
        {
            view.role.Sprite = ResourceTool.Instance.LoadRoleSprite(_rd.sprite);
            view.role.SetNativeSize();
        }
        Player.roleID = _rd.id;
        AudioManager.Instance.PlayUISound(UISoundType.Click);
    }

    private void SetToggleColor(Color color)
    {
        if (_toggle?.Image is { } image)
        {
            image.Color = color;
        }
    }
}
