using System.Numerics;
using Game.Autoplay;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Game.Tests.Battle;

namespace TetherArena.Game.Tests.Autoplay;

/// <summary>The novice pilot's limits: it reacts late and knows only what is on the screen.</summary>
public class NoviceTacticsTests
{
    private const float Frame = 1f / 60f;

    private static (Vector2 Stick, bool Press) Decide(BattleBed bed, NoviceTactics novice) =>
        novice.Decide(bed.Player, PoolManager.Instance.RoleList, PoolManager.Instance.MonsterList, new Vector2(-60, -60), new Vector2(60, 60), Frame);

    [Fact]
    public void A_threat_that_appears_is_fled_from_only_a_reaction_later()
    {
        using var bed = new BattleBed();
        var novice = new NoviceTactics(new RandomSource(5));
        bed.Step(10);
        // Nothing in sight: the novice roams toward the middle, here to the right.
        for (var i = 0; i < 30; i++)
        {
            Decide(bed, novice);
            bed.Step();
        }
        var threat = bed.AddBot(new Vector2(7, 0), name: "Threat");
        threat.Enabled = false;
        threat.Level = 5;
        var fledAt = -1f;
        for (var i = 0; i < 40 && fledAt < 0; i++)
        {
            var (stick, _) = Decide(bed, novice);
            // Running from a fighter on its right is pushing the stick to the left.
            if (stick.X < -0.3f)
            {
                fledAt = (i + 1) * Frame;
            }
            bed.Step();
        }

        Assert.Equal("flee", novice.Mode);
        Assert.InRange(fledAt, 0.8f * novice.ReactionTime, 1.2f * novice.ReactionTime + 2 * Frame);
    }

    [Theory]
    [InlineData(15f, "fight")]
    [InlineData(70f, "roam")]
    public void A_weaker_fighter_is_gone_for_only_while_it_is_on_the_screen(float distance, string mode)
    {
        using var bed = new BattleBed(map: 90f);
        var novice = new NoviceTactics(new RandomSource(5));
        bed.Player.Level = 5;
        var quarry = bed.AddBot(new Vector2(distance, 0), name: "Quarry");
        quarry.Enabled = false;
        bed.Step(20);

        Decide(bed, novice);

        Assert.Equal(mode, novice.Mode);
    }
}
