using System.Numerics;
using Game.Memory;

namespace Game.Battle;

/// <summary>
/// The numbers the battle scene is built with: the map, the counts, the spawn distances, the
/// camera's follow rate. The game reads them from the battle's settings file
/// (<see cref="BattleSceneSettings"/>); tests and benchmarks build their own.
/// </summary>
public sealed record BattleSceneOptions
{
    /// <summary>Lower-left corner of the spawn rectangle.</summary>
    public Vector2 MapMin { get; init; } = new(-65, -65);

    /// <summary>Upper-right corner of the spawn rectangle.</summary>
    public Vector2 MapMax { get; init; } = new(65, 65);

    /// <summary>Room between the spawn rectangle and the inner face of the walls.</summary>
    public float WallMargin { get; init; } = 6f;

    public float WallThickness { get; init; } = 4f;

    public int MonsterCount { get; init; } = 100;

    public int AiRoleCount { get; init; } = 10;

    /// <summary>The arena the player chose; anything but <see cref="ArenaSize.Normal"/> is a custom match.</summary>
    public ArenaSize Arena { get; init; } = ArenaSize.Normal;

    /// <summary>The bots of the normal match this one was made from: a custom match with fewer pays a share of the award.</summary>
    public int NormalAiRoleCount { get; init; } = 10;

    /// <summary>
    /// Seconds after a strike during which the same weapon touching the same fighter again is
    /// the same strike (a bounce), not a new one.
    /// </summary>
    public float StrikeRepeatTime { get; init; } = StrikeMemory.DefaultRepeatTime;

    public float CameraFollowRate { get; init; } = 0.5f;

    /// <summary>How far apart two bots start at least (two level-1 fighters that touch beat each other at once).</summary>
    public float SpawnClearance { get; init; } = 14f;

    /// <summary>How far from the player a bot starts at least, so the player has a moment to look around.</summary>
    public float PlayerClearance { get; init; } = 90f;

    /// <summary>Whether the floor and wall pictures are laid (tests of the rules go without).</summary>
    public bool Decor { get; init; } = true;

    /// <summary>
    /// Where fighter templates stand, and so the player: in the open strip below the spawn
    /// rectangle, a little away from the monsters the bots make for first.
    /// </summary>
    public Vector2 PlayerStart => new((MapMin.X + MapMax.X) / 2, MapMin.Y - PlayerStartGap);

    public float PlayerStartGap { get; init; } = 40f;

    /// <summary>
    /// Where the bots are made before they are moved to their spots, and so where their first
    /// look for a target is made from: the middle of the spawn rectangle's far edge.
    /// </summary>
    public Vector2 BotStart => new((MapMin.X + MapMax.X) / 2, MapMax.Y);

    public static BattleSceneOptions Default { get; } = new();

    /// <summary>
    /// These options with a run's own counts and map size where given (null keeps the value);
    /// a new map size keeps the rectangle's centre.
    /// </summary>
    public BattleSceneOptions WithOverrides(int? monsters, int? bots, Vector2? mapSize)
    {
        var result = this with
        {
            MonsterCount = monsters ?? MonsterCount,
            AiRoleCount = bots ?? AiRoleCount,
        };
        if (mapSize is { } size)
        {
            var centre = (MapMin + MapMax) / 2;
            result = result with { MapMin = centre - size / 2, MapMax = centre + size / 2 };
        }
        return result;
    }
}
