using System.Numerics;
using Game.Battle;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;

namespace TetherArena.Game.Tests.Battle;

public class StrikeTests
{
    public enum Outcome
    {
        ExpPlusOne,
        LevelPlusOne,
    }

    /// <summary>
    /// The strike table: a weapon thrown into a fighter's body. The striker gains experience when
    /// the struck weapon is smaller, a level otherwise; the struck fighter is beaten unless its
    /// weapon is larger and it is above level 1, in which case it drops to half its level with
    /// no experience.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0f, false, Outcome.ExpPlusOne, true, 0)]
    [InlineData(3, 3, 0f, false, Outcome.LevelPlusOne, true, 0)]
    [InlineData(1, 1, 0.4f, false, Outcome.LevelPlusOne, true, 0)]
    [InlineData(2, 5, 0f, false, Outcome.LevelPlusOne, false, 2)]
    [InlineData(2, 3, 0f, false, Outcome.LevelPlusOne, false, 1)]
    [InlineData(5, 3, 0f, true, Outcome.ExpPlusOne, true, 0)]
    [InlineData(3, 3, 0f, true, Outcome.LevelPlusOne, true, 0)]
    [InlineData(2, 5, 0f, true, Outcome.LevelPlusOne, false, 2)]
    public void A_weapon_that_strikes_a_fighter_settles_the_clash_by_the_sizes_of_both_weapons(
        int strikerLevel, int struckLevel, float strikerVolumeOverride, bool struckIsPlayer, Outcome outcome, bool struckBeaten, int struckLevelAfter)
    {
        using var bed = new BattleBed();
        Role striker;
        Role struck;
        if (struckIsPlayer)
        {
            struck = bed.Player;
            striker = bed.AddBot(new Vector2(-30, 30), name: "Striker");
        }
        else
        {
            striker = bed.Player;
            struck = bed.AddBot(new Vector2(20, 0), name: "Struck");
        }
        // A bystander keeps the match going when the struck bot leaves.
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        striker.Level = strikerLevel;
        struck.Level = struckLevel;
        // Some experience to lose, short of the next level.
        struck.Exp = Math.Max(0, struck.FightingLevelData.exp - 1);
        if (strikerVolumeOverride > 0)
        {
            striker.Weapon.SetVolume(strikerVolumeOverride);
        }
        var strikerExp = striker.Exp;
        BattleBed.Fling(striker, struck);

        var settled = bed.RunUntil(() => striker.Exp != strikerExp || striker.Level != strikerLevel, 30);

        Assert.True(settled, "the weapon never struck");
        if (outcome == Outcome.ExpPlusOne)
        {
            Assert.Equal(strikerLevel, striker.Level);
            Assert.Equal(strikerExp + 1, striker.Exp);
        }
        else
        {
            Assert.Equal(strikerLevel + 1, striker.Level);
            Assert.Equal(strikerExp, striker.Exp);
        }
        bed.Step();
        var registered = PoolManager.Instance.RoleList.Contains(struck);
        Assert.Equal(!struckBeaten, registered);
        Assert.Equal(struckBeaten, !SceneObject.Exists(struck.SceneObject));
        Assert.Equal(struckBeaten, !PoolManager.Instance.WeaponList.Contains(struck.Weapon));
        if (!struckBeaten)
        {
            Assert.Equal(struckLevelAfter, struck.Level);
            Assert.Equal(0, struck.Exp);
            Assert.Equal(struck.FightingLevelData.volume, struck.Weapon.Volume);
        }
        Assert.Equal(struckIsPlayer && struckBeaten, bed.EndScreen is { HasShown: true });
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void A_bot_swinging_its_held_weapon_into_the_player_strikes_like_a_thrown_weapon()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(0, 6), name: "Swinger");
        bot.Level = 3;
        bot.Nature = 1;
        bed.Step(1);

