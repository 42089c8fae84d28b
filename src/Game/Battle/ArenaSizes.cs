using Game.Memory;

namespace Game.Battle;

/// <summary>
/// What each <see cref="ArenaSize"/> makes of the normal match (the battle's settings file):
/// the map's sides, the monster and bot counts, and the share of the award it pays.
/// </summary>
/// <remarks>
/// The counts grow with the map's area, so a fighter meets monsters and bots as often as in a
/// normal match; the spawn distances stay as they are (they are about reach and a moment to look
/// around, not about the map). A match with fewer bots than the normal one is quicker to win,
/// so it pays a smaller share of the award: a small arena must not pay more per minute than the
/// normal one (see <see cref="ShareOfAward"/>). A larger arena pays the normal rule (ranked among its own bots), no more: a
/// longer match is the player's choice of fun, not a better wage.
/// </remarks>
public static class ArenaSizes
{
    /// <summary>How many times the normal map's width and height the arena's are.</summary>
    public static float SideScale(ArenaSize size) => size switch
    {
        ArenaSize.Small => 0.7f,
        ArenaSize.Large => 1.4f,
        ArenaSize.Huge => 2f,
        _ => 1f,
    };

    /// <summary>How many times the normal counts the arena holds (about the area's ratio).</summary>
    public static float CountScale(ArenaSize size) => size switch
    {
        ArenaSize.Small => 0.5f,
        ArenaSize.Large => 2f,
        ArenaSize.Huge => 4f,
        _ => 1f,
    };

    /// <summary>
    /// <paramref name="normal"/> (the settings file's match) made into the arena
    /// <paramref name="size"/>: the map scaled around its centre, the counts scaled and rounded
    /// (a count above 0 stays at least 1). <see cref="ArenaSize.Normal"/> returns the options unchanged.
    /// </summary>
    public static BattleSceneOptions Apply(BattleSceneOptions normal, ArenaSize size)
    {
        if (size == ArenaSize.Normal || !Enum.IsDefined(size))
        {
            return normal with { Arena = ArenaSize.Normal, NormalAiRoleCount = normal.AiRoleCount };
        }
        var side = SideScale(size);
        var map = (normal.MapMax - normal.MapMin) * side;
        return normal.WithOverrides(Scaled(normal.MonsterCount, size), Scaled(normal.AiRoleCount, size), map) with
        {
            Arena = size,
            NormalAiRoleCount = normal.AiRoleCount,
        };
    }

    private static int Scaled(int count, ArenaSize size)
    {
        if (count <= 0)
        {
            return count;
        }
        var scaled = (int)MathF.Round(count * CountScale(size), MidpointRounding.AwayFromZero);
        return Math.Clamp(scaled, 1, BattleSceneSettings.MaxCount);
    }

    /// <summary>
    /// The award of a match with <paramref name="bots"/> bots where the normal match has
    /// <paramref name="normalBots"/>: the rank rule's award <paramref name="rankAward"/>, times
    /// (bots ÷ normal bots)² when there are fewer (truncated), else unchanged.
    /// </summary>
    /// <remarks>
    /// Squared, because fewer bots make a match both shorter and easier to win: with half the
    /// bots the autoplaying pilot won 17 of 20 matches instead of 11 in less than half the time,
    /// and a plain half share paid as much per minute as the normal match (docs/custom-match.md).
    /// </remarks>
    public static int ShareOfAward(int rankAward, int bots, int normalBots)
    {
        if (bots >= normalBots || normalBots <= 0)
        {
            return rankAward;
        }
        var b = (long)Math.Max(bots, 0);
        return (int)(rankAward * b * b / ((long)normalBots * normalBots));
    }

    /// <summary>The size after <paramref name="size"/> in the lobby's round (Huge goes back to Small).</summary>
    public static ArenaSize Next(ArenaSize size)
    {
        var list = ArenaSizeNames.All;
        var i = Math.Max(0, IndexOf(size));
        return list[(i + 1) % list.Count];
    }

    private static int IndexOf(ArenaSize size)
    {
        for (var i = 0; i < ArenaSizeNames.All.Count; i++)
        {
            if (ArenaSizeNames.All[i] == size)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The text id of the size's name in the lobby and the battle ("341" to "344").</summary>
    public static string NameTextId(ArenaSize size) => size switch
    {
        ArenaSize.Small => "341",
        ArenaSize.Large => "343",
        ArenaSize.Huge => "344",
        _ => "342",
    };
}
