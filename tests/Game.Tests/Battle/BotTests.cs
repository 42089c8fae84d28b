using System.Numerics;
using Game.Battle;
using Game.Data;
using TetherArena.Engine;

namespace TetherArena.Game.Tests.Battle;

public class BotTests
{
    [Fact]
    public void A_bot_with_a_small_weapon_hunts_the_monster_its_sweep_finds_and_steers_toward_it()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var monster = PoolManager.Instance.GetMonster("0004");
        monster.SceneObject.Parent!.Transform.Position = new Vector3(-40, 40, -1);
        monster.Hp = 100;
        bed.Step(2);
        // Far from the player, so that the close-range check stays quiet.
        var bot = bed.AddBot(new Vector2(-40, 0), name: "Hunter");
        // A bot whose swing has no sideways sense drags its weapon straight behind it and stalls.
        bot.RotationDir = 1;
        bed.Step(1);
        // One search from the bot's spot sweeps a circle of radius 100: the only monster is found
        // whatever the direction drawn.
        Assert.True(bot.Weapon.Volume < 1);
        Assert.Equal(monster.Transform, bot.Target);
        Assert.Equal(1, bot.Attack);
        var start = Vector2.Distance(bot.Rig2D.Position, new Vector2(-40, 40));
        bed.Step(60);
        Assert.True(Vector2.Distance(bot.Rig2D.Position, new Vector2(-40, 40)) < start - 10);
        Assert.True(bed.RunUntil(() => monster.Hp < 100, 60 * 10), "the bot never reached the monster");
        Assert.True(bot.Exp > 0 || bot.Level > 1);
    }

    [Fact]
    public void A_bot_that_meets_a_stronger_fighter_at_close_range_flees_unless_it_is_reckless()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        bed.Player.Level = 6;
        var bot = bed.AddBot(new Vector2(5, 0), name: "Timid");
        bot.Nature = 0;
        bed.Step(1);
        Assert.Equal(bed.Player.Transform, bot.Target);
        Assert.Equal(-1, bot.Attack);
        Assert.True(bot.HasCountdown);
        var before = Vector2.Distance(bot.Rig2D.Position, Vector2.Zero);
        bed.Step(10);
        Assert.True(Vector2.Distance(bot.Rig2D.Position, Vector2.Zero) > before);

        var brave = bed.AddBot(new Vector2(-5, 0), name: "Brave");
        brave.Nature = 1;
        bed.Step(1);
        Assert.Equal(1, brave.Attack);
    }

    [Fact]
    public void A_grown_bot_searches_fighters_too_and_throws_toward_its_target_then_recalls_and_catches()
    {
        using var bed = new BattleBed(map: 80);
        bed.Step(2);
        var monster = PoolManager.Instance.GetMonster("0004");
        monster.SceneObject.Parent!.Transform.Position = new Vector3(-60, -25, -1);
        monster.Hp = 1000;
        bed.Step(2);
        var bot = bed.AddBot(new Vector2(-60, -60), name: "Grown");
        bot.Level = 5;
        bot.RotationDir = -1;
        Assert.True(bot.Weapon.Volume >= 1);
        bed.Step(2);
        bot.SearchTarget();
        // Fighters and monsters are searched now; the monster is the nearest in the sweep.
        Assert.Equal(monster.Transform, bot.Target);
        Assert.True(bot.HasCountdown);

        var thrown = bed.RunUntil(() => bot.Statistics.Throws > 0, 60 * 20);
        Assert.True(thrown, "the bot never threw");
        var recalled = bed.RunUntil(() => bot.Statistics.Recalls > 0, 60 * 20);
        Assert.True(recalled, "the bot never recalled");
        Assert.True(bed.RunUntil(() => bot.Statistics.Catches > 0, 60 * 30), "the weapon never came home");
        Assert.True(bot.IsUnderArms);
    }

    // A bot's follow timers are kept and serve again: each must start as the first did. The
    // monster it follows leaves, far out of reach (the bot searches again at once, then every
    // second while it finds nothing), and comes back (the next search finds it), again and again.
    [Fact]
    public void A_bot_keeps_searching_again_through_many_follow_timers()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var monster = PoolManager.Instance.GetMonster("0004");
        var home = monster.SceneObject.Parent!.Transform;
        home.Position = new Vector3(-40, 40, -1);
        monster.Hp = 100000;
        bed.Step(2);
        var bot = bed.AddBot(new Vector2(-40, 0), name: "Seeker");
        bot.RotationDir = 1;
        bed.Step(1);
        Assert.Equal(monster.Transform, bot.Target);
        for (var round = 0; round < 6; round++)
        {
            home.Position = new Vector3(-400, 400, -1);
            Assert.True(bed.RunUntil(() => bot.Target == null, 10), $"round {round}: the bot did not search again when its target left");
            bed.Step(60 * 2);
            Assert.Null(bot.Target);
            home.Position = bot.Transform.Position + new Vector3(0, 30, 0);
            Assert.True(bed.RunUntil(() => bot.Target == monster.Transform, 60 * 2), $"round {round}: the bot stopped searching");
        }
    }

    [Fact]
    public void A_bot_label_shows_its_level_and_name()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(30, 30), name: "Ann");
        Assert.Equal("Lv.1 Ann", bot.text!.Text);
        bot.Level = 4;
        Assert.Equal("Lv.4 Ann", bot.text.Text);
    }
}
