using System.Numerics;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.Physics;

namespace TetherArena.Game.Tests.Battle;

/// <summary>
/// One touch, one strike: a weapon that bounces off a fighter and touches it again within the
/// repeat window costs the fighter one halving, not several; hits further apart each count.
/// </summary>
public class OneTouchTests
{
    /// <summary>Counts the contacts the physics begins between one weapon and fighters' bodies.</summary>
    private sealed class TouchCounter : Component, ICollisionHandler
    {
        public List<double> Begins { get; } = new();

        public void OnCollisionBegin(Collision c)
        {
            if (c.Object.Tag == "Player")
            {
                Begins.Add(Host.Time.FixedTime);
            }
        }

        public void OnCollisionStay(Collision c)
        {
        }

        public void OnCollisionEnd(Collision c)
        {
        }
    }

    /// <summary>
    /// A bot carried into the player at full speed swings its club into the player's body; the
    /// strike bounces the club off, the bot's own motion carries it back into the body a few
    /// steps later, and the physics reports that as a second contact.
    /// </summary>
    [Fact]
    public void A_swing_that_bounces_and_touches_again_strikes_once()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(-8, 0), name: "Swinger");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        // The test steers the bot: straight at the player with a turn, so the spear swings in.
        bot.Enabled = false;
        bot.Level = 3;
        bed.Player.Level = 17;
        var touches = bot.Weapon.SceneObject.AddComponent<TouchCounter>();
        // Watched for 0.45 s after the first touch: inside the repeat window.
        for (var i = 0; i < 180 && (touches.Begins.Count == 0 || bed.Host.Time.FixedTime < touches.Begins[0] + 0.45); i++)
        {
            var d = bed.Player.Rig2D.Position - bot.Rig2D.Position;
            bot.Rig2D.Velocity = Vector2.Normalize(d + new Vector2(-d.Y, d.X) * 0.6f) * 30f;
            bed.Step();
        }

        Assert.True(touches.Begins.Count >= 2, $"the bounce did not touch again ({touches.Begins.Count} touches)");
        Assert.Equal(8, bed.Player.Level);
        Assert.Equal(4, bot.Level);
        Assert.Equal(1, bot.Statistics.StrikesWon);
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void Two_throws_a_second_apart_strike_twice()
    {
        using var bed = new BattleBed();
        var striker = bed.AddBot(new Vector2(-30, 30), name: "Striker");
        var struck = bed.Player;
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        // The striker's own steering stays out of it: the test throws for it.
        striker.Enabled = false;
        bed.Step(2);
        striker.Level = 2;
        struck.Level = 13;

        BattleBed.Place(struck, Vector2.Zero);
        BattleBed.Fling(striker, struck);
        Assert.True(bed.RunUntil(() => striker.Level == 3, 30), "the first throw never struck");
        bed.Step(60);
        // From the other side, where the player's own weapon does not hang in the way.
        BattleBed.Place(struck, Vector2.Zero);
        BattleBed.Fling(striker, struck, fromRight: true);
        Assert.True(bed.RunUntil(() => striker.Level == 4, 30), "the second throw never struck");
        bed.Step();

        Assert.Equal(3, struck.Level);
        Assert.Equal(2, striker.Statistics.StrikesWon);
        Assert.Empty(bed.Game.Errors);
    }
}
