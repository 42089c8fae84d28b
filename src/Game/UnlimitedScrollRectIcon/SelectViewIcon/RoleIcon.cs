/*
 * Ties one RoleData row to the shared entry logic: the base class binds the entry and handles
 * taps, and reads the name, picture, ownership and selection back through these overrides, which
 * take them from the row and the player memory.
 */
using Game.Data;
using Game.Framework;
using Game.Views;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace UnlimitedScrollRectIcon.SelectViewIcon;

/// <summary>One fighter of the lobby's fighter list (the shared behaviour is in <see cref="LobbyIcon"/>).</summary>
public class RoleIcon : LobbyIcon
{
    private readonly RoleData _rd;

    public RoleIcon(RoleData rd)
        : base(rd.id, GameEvent.SELECTVIEW_GET_ROLE)
    {
        // Set before Listen, since from then on a language change can read the row's name through
        // this field.
        _rd = rd;
        Listen(GetRole, ChangeRole);
    }

    /// <summary>The fighter's row.</summary>
    public RoleData Data => _rd;

    protected override string RowName => _rd.Name;

    protected override bool IsOwned => Player.ownRoleIDList.Contains(_rd.id);

    protected override bool IsSelected => _rd.id == Player.roleID;

    protected override string ObtainedTextId => "23";

    protected override Sprite? LoadRowSprite() => ResourceTool.Instance.LoadRoleSprite(_rd.sprite);

    protected override Image CentreImage(SelectView view) => view.role;

    /// <summary>
    /// SelectWhenOn reads SelectedId before and after this call and saves only when the two differ.
    /// </summary>
    protected override void SelectRow() => Player.roleID = _rd.id;

    protected override string SelectedId => Player.roleID;

    private void GetRole() => ShowObtained();

    private void ChangeRole(bool isOn) => SelectWhenOn(isOn);
}
