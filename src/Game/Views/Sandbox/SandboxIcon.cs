using Game.Data;
using Game.Framework;
using Game.UI;
using TetherArena.Engine.UI;

namespace Game.Views.Sandbox;

/// <summary>
/// A list item of the views sandbox: a numbered fighter whose caption follows the language
/// option while the item is bound.
/// </summary>
public sealed class SandboxIcon : AbstractIcon
{
    private readonly int _number;
    private readonly RoleData _role;
    private bool _listening;

    public SandboxIcon(int number, RoleData role)
        : base(number.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        _number = number;
        _role = role;
    }

    /// <summary>How many times an entry was handed to this item.</summary>
    public int BindCount { get; private set; }

    public override void SetIcon(RectTransform entry)
    {
        base.SetIcon(entry);
        BindCount++;
        var picture = entry.SceneObject.Find("Sprite")?.GetComponent<Image>();
        if (picture != null)
        {
            picture.Sprite = ResourceTool.Instance.LoadRoleSprite(_role.sprite);
        }
        Refresh();
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), Refresh);
        _listening = true;
    }

    public override void UnLoad()
    {
        base.UnLoad();
        if (_listening)
        {
            EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), Refresh);
            _listening = false;
        }
    }

    private void Refresh()
    {
        var label = _currTransform?.SceneObject.Find("Name")?.GetComponent<Text>();
        if (label != null)
        {
            label.Value = $"{_number + 1}. {_role.Name}";
        }
    }
}
