/*
 * Turns a set of match options into scene objects in one pass, keeping no state of its own:
 * everything travels through the scene and the options. The shorter Build loads the options from
 * the host and hands over to the other, which callers with their own numbers can use directly.
 * BuildArena works out one inner rectangle and gives it to both LayFloor and AddWall, so the floor
 * ends where the walls begin. The Decor option decides only about pictures; the wall colliders are
 * made either way.
 */
using System.Numerics;
using Game.Data;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// Builds the battle scene: the main camera that follows the player, the floor and the walls
/// around the map, the interface (joystick and views), and the match's <see cref="GameManager"/>
/// last, so that everything its set-up reaches already stands.
/// </summary>
public static class BattleScene
{
    /// <summary>The game's battle: the settings file's counts and map, with the run's command-line overrides.</summary>
    public static void Build(Scene scene) => Build(scene, BattleSceneSettings.Load(scene.Host));

    public static void Build(Scene scene, BattleSceneOptions options)
    {
        // A recording notes, and a replay sets, the state the match starts from.
        Replays.BattleInputs.Of(scene.Host).NoteBattleBuilding();
        var cameraObject = scene.CreateObject("Main Camera");
        // The camera starts over the player's starting point, by default (0, -105), not over the
        // origin. Its Z of -10 leaves the walls at 0 and the floor at 5 on the same side of it.
        cameraObject.Transform.LocalPosition = new Vector3(options.PlayerStart, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = 24f;
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.2f);
        cameraObject.AddComponent<CameraFollowing>()._movingSpeedRate = options.CameraFollowRate;
        cameraObject.AddComponent<TetherArena.Engine.Audio.AudioListener>();

        BuildArena(scene, options);
        BattleInterface.Build(scene);
        Feedback.BattleFeedback.Build(scene);

        var managerObject = scene.CreateObject("GameManager");
        // The fields below are filled only after AddComponent has returned, so code running inside
        // that call would not see them yet.
        var manager = managerObject.AddComponent<GameManager>();
        manager._mapMin = options.MapMin;
        manager._mapMax = options.MapMax;
        manager._monsterCount = options.MonsterCount;
        manager._aiRoleCount = options.AiRoleCount;
        manager._arenaSize = options.Arena;
        manager._normalAiRoleCount = options.NormalAiRoleCount;
        manager._spawnClearance = options.SpawnClearance;
        manager._playerClearance = options.PlayerClearance;
        manager._strikeRepeatTime = options.StrikeRepeatTime;
        manager.PlayerStart = options.PlayerStart;
        manager.BotStart = options.BotStart;
    }

    private static void BuildArena(Scene scene, BattleSceneOptions options)
    {
        var arena = scene.CreateObject("Arena");
        // The player starts below the spawn rectangle, so the lower corner is stretched to take
        // that point in; the upper corner needs no such step, as the start lies midway across and
        // never above MapMin. With the defaults the inner corners are (-71, -111) and (71, 71).
        var min = Vector2.Min(options.MapMin, options.PlayerStart) - new Vector2(options.WallMargin);
        var max = options.MapMax + new Vector2(options.WallMargin);
        if (options.Decor)
        {
            LayFloor(arena, min, max);
        }
        var t = options.WallThickness;
        var width = max.X - min.X;
        var height = max.Y - min.Y;
        // Each wall's centre lies half a thickness outside the rectangle, so its inner face falls
        // on the edge. The bottom and top walls are longer by a thickness at both ends to close
        // the corners: by default 142 + 2 * 4 = 150 wide, while the side walls are just 182 high.
        AddWall(arena, "WallBottom", new Vector2((min.X + max.X) / 2, min.Y - t / 2), new Vector2(width + 2 * t, t), options.Decor);
        AddWall(arena, "WallTop", new Vector2((min.X + max.X) / 2, max.Y + t / 2), new Vector2(width + 2 * t, t), options.Decor);
        AddWall(arena, "WallLeft", new Vector2(min.X - t / 2, (min.Y + max.Y) / 2), new Vector2(t, height), options.Decor);
        AddWall(arena, "WallRight", new Vector2(max.X + t / 2, (min.Y + max.Y) / 2), new Vector2(t, height), options.Decor);
    }

    private static void LayFloor(SceneObject arena, Vector2 min, Vector2 max)
    {
        var sprite = ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "Floor");
        // Without the picture the floor is left out and the walls are still built.
        if (sprite == null)
        {
            return;
        }
        // Whole tiles of about 12 units, stretched a little so that they end at the walls.
        var size = max - min;
        // The default 142 by 182 floor gives 12 columns of about 11.83 and 15 rows of about 12.13.
        // At least one of each is kept, so a very small map does not divide by zero below.
        var columns = Math.Max(1, (int)MathF.Round(size.X / 12f));
        var rows = Math.Max(1, (int)MathF.Round(size.Y / 12f));
        var tile = new Vector2(size.X / columns, size.Y / rows);
        var scale = tile / sprite.WorldSize;
        var floor = new SceneObject("Floor");
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var piece = new SceneObject("Tile");
                piece.Transform.LocalPosition = new Vector3(min.X + tile.X * (i + 0.5f), min.Y + tile.Y * (j + 0.5f), 5);
                piece.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
                var r = piece.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = -100;
                piece.SetParent(floor, worldPositionStays: false);
            }
        }
        floor.SetParent(arena, worldPositionStays: false);
    }

    private static void AddWall(SceneObject arena, string name, Vector2 centre, Vector2 size, bool decor)
    {
        var wall = new SceneObject(name) { Layer = BattleContent.WallLayer, Tag = "Wall" };
        wall.Transform.LocalPosition = new Vector3(centre, 0);
        var collider = wall.AddComponent<PolygonCollider>();
        var h = size / 2;
        // The corners are relative to the wall's own centre, since the object already carries the
        // position.
        collider.SetPoints(new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) });
        if (decor)
        {
            var sprite = ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "Wall");
            if (sprite != null)
            {
                // Bricks along the wall's length, each picture stretched across its thickness.
                var horizontal = size.X >= size.Y;
                var length = horizontal ? size.X : size.Y;
                var thickness = horizontal ? size.Y : size.X;
                var brick = sprite.WorldSize;
                // One scale serves both directions, so a brick keeps its proportions and its
                // length follows from the wall's thickness.
                var scale = thickness / brick.Y;
                var step = brick.X * scale;
                // Bricks are laid while their near edge is still inside the wall, so the last may
                // stick out past the end. With a length of 150 and a step of 8, 19 bricks are laid
                // and the last reaches 2 units beyond. The collider keeps the exact size.
                for (var s = -length / 2 + step / 2; s - step / 2 < length / 2; s += step)
                {
                    var piece = new SceneObject("Brick");
                    piece.Transform.LocalPosition = horizontal ? new Vector3(s, 0, 0) : new Vector3(0, s, 0);
                    piece.Transform.LocalAngle = horizontal ? 0 : 90;
                    piece.Transform.LocalScale = new Vector3(scale, scale, 1);
                    var r = piece.AddComponent<SpriteRenderer>();
                    r.Sprite = sprite;
                    r.SortingOrder = -50;
                    piece.SetParent(wall, worldPositionStays: false);
                }
            }
        }
        wall.SetParent(arena, worldPositionStays: false);
    }
}
