using System.Numerics;

namespace Game.Battle;

/// <summary>The numbers the battle scene is built with: the map, the counts, the camera's follow rate.</summary>
public sealed class BattleSceneOptions
{
    /// <summary>Lower-left corner of the spawn rectangle.</summary>
    public Vector2 MapMin { get; init; } = new(-45, -45);

    /// <summary>Upper-right corner of the spawn rectangle.</summary>
    public Vector2 MapMax { get; init; } = new(45, 45);

    /// <summary>Room between the spawn rectangle and the inner face of the walls.</summary>
    public float WallMargin { get; init; } = 6f;

    public float WallThickness { get; init; } = 4f;

    public int MonsterCount { get; init; } = 100;

    public int AiRoleCount { get; init; } = 10;

    /// <summary>
    /// Seconds after a strike during which the same weapon touching the same fighter again is
    /// the same strike (a bounce), not a new one.
    /// </summary>
    public float StrikeRepeatTime { get; init; } = StrikeMemory.DefaultRepeatTime;

    public float CameraFollowRate { get; init; } = 0.5f;

    /// <summary>Whether the floor and wall pictures are laid (tests of the rules go without).</summary>
    public bool Decor { get; init; } = true;

    /// <summary>
    /// Where fighter templates stand, and so the player: in the open strip below the spawn
    /// rectangle, a little away from the monsters the bots make for first.
    /// </summary>
    public Vector2 PlayerStart => new((MapMin.X + MapMax.X) / 2, MapMin.Y - PlayerStartGap);

    public float PlayerStartGap { get; init; } = 12f;

    public static BattleSceneOptions Default { get; } = new();
}
