using System.Numerics;
using Game.Data;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// Registers the battle's templates (a fighter, weapon and monster template for every id of
/// the tables) and the battle scene "Game". A new fighter is a table row, a picture and, if the
/// built-in shape does not fit it, an entry in the folder's bodies.json.
/// </summary>
public static class BattleContent
{
    /// <summary>A layer that spawning monsters keep off (no object of the game lies on it; a template may put scenery there).</summary>
    public const int KeepClearLayer = 1;

    public const int WallLayer = 3;
    public const int RoleLayer = 8;
    public const int WeaponLayer = 9;
    public const int MonsterLayer = 10;

    public const string RolePrefix = "Prefabs/Roles/Role";
    public const string WeaponPrefix = "Prefabs/Weapons/Weapon";
    public const string MonsterPrefix = "Prefabs/Monsters/Monster";
    public const string SceneName = "Game";

    public static void Register(GameHost host)
    {
        // The ids come straight from the files, so that registering reads no table: a table
        // loads (and reports its faults) on its first real use.
        foreach (var id in ReadIds(host, "Config/Role"))
        {
            host.Templates.Register(RolePrefix + id, h => BuildRole(h, RoleDataStorage.Instance.GetDataByID(id)));
        }
        foreach (var id in ReadIds(host, "Config/Weapon"))
        {
            host.Templates.Register(WeaponPrefix + id, h => BuildWeapon(h, WeaponDataStorage.Instance.GetDataByID(id)));
        }
        foreach (var id in ReadIds(host, "Config/Monster"))
        {
            host.Templates.Register(MonsterPrefix + id, h => BuildMonster(h, MonsterDataStorage.Instance.GetDataByID(id)));
        }
        BattleViewTemplates.Register(host);
        host.Scenes.Register(SceneName, BattleScene.Build);
    }

