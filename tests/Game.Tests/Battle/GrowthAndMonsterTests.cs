/*
 * Checks how battle hits turn into growth: a thrown weapon pays experience for monsters it passes
 * through, experience raises the fighter's level, and the level sets the weapon's size and camera
 * target. It also checks what a hit does to the monster, down to its return at a new place. Each
 * test builds its own BattleBed before touching the singletons, then either steps the match or
 * writes the Level, Exp and Hp properties directly and reads back what their setters made of the
 * value.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;
using TetherArena.Engine;

namespace TetherArena.Game.Tests.Battle;

public class GrowthAndMonsterTests
{
    /// <summary>
    /// Takes a monster from the pool and moves its parent object, not the monster's own, to z = -1.
    /// With hp left null the monster keeps the hit points it came with.
    /// </summary>
    private static Monster AddMonster(BattleBed bed, string id, Vector2 at, int? hp = null)
    {
        var m = PoolManager.Instance.GetMonster(id);
        m.SceneObject.Parent!.Transform.Position = new Vector3(at, -1);
        if (hp is { } h)
        {
            m.Hp = h;
        }
        return m;
    }

    [Fact]
    public void Each_monster_a_weapon_passes_through_pays_one_experience_and_the_level_up_grows_the_weapon()
    {
        using var bed = new BattleBed();
        var player = bed.Player;
        var ladder = FightingLevelDataStorage.Instance;
        var needed = ladder.GetDataByID("1").exp;
        // One monster more than the level needs, so the last hit must count toward the next level.
        // With needed = 3, four monsters stand at x = 8, 12, 16 and 20, all in the weapon's path.
        for (var i = 0; i < needed + 1; i++)
        {
            AddMonster(bed, "0004", new Vector2(8 + 4 * i, 0.4f), hp: 50);
        }
        bed.Step(2);
        var levels = new List<float>();
        player.LevelUpEvent += levels.Add;
        player.ThrowWeapon();
        var w = player.Weapon;
        w.Rig2D.Rotation = 90;
        w.Rig2D.Position = new Vector2(3, 0.4f);
        w.Rig2D.Velocity = new Vector2(25, 0);
        w.Rig2D.LinearDrag = 0;

        Assert.True(bed.RunUntil(() => player.Level == 2, 120));
        Assert.Equal(new[] { ladder.GetDataByID("2").volume }, levels);
        Assert.Equal(ladder.GetDataByID("2").volume, w.Volume);
        Assert.Equal(new Vector3(w.Volume), w.Transform.LocalScale);
        Assert.Equal(w.Volume * 15 + 15, w.TargetOrthographicSize);
        // The result is not asserted here, because the equality below fails with the actual
        // experience if the last monster is missed.
        bed.RunUntil(() => player.Exp == 1, 120);
        Assert.Equal(1, player.Exp);
        Assert.All(PoolManager.Instance.MonsterList, m => Assert.Equal(49, m.Hp));
    }

    [Fact]
    public void A_monster_emptied_of_hit_points_comes_back_elsewhere_with_a_new_size_and_full_hit_points()
    {
        using var bed = new BattleBed();
        var m = AddMonster(bed, "0002", new Vector2(10, 0.4f));
        bed.Step(2);
        // A single hit must now empty it. The label is read without a step in between, so the
        // setter itself has to refresh the text.
        m.Hp = 1;
        var before = m.SceneObject.Parent!.Transform.Position;
        var label = m.SceneObject.GetComponentInChildren<TetherArena.Engine.Rendering.TextLabel>()!;
        Assert.Equal("1", label.Text);
        var animator = m.GetComponent<TetherArena.Engine.Rendering.Animator>()!;

        bed.Player.ThrowWeapon();
        var w = bed.Player.Weapon;
        w.Rig2D.Rotation = 90;
        w.Rig2D.Position = new Vector2(5, 0.4f);
        w.Rig2D.Velocity = new Vector2(25, 0);

        Assert.True(bed.RunUntil(() => bed.Player.Statistics.MonsterHits == 1, 60));
        var after = m.SceneObject.Parent!.Transform.Position;
        Assert.NotEqual(before, after);
        Assert.Equal("BeHit", animator.CurrentState);
        var data = m.MonsterData;
        // One Rate sets both hit points and size, and the cast drops the fraction: a range of 10
        // to 20 at rate 0.55 gives 15.
        Assert.Equal((int)(data.minHP + (data.maxHP - data.minHP) * m.Rate), m.Hp);
        Assert.True(m.Hp >= 1);
        Assert.Equal(m.Hp.ToString(), label.Text);
        var s = data.minVolume + (data.maxVolume - data.minVolume) * m.Rate;
        Assert.Equal(new Vector3(s), m.SceneObject.Parent.Transform.LocalScale);
        Assert.InRange(after.X, -60, 60);
        Assert.Equal(-1, after.Z);
    }

    [Fact]
    public void A_weapon_resting_inside_a_monster_takes_one_hit_point_only()
    {
        using var bed = new BattleBed();
        var m = AddMonster(bed, "0004", new Vector2(0, -3f), hp: 10);
        bed.Step(30);
        // The player's weapon hangs through the monster below the player from the start.
        Assert.Equal(9, m.Hp);
        Assert.Equal(1, bed.Player.Statistics.MonsterHits);
    }

    [Fact]
    public void A_fighter_at_the_top_level_keeps_its_level_and_experience()
    {
        using var bed = new BattleBed();
        var max = int.Parse(FightingLevelDataStorage.Instance.MaxLevel);
        var p = bed.Player;
        p.Level = max;
        p.Exp = 5;
        Assert.Equal(0, p.Exp);
        // At the top level a lower level written directly is ignored, just as written experience
        // reads back as zero.
        p.Level = 2;
        Assert.Equal(max, p.Level);
    }

    [Fact]
    public void One_experience_write_raises_one_level_and_keeps_the_rest()
    {
        using var bed = new BattleBed();
        var p = bed.Player;
        var ladder = FightingLevelDataStorage.Instance;
        var one = ladder.GetDataByID("1").exp;
        var two = ladder.GetDataByID("2").exp;
        p.Exp = one + two + 1;
        Assert.Equal(2, p.Level);
        Assert.Equal(two + 1, p.Exp);
        // Not a no-op: the setter runs again on the remainder and can raise one more level. With
        // one = 3 and two = 5, writing 9 leaves level 2 and 6, and writing 6 back leaves level 3
        // and 1.
        p.Exp = p.Exp;
        Assert.Equal(3, p.Level);
        Assert.Equal(1, p.Exp);
    }
}