        Assert.True(bed.RunUntil(() => bed.Player.IsBeaten, 60 * 10), "the swing never landed");
        Assert.Equal(0, bot.Statistics.Throws);
        Assert.True(bot.IsUnderArms);
        Assert.Equal(3, bot.Level);
        Assert.Equal(1, bot.Exp);
        Assert.Equal("Swinger", bed.Player.Statistics.BeatenBy);
        Assert.Equal(1, bot.Statistics.StrikesWon);
    }

    [Fact]
    public void The_players_defeat_runs_once_when_two_weapons_strike_in_the_same_step()
    {
        using var bed = new BattleBed();
        var left = bed.AddBot(new Vector2(-30, 30), name: "Left");
        var right = bed.AddBot(new Vector2(30, 30), name: "Right");
        bed.AddBot(new Vector2(40, -40), name: "Third");
        bed.Step(2);
        BattleBed.Fling(left, bed.Player, height: 0.3f);
        // The second weapon comes the same distance from the right.
        FlingFromTheRight(right, bed.Player, -0.3f);

        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        var view = bed.EndScreen!;
        var rank = view.Rank;
        var multiple = view.Multiple;
        bed.Step(10);

        Assert.Equal(1, bed.AwardLines);
        Assert.Equal(4, rank);
        Assert.Equal(rank, view.Rank);
        Assert.Equal(multiple, view.Multiple);
        Assert.False(bed.Host.Scenes.FindObjectOfType<GameView>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.True(bed.Player.IsBeaten);
        Assert.Contains(bed.Player.Statistics.BeatenBy, new[] { left.Name, right.Name });
        Assert.Equal(1, JingleCount(bed));
    }

    [Fact]
    public void A_fighter_struck_by_two_weapons_in_one_step_pays_both_strikers()
    {
        using var bed = new BattleBed();
        var left = bed.AddBot(new Vector2(-30, 30), name: "Left");
        var right = bed.AddBot(new Vector2(30, 30), name: "Right");
        var target = bed.AddBot(new Vector2(0, -20), name: "Target");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        target.Level = 3;
        left.Level = 5;
        right.Level = 5;
        BattleBed.Fling(left, target, height: 0.3f);
        // The second weapon comes the same distance from the right, so both contacts begin in one step.
        FlingFromTheRight(right, target, -0.3f);

        Assert.True(bed.RunUntil(() => Beaten(target), 30), "no weapon struck");
        bed.Step();

        // Smaller struck weapon: each striker gains one experience for the same beaten fighter.
        Assert.Equal((1, 1), (left.Statistics.StrikesWon, right.Statistics.StrikesWon));
        Assert.Equal((5, 1), (left.Level, left.Exp));
        Assert.Equal((5, 1), (right.Level, right.Exp));
        Assert.Contains(target.Statistics.BeatenBy, new[] { "Left", "Right" });
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void Two_level_1_fighters_that_strike_each_other_in_one_step_are_both_beaten()
    {
        using var bed = new BattleBed();
        var a = bed.AddBot(new Vector2(-20, 20), name: "A");
        var b = bed.AddBot(new Vector2(20, 20), name: "B");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        BattleBed.Fling(a, b);
        BattleBed.Fling(b, a);

        Assert.True(bed.RunUntil(() => Beaten(a) || Beaten(b), 30), "no weapon struck");
        bed.Step();

        // Each fighter's own rule heard of the strike it took, whatever the order of the reports
        // (the weapon of the one released first goes with it, so only the other striker is paid).
        Assert.Equal(1, a.Statistics.StrikesWon + b.Statistics.StrikesWon);
        Assert.True(Beaten(a) && Beaten(b), $"A beaten: {Beaten(a)}, B beaten: {Beaten(b)}");
        Assert.Equal(("B", "A"), (a.Statistics.BeatenBy, b.Statistics.BeatenBy));
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void A_strike_on_the_player_in_the_step_that_beats_the_last_bot_does_not_reopen_the_end_screen()
    {
        using var bed = new BattleBed();
        var last = bed.AddBot(new Vector2(20, 0), name: "Last");
        bed.Step(2);
        BattleBed.Fling(bed.Player, last);
        FlingFromTheRight(last, bed.Player, 0.4f);

        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        bed.Step(10);

        Assert.Equal(1, bed.AwardLines);
        Assert.Equal(1, JingleCount(bed));
        Assert.Empty(bed.Game.Errors);
    }

    /// <summary>Like <see cref="BattleBed.Fling"/>, from the right: the same distance, so both weapons arrive in the same step.</summary>
    private static void FlingFromTheRight(Role striker, Role target, float height)
    {
        striker.ThrowWeapon();
        var w = striker.Weapon;
        w.Rig2D.Rotation = -90;
        w.Rig2D.Position = target.Rig2D.Position + new Vector2(1.3f + 2.9f * w.Volume + 0.15f, height);
        w.Rig2D.Velocity = new Vector2(-30, 0);
    }

    private static bool Beaten(Role fighter) => !PoolManager.Instance.RoleList.Contains(fighter);

    private static int JingleCount(BattleBed bed)
    {
        var device = bed.Host.Module<AudioModule>().Recording!;
        return device.PlaysOf("Success").Count() + device.PlaysOf("Falure").Count();
    }
}
