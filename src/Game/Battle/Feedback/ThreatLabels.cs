using Game.Framework;
using TetherArena.Engine;

namespace Game.Battle.Feedback;

/// <summary>
/// Colours every fighter's label by <see cref="ThreatColors"/> against the player's weapon, each
/// frame after the levels of the frame have settled. Once the player is gone the labels keep
/// the last colours they had.
/// </summary>
public sealed class ThreatLabels : Component
{
    protected override void OnLateUpdate()
    {
        var player = GameManager.Instance.playerController;
        if (!Exists(player) || player!.Weapon == null)
        {
            return;
        }
        var players = player.Weapon.Volume;
        foreach (var role in PoolManager.Instance.RoleList)
        {
            if (role.text != null && role.Weapon != null)
            {
                role.text.Color = ThreatColors.Of(role.Weapon.Volume, players);
            }
        }
    }
}
