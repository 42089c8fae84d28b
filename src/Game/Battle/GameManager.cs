using System.Numerics;
using Game.Data;
using Game.Framework;
using Game.Input;
using Game.UI;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.Physics;

namespace Game.Battle;

/// <summary>
/// Sets a match up when the battle scene starts: empties the registry of the last match, spawns
/// the player's saved fighter and weapon, the monsters and the bots at random places inside the
/// map rectangle, and opens the battle HUD and the top bar.
/// </summary>
/// <remarks>Lifecycle: the creation hook registers the manager and runs the whole set-up; it lives with its scene.</remarks>
public class GameManager : MonoSingleton<GameManager>, IActionHandler<InputAction>
{
    // A spawn spot is drawn again while it overlaps a wall; the cap keeps a badly placed map
    // rectangle from hanging the set-up.
    private const int MaxSpawnDraws = 64;

    // A spawn is drawn again while it touches what it must keep off: a monster the walls and
    // the keep-clear layer, a bot the walls. Fighters, weapons and monsters are on neither.
    private static readonly int MonsterSpawnBlockers = LayerMask.Of(BattleContent.KeepClearLayer, BattleContent.WallLayer);
    private static readonly int BotSpawnBlockers = LayerMask.Of(BattleContent.WallLayer);

    public Vector2 _mapMax = new(90, 90);
    public Vector2 _mapMin = new(-90, -90);
    public int _monsterCount = 100;
    public int _aiRoleCount = 10;

    /// <summary>The arena the match was made for; not Normal: a custom match.</summary>
    public ArenaSize _arenaSize = ArenaSize.Normal;

    /// <summary>The bots of the normal match; a custom match with fewer pays a share of the award.</summary>
    public int _normalAiRoleCount = 10;
    public float _spawnClearance = 14f;
    public float _playerClearance = 30f;

    /// <summary>Seconds after a strike during which the same weapon touching the same fighter again is the same strike.</summary>
    public float _strikeRepeatTime = StrikeMemory.DefaultRepeatTime;
    private SceneObject? _player;
    public PlayerController? playerController;

    public int AiRoleCount => _aiRoleCount;

    public ArenaSize ArenaSize => _arenaSize;

    public int MonsterCount => _monsterCount;

    /// <summary>
    /// Whether the match's end screen has shown: from then on the match is over for the player,
    /// and a question over it holds nothing (the battle goes on behind the end screen).
    /// </summary>
    public bool EndScreenHasShown => Host.Scenes.FindObjectOfType<GameOverView>() is { HasShown: true };

    /// <summary>
    /// The award for <paramref name="rank"/>: the rank rule among this match's bots, and in a
    /// custom match with fewer bots than the normal one, that share of it (a small arena is a
    /// quicker win; it must not pay more per minute).
    /// </summary>
    public int AwardFor(int rank) => Share(GameOverView.ComputeAward(rank, _aiRoleCount));

    /// <summary>The percentage of the rank rule's award this match pays (100 but in a smaller custom arena).</summary>
    public int AwardShare => Share(100);

    private int Share(int award) =>
        _arenaSize == ArenaSize.Normal ? award : ArenaSizes.ShareOfAward(award, _aiRoleCount, _normalAiRoleCount);

    /// <summary>Where the player's fighter starts: its template stands there while it is made.</summary>
    public Vector2 PlayerStart { get; set; }

    /// <summary>
    /// Where the fighter and weapon templates stand once the player's fighter is made. A bot
    /// looks for its first target as its weapon is handed to it, before it is moved to its
    /// spawn spot: from here, at the far end of the map, so that the bots do not all make for
    /// the monster nearest the player at the start.
    /// </summary>
    public Vector2 BotStart { get; set; }