    private static List<string> ReadIds(GameHost host, string resource)
    {
        var ids = new List<string>();
        var text = host.Content.LoadText(resource);
        if (text == null)
        {
            return ids;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                return ids;
            }
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind == System.Text.Json.JsonValueKind.Object && e.TryGetProperty("id", out var id) && id.ValueKind == System.Text.Json.JsonValueKind.String)
                {
                    ids.Add(id.GetString()!);
                }
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // A broken file is the table's to report when it is first used.
        }
        return ids;
    }

    private static SceneObject BuildRole(GameHost host, RoleData data)
    {
        var shape = BattleShapes.Role(data.sprite);
        var root = new SceneObject("Role" + data.id) { Layer = RoleLayer, Tag = "Player" };
        // The player's fighter stays where its template puts it: the start below the spawn field
        // of the match being set up (bots are made at the far end, then moved to their spots).
        root.Transform.LocalPosition = new Vector3(StartOf(host), -1);
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Dynamic;
        body.FixedRotation = true;
        body.LinearDrag = 0f;
        body.AngularDrag = 0.05f;
        AddPolygon(root, shape);
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = ResourceTool.Instance.LoadRoleSprite(data.sprite);
        sprite.SortingOrder = 20;
        // A struck fighter flashes and is knocked back (the picture only).
        var animator = root.AddComponent<Animator>();
        animator.AddState("Idle", 0f, loop: true);
        animator.AddState(AnimatorState.HitFlash(Feedback.StrikeReaction.HitState, 0.28f, new Color(1f, 0.45f, 0.45f), 0.12f));
        animator.DefaultState = "Idle";
        root.AddComponent<Feedback.StrikeReaction>();
        var hinge = root.AddComponent<HingeJoint>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.Anchor = shape.Anchor;
        hinge.UseLimits = true;
        hinge.LowerAngle = -150f;
        hinge.UpperAngle = 150f;
        // The weapon's grip is set when a weapon is hung on (Role.SetWeapon).
        hinge.ConnectedAnchor = BattleShapes.DefaultWeapon.Anchor;

        var label = new SceneObject("Label") { Layer = RoleLayer };
        label.Transform.LocalPosition = new Vector3(shape.Label, 0);
        var text = label.AddComponent<TextLabel>();
        text.FontSize = 1.5f;
        text.Color = Color.White;
        text.SortingOrder = 40;
        label.SetParent(root, worldPositionStays: false);
        return root;
    }

    private static SceneObject BuildWeapon(GameHost host, WeaponData data)
    {
        var shape = BattleShapes.Weapon(data.sprite);
        var root = new SceneObject("Weapon" + data.id) { Layer = WeaponLayer, Tag = "Weapon" };
        // Beside its fighter from the start: the player's weapon is hung on where it is made, and
        // a hinge that had to pull it across the arena would sweep it through everything between.
        root.Transform.LocalPosition = new Vector3(StartOf(host), -1);
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Dynamic;
        body.UseAutoMass = true;
        AddPolygon(root, shape);
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = ResourceTool.Instance.LoadWeaponSprite(data.sprite);
        sprite.SortingOrder = 15;
        root.AddComponent<Weapon>().Grip = shape.Anchor;

        var trailObject = new SceneObject("Trail") { Layer = WeaponLayer };
        trailObject.Transform.LocalPosition = new Vector3(shape.Tip, 0);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0f;
        trail.StartColor = TrailColour(data.id).WithAlpha(0.7f);
        trail.EndColor = TrailColour(data.id).WithAlpha(0f);
        trail.SortingOrder = 14;
        trailObject.AddComponent<TrailEffect>();
        trailObject.SetParent(root, worldPositionStays: false);

        var sparkObject = new SceneObject("Sparks") { Layer = WeaponLayer };
        sparkObject.Transform.LocalPosition = new Vector3(shape.Tip, 0);
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        sparks.MaxParticles = 24;
        sparks.EmissionRate = 12f;
        sparks.StartLifetime = 0.4f;
        sparks.StartSpeed = 1.5f;
        sparks.StartSize = 0.25f;
        sparks.EndSizeFactor = 0.2f;
        sparks.SpreadAngle = 360f;
        sparks.ShapeRadius = 0.3f;
        sparks.StartColor = TrailColour(data.id);
        sparks.EndColor = TrailColour(data.id).WithAlpha(0f);
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.SortingOrder = 16;
        sparkObject.AddComponent<ParticleEffect>();
        sparkObject.AddComponent<ParticleRotationFollowParent>();
        sparkObject.SetParent(root, worldPositionStays: false);
        return root;
    }

    private static SceneObject BuildMonster(GameHost host, MonsterData data)
    {
        var shape = BattleShapes.Monster(data.sprite);
        var root = new SceneObject("Monster" + data.id) { Layer = MonsterLayer };
        root.Transform.LocalPosition = new Vector3(0, 0, -1);
        var bodyObject = new SceneObject("Body") { Layer = MonsterLayer, Tag = "Monster" };
        // No body: a fixed shape, moved with its object when the monster respawns.
        var collider = AddPolygon(bodyObject, shape);
        collider.IsTrigger = true;
        var sprite = bodyObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = ResourceTool.Instance.LoadMonsterSprite(data.sprite);
        sprite.SortingOrder = 5;
        var animator = bodyObject.AddComponent<Animator>();
        animator.AddState("Idle", 0f, loop: true);
        animator.AddState(AnimatorState.HitFlash("BeHit", 0.3f, new Color(1f, 0.35f, 0.35f)));
        animator.DefaultState = "Idle";
        bodyObject.AddComponent<Monster>();

        var label = new SceneObject("HP") { Layer = MonsterLayer };
        label.Transform.LocalPosition = new Vector3(shape.Label, 0);
        var text = label.AddComponent<TextLabel>();
        text.FontSize = 1.1f;
        text.Color = Color.White;
        text.SortingOrder = 30;
        label.SetParent(bodyObject, worldPositionStays: false);
        bodyObject.SetParent(root, worldPositionStays: false);
        return root;
    }

    private static Vector2 StartOf(GameHost host) =>
        GameManager.FindInScenes(host)?.TemplateStand ?? BattleSceneOptions.Default.PlayerStart;

    private static PolygonCollider AddPolygon(SceneObject obj, BattleShape shape)
    {
        var collider = obj.AddComponent<PolygonCollider>();
        if (shape.Pieces.Count == 1)
        {
            collider.SetPoints(shape.Pieces[0]);
        }
        else
        {
            collider.SetPaths(shape.Pieces);
        }
        return collider;
    }

    private static Color TrailColour(string weaponId) => weaponId switch
    {
        "0001" => Color.FromHex("#BFE6FF"),
        "0002" => Color.FromHex("#FFB070"),
        "0003" => Color.FromHex("#E0FFB0"),
        "0004" => Color.FromHex("#FF8080"),
        "0005" => Color.FromHex("#80E8FF"),
        "0006" => Color.FromHex("#D0A0FF"),
        "0007" => Color.FromHex("#60FF90"),
        _ => Color.FromHex("#FFE8A0"),
    };
}
