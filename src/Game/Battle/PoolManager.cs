using Game.Data;
using Game.Framework;
using Game.UI;
using Game.Views;
using TetherArena.Engine;

namespace Game.Battle;

/// <summary>
/// The registry of everything alive in a match: it makes fighters, weapons and monsters from
/// their templates, fills them from the tables, destroys them on release, notices when the
/// player is the last fighter standing, and ranks the fighters. It keeps no spare objects.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    private readonly List<Role> _roleList = new();
    private readonly List<Weapon> _weaponList = new();
    private readonly List<Monster> _monsterList = new();

    // Every fighter made since the last ClearAll, released ones included: the match report reads it.
    private readonly List<Role> _matchRoles = new();

    public ListView<Role> RoleList => new(_roleList);

    public IReadOnlyList<Weapon> WeaponList => _weaponList;

    public ListView<Monster> MonsterList => new(_monsterList);

    /// <summary>Every fighter of the current match in spawn order, also those already beaten.</summary>
    public ListView<Role> MatchRoles => new(_matchRoles);

    public Role GetRole(string id, bool isPlayer)
    {
        var obj = Instantiate("Prefabs/Roles/Role" + id);
        Role role = isPlayer ? obj.AddComponent<PlayerController>() : obj.AddComponent<AIRole>();
        _roleList.Add(role);
        _matchRoles.Add(role);
        role.SetData(RoleDataStorage.Instance.GetDataByID(id));
        return role;
    }

    public Weapon GetWeapon(string id)
    {
        var obj = Instantiate("Prefabs/Weapons/Weapon" + id);
        var weapon = obj.GetComponent<Weapon>()!;
        _weaponList.Add(weapon);
        weapon.SetData(WeaponDataStorage.Instance.GetDataByID(id));
        return weapon;
    }

    public Monster GetMonster(string id)
    {
        var obj = Instantiate("Prefabs/Monsters/Monster" + id);
        var monster = obj.GetComponentInChildren<Monster>(true)!;
        _monsterList.Add(monster);
        monster.SetData(MonsterDataStorage.Instance.GetDataByID(id));
        return monster;
    }

    public bool ReleaseRole(Role a)
    {
        if (!_roleList.Remove(a))
        {
            return false;
        }
        Runtime.Host.Destroy(a.SceneObject);
        if (_roleList.Count == 1 && _roleList[0] == GameManager.Instance.playerController)
        {
            ViewManager.Instance.GetView<GameOverView>()?.Show(null, Array.Empty<object>());
        }
        return true;
    }

    public bool ReleaseWeapon(Weapon w)
    {
        if (!_weaponList.Remove(w))
        {
            return false;
        }
        Runtime.Host.Destroy(w.SceneObject);
        return true;
    }

    public bool ReleaseMonster(Monster m)
    {
        if (!_monsterList.Remove(m))
        {
            return false;
        }
        Runtime.Host.Destroy(m.SceneObject.Parent ?? m.SceneObject);
        return true;
    }

    private Comparison<Role>? _roleComparer;

    public List<Role> GetSortedRoleList()
    {
        _roleList.Sort(_roleComparer ??= RoleComparer);
        return _roleList;
    }

    private int RoleComparer(Role a, Role b)
    {
        if (a.Level != b.Level)
        {
            return a.Level > b.Level ? -1 : 1;
        }
        if (a.Exp != b.Exp)
        {
            return a.Exp > b.Exp ? -1 : 1;
        }
        return 0;
    }

    public void ClearAll()
    {
        _roleList.Clear();
        _weaponList.Clear();
        _monsterList.Clear();
        _matchRoles.Clear();
    }

    private static SceneObject Instantiate(string path)
    {
        var host = Runtime.Host;
        var template = host.Templates.Load(path) ?? throw new InvalidOperationException("Template not found: " + path);
        return host.Instantiate(template);
    }
}