    /// <summary>Where a fighter or weapon made now from its template stands.</summary>
    public Vector2 TemplateStand { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this)
        {
            return;
        }
        // Under every view: Back reaches the match only when no dialog or bar took it.
        Host.Actions.Add(this, ActionLayer.World);
        PoolManager.Instance.ClearAll();
        InitPlayer();
        InitMonster();
        InitAIRole();
        ViewManager.Instance.GetView<GameView>()?.Show(null, Array.Empty<object>());
        ViewManager.Instance.GetView<OptionBarView>()?.Show(null, new object[] { true });
    }

    public override void Init()
    {
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (SceneObject.Host is { } host)
        {
            host.Actions.Remove(this);
        }
    }

    /// <summary>
    /// Back in a match that no view took (no top bar to press): the same question the top
    /// bar's back button asks (text "18", the lobby through the loading scene on confirm); not
    /// once the end screen shows.
    /// </summary>
    bool IActionHandler<InputAction>.OnAction(InputAction action)
    {
        if (action != InputAction.Back || Host.Scenes.FindObjectOfType<GameOverView>() != null)
        {
            return false;
        }
        var confirm = Host.Scenes.FindObjectOfType<ConfirmView>(includeInactive: true) ?? ViewManager.Instance.GetView<ConfirmView>();
        if (confirm == null)
        {
            return false;
        }
        Audio.AudioManager.Instance.PlayUISound(Audio.UISoundType.Click);
        confirm.Show(
            () => Loading.Instance.LoadScene("SelectRole"),
            new object[] { LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()) });
        return true;
    }

    public void InitPlayer()
    {
        if (_player != null)
        {
            Host.Destroy(_player);
        }
        TemplateStand = PlayerStart;
        var memory = MemoryManager.Instance.playerMemory;
        var role = (PlayerController)PoolManager.Instance.GetRole(memory.roleID, true);
        playerController = role;
        role.Name = memory.PlayerName;
        _player = role.SceneObject;
        role.SetWeapon(PoolManager.Instance.GetWeapon(memory.weaponID));
        TemplateStand = BotStart;
    }

    public Vector3 GetARandomPosition()
    {
        var x = Runtime.Random.Range(_mapMin.X, _mapMax.X);
        var y = Runtime.Random.Range(_mapMin.Y, _mapMax.Y);
        return new Vector3(x, y, -1);
    }

    private void InitMonster()
    {
        var list = MonsterDataStorage.Instance.GetDataList();
        for (var i = 0; i < _monsterCount; i++)
        {
            var record = list[Runtime.Random.Range(0, list.Count)];
            var m = GetMonster(record.id);
            var parent = m.SceneObject.Parent ?? m.SceneObject;
            var draws = 0;
            do
            {
                BattlePlacement.PlaceAt(parent, GetARandomPosition());
            }
            while (m.Collider != null && m.Collider.IsTouchingLayers(MonsterSpawnBlockers) && ++draws < MaxSpawnDraws);
        }
    }

    // Bots do not start within reach of another fighter (two level-1 fighters that touch beat
    // each other at once), and they leave the player a moment to look around.
    private bool NearAnotherFighter(Role bot, SpawnSpacing placed)
    {
        var p = bot.Position2D;
        var player = playerController;
        if (player != null && player != bot && Vector2.DistanceSquared(p, player.Position2D) < _playerClearance * _playerClearance)
        {
            return true;
        }
        return placed.Crowded(p);
    }

    private static Monster GetMonster(string id) => PoolManager.Instance.GetMonster(id);

    private void InitAIRole()
    {
        BotNameDataStorage.Instance.InitNameList();
        var n = _aiRoleCount;
        if (n <= 0)
        {
            return;
        }
        var roles = RoleDataStorage.Instance.GetDataList();
        var weapons = WeaponDataStorage.Instance.GetDataList();
        var placed = new SpawnSpacing(_spawnClearance);
        for (; n > 0; n--)
        {
            var roleRecord = roles[Runtime.Random.Range(0, roles.Count)];
            var bot = (AIRole)PoolManager.Instance.GetRole(roleRecord.id, false);
            bot.SceneObject.Name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bot.SetBotName(BotNameDataStorage.Instance.DrawBotName());
            var weaponRecord = weapons[Runtime.Random.Range(0, weapons.Count)];
            var weapon = PoolManager.Instance.GetWeapon(weaponRecord.id);
            bot.SetWeapon(weapon);
            var body = bot.GetComponent<PolygonCollider>();
            var draws = 0;
            do
            {
                var p = GetARandomPosition();
                BattlePlacement.PlaceAt(bot.SceneObject, p);
                BattlePlacement.PlaceAt(weapon.SceneObject, p);
            }
            while (((body != null && body.IsTouchingLayers(BotSpawnBlockers)) || NearAnotherFighter(bot, placed)) && ++draws < MaxSpawnDraws);
            placed.Add(bot.Position2D);
        }
    }
}
