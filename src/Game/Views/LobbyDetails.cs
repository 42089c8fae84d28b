using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// What the lobby says of the selected fighter and weapon: each one's description from its
/// table in the current language, and bars for the fighter's speed and weight and the weapon's
/// length and weight, each measured against the longest and shortest of its table.
/// </summary>
/// <remarks>Lifecycle: built with the lobby; refreshed by the lobby on each selection and by itself on a change of language.</remarks>
public sealed class LobbyDetails : Component
{
    internal Text? _roleDescription;
    internal Text? _weaponDescription;
    internal Image? _speedBar;
    internal Image? _massBar;
    internal Image? _lengthBar;
    internal Image? _weightBar;

    // The least a bar shows, so that the lowest of a table still reads as a bar, not as none.
    private const float Floor = 0.15f;

    public string RoleDescription => _roleDescription?.Value ?? string.Empty;

    public string WeaponDescription => _weaponDescription?.Value ?? string.Empty;

    /// <summary>The four bars' fills: speed, weight of the fighter; length, weight of the weapon.</summary>
    public (float Speed, float Mass, float Length, float Weight) Bars =>
        (_speedBar?.FillAmount ?? 0, _massBar?.FillAmount ?? 0, _lengthBar?.FillAmount ?? 0, _weightBar?.FillAmount ?? 0);

    protected override void OnCreate() => EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), Refresh);

    protected override void OnDestroyed() => EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), Refresh);

    /// <summary>Shows the player's selected fighter and weapon.</summary>
    public void Refresh()
    {
        var player = MemoryManager.Instance.playerMemory;
        var roles = RoleDataStorage.Instance.GetDataList();
        var weapons = WeaponDataStorage.Instance.GetDataList();
        var role = roles.Find(r => r.id == player.roleID);
        var weapon = weapons.Find(w => w.id == player.weaponID);
        if (role != null)
        {
            Set(_roleDescription, role.Description);
            Fill(_speedBar, Share(role.velocity, roles.Select(r => r.velocity)));
            Fill(_massBar, Share(role.mass, roles.Select(r => r.mass)));
        }
        if (weapon != null)
        {
            Set(_weaponDescription, weapon.Description);
            Fill(_lengthBar, Share(Length(weapon), weapons.Select(Length)));
            Fill(_weightBar, Share(Weight(weapon), weapons.Select(Weight)));
        }
    }

    /// <summary>Where <paramref name="value"/> lies between the least and the most of <paramref name="all"/>, from <see cref="Floor"/> to 1.</summary>
    internal static float Share(float value, IEnumerable<float> all)
    {
        var list = all.ToList();
        var min = list.Min();
        var max = list.Max();
        if (max - min < 1e-6f)
        {
            return 1f;
        }
        return Floor + (1f - Floor) * Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    /// <summary>The weapon's reach: the height of its collider's shape (the same at every level for every weapon).</summary>
    internal static float Length(WeaponData weapon)
    {
        var points = BattleShapes.Weapon(weapon.sprite).Pieces.SelectMany(p => p).ToList();
        return points.Count == 0 ? 0f : points.Max(p => p.Y) - points.Min(p => p.Y);
    }

    /// <summary>What the physics will weigh: the density times the area of the weapon's shape.</summary>
    internal static float Weight(WeaponData weapon) =>
        weapon.density * BattleShapes.Weapon(weapon.sprite).Pieces.Sum(Area);

    private static float Area(Vector2[] polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2f;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void Fill(Image? bar, float amount)
    {
        if (bar != null)
        {
            bar.FillAmount = amount;
        }
    }
}
