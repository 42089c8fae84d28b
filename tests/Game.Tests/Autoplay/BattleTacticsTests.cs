using System.Numerics;
using Game.Autoplay;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Game.Tests.Battle;

namespace TetherArena.Game.Tests.Autoplay;

/// <summary>The pilot's choices in the arena where the walls are not the map's rectangle.</summary>
public class BattleTacticsTests
{
    private const float Frame = 1f / 60f;

    // The map is -30..30; the walls enclose the start's bay 40 below it, where a fleeing bot
    // can wait. A pilot that keeps off the map's edge never reaches it.
    [Theory]
    [InlineData(-66f)]
    [InlineData(-40f)]
    public void A_fighter_gone_for_beyond_the_map_s_edge_is_followed_there(float below)
    {
        using var bed = new BattleBed(map: 80f);
        var tactics = new BattleTactics(new RandomSource(3)) { Bold = true };
        bed.Player.Level = 9;
        BattleBed.Place(bed.Player, new Vector2(0, -31));
        var quarry = bed.AddBot(new Vector2(0, below), name: "Hiding");
        quarry.Enabled = false;
        bed.Step(5);

        var (stick, _) = tactics.Decide(bed.Player, PoolManager.Instance.RoleList, PoolManager.Instance.MonsterList, new Vector2(-30, -30), new Vector2(30, 30), Frame);

        Assert.Equal("fight", tactics.Mode);
        Assert.True(stick.Y < -0.5f, $"the stick {stick} should point down to the fighter at y = {below}");
    }
}
