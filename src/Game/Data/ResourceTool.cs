using Game.Framework;
using TetherArena.Engine.Rendering;

namespace Game.Data;

/// <summary>
/// Pictures by name: a record's <c>sprite</c> member (without ".png") finds its sprite in the
/// fighter, weapon or monster folder, read once; a missing one is logged and gives null.
/// </summary>
public class ResourceTool : Singleton<ResourceTool>
{
    public const string RoleFolder = "Textures/Sprites/Role";
    public const string MonsterFolder = "Textures/Sprites/Monster";
    public const string WeaponFolder = "Textures/Sprites/Weapon";

    public Sprite[]? allRoles;

    public Sprite[]? allMonsters;

    public Sprite[]? allWeapons;

    public Sprite? LoadRoleSprite(string name) => Find(ref allRoles, RoleFolder, name, "角色");

    public Sprite? LoadWeaponSprite(string name) => Find(ref allWeapons, WeaponFolder, name, "武器");

    public Sprite? LoadMonsterSprite(string name) => Find(ref allMonsters, MonsterFolder, name, "怪物");

    /// <summary>The sprite of that name in any folder ("Textures/Sprites/UI"), or null (logged).</summary>
    public Sprite? LoadSprite(string path, string name)
    {
        var found = Runtime.Host.Sprites.Find(path, name + ".png");
        if (found == null)
        {
            Runtime.Log.Error("精灵" + name + "不存在");
        }
        return found;
    }

    private static Sprite? Find(ref Sprite[]? cache, string folder, string name, string kind)
    {
        if (cache == null || cache.Length == 0)
        {
            cache = Runtime.Host.Sprites.LoadFolder(folder);
        }
        var found = Match(cache, name);
        if (found == null)
        {
            Runtime.Log.Error(kind + name + "不存在");
        }
        return found;
    }

    // Sprite names carry the ".png" ending; record names do not. The same search as the
    // engine's SpriteLibrary.Find, over the folder this tool keeps.
    private static Sprite? Match(Sprite[] sprites, string name)
    {
        var wanted = name + ".png";
        foreach (var sprite in sprites)
        {
            if (sprite.Name == wanted)
            {
                return sprite;
            }
        }
        return null;
    }
}
