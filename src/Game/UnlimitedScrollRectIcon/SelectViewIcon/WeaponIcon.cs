/*
 * Supplies the weapon side of a lobby entry: the answers come from a WeaponData row and the player
 * memory, while the base class decides when to ask for them and subscribes the two handlers passed
 * to it.
 */
using Game.Data;
using Game.Framework;
using Game.Views;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace UnlimitedScrollRectIcon.SelectViewIcon;

/// <summary>One weapon of the lobby's weapon list (the shared behaviour is in <see cref="LobbyIcon"/>).</summary>
public class WeaponIcon : LobbyIcon
{
    private readonly WeaponData _wd;

    public WeaponIcon(WeaponData wd)
        : base(wd.id, GameEvent.SELECTVIEW_GET_WEAPON)
    {
        _wd = wd;
        Listen(GetWeapon, ChangeWeapon);
    }

    /// <summary>The weapon's row.</summary>
    public WeaponData Data => _wd;

    protected override string RowName => _wd.Name;

    /// <summary>
    /// Checked at each binding: an unowned weapon's toggle turns black and cannot be pressed.
    /// </summary>
    protected override bool IsOwned => Player.ownWeaponIDList.Contains(_wd.id);

    protected override bool IsSelected => _wd.id == Player.weaponID;

    protected override string ObtainedTextId => "22";

    protected override Sprite? LoadRowSprite() => ResourceTool.Instance.LoadWeaponSprite(_wd.sprite);

    protected override Image CentreImage(SelectView view) => view.weapon;

    protected override void SelectRow() => Player.weaponID = _wd.id;

    protected override string SelectedId => Player.weaponID;

    /// <summary>
    /// Listens under a key built from SELECTVIEW_GET_WEAPON and this weapon's id, so a draw of
    /// another weapon does not unlock this entry.
    /// </summary>
    private void GetWeapon() => ShowObtained();

    private void ChangeWeapon(bool isOn) => SelectWhenOn(isOn);
}
