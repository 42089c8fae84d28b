/*
 * Follows the player's weapon through throw, flight, recall and catch on a battle bed. The tests
 * throw it through the player's own methods, then in two cases place the weapon body by hand so
 * the flight is known, and check speed, drag, events and statistics.
 */
using System.Numerics;
using Game.Battle;

namespace TetherArena.Game.Tests.Battle;

public class WeaponFlightTests
{
    [Fact]
    public void A_recalled_weapon_starts_at_zero_speed_for_two_steps_then_speeds_up_to_twice_the_fighters_velocity()
    {
        using var bed = new BattleBed();
        var p = bed.Player;
        bed.Step(2);
        p.ThrowWeapon();
        var w = p.Weapon;
        // The weapon is set far off and at rest, so any speed measured later comes from the
        // recall.
        w.Rig2D.Position = new Vector2(40, 0);
        w.Rig2D.Velocity = Vector2.Zero;
        w.Rig2D.AngularVelocity = 0;
        p.WeaponComeBack();
        Assert.True(p.IsCallWeapon);
        Assert.Equal(0.01f, w.Rig2D.LinearDrag);

        var speeds = new List<float>();
        var cap = p.RoleData.velocity * 2;
        var step = bed.Host.Time.FixedStepCount;
        while (speeds.Count < 400 && !p.IsUnderArms)
        {
            bed.Step();
            // A speed is sampled only when the fixed step count has moved, so no physics step is
            // recorded twice.
            if (bed.Host.Time.FixedStepCount != step)
            {
                step = bed.Host.Time.FixedStepCount;
                speeds.Add(w.Rig2D.Velocity.Length());
            }
        }

        Assert.Equal(0f, speeds[0], 3);
        Assert.Equal(0f, speeds[1], 3);
        Assert.True(speeds[2] > 0);
        // Each step adds 2% of the cap: at a fighter velocity of 10 the cap is 20 and the gain
        // 0.4.
        Assert.Equal(cap * 0.02f, speeds[3] - speeds[2], 2);
        // The speed may pass the cap by one step's gain, plus a little for rounding.
        Assert.All(speeds, s => Assert.True(s <= cap + cap * 0.02f + 0.01f));
        Assert.True(p.IsUnderArms, "the weapon was never caught");
        Assert.False(p.IsCallWeapon);
        Assert.Equal(1, p.Statistics.Catches);
    }

    [Fact]
    public void A_thrown_weapon_that_is_not_called_back_is_not_caught_by_its_owner()
    {
        using var bed = new BattleBed();
        var p = bed.Player;
        bed.Step(2);
        p.ThrowWeapon();
        var w = p.Weapon;
        w.Rig2D.Rotation = 90;
        // The start lies just left of the owner, set back further for a larger weapon, and the
        // flight leads into the owner's body.
        w.Rig2D.Position = new Vector2(-1.3f - 2.9f * w.Volume - 0.2f, 0.3f);
        w.Rig2D.Velocity = new Vector2(20, 0);
        bed.Step(30);

        Assert.False(p.IsUnderArms);
        Assert.Equal(0, p.Statistics.Catches);
    }

    [Fact]
    public void Throwing_a_flying_weapon_or_recalling_a_held_one_changes_nothing()
    {
        using var bed = new BattleBed();
        var p = bed.Player;
        bed.Step(2);
        var broadcasts = 0;
        global::Game.Framework.EventCenter.AddListener("PLAYER_WEAPON_STATE_CHANGE", () => broadcasts++);
        p.WeaponComeBack();
        Assert.True(p.IsUnderArms);
        Assert.False(p.IsCallWeapon);
        p.ThrowWeapon();
        // The throw is the one call so far that changed the state; the recall of a held weapon
        // sent nothing.
        Assert.Equal(1, broadcasts);
        Assert.Equal(0.5f, p.Weapon.Rig2D.LinearDrag);
        p.ThrowWeapon();
        p.WeaponComeBack();
        p.WeaponComeBack();
        // A recall that works sends no event of this kind either, so the count stays at 1 while
        // Recalls goes up once.
        Assert.Equal(1, broadcasts);
        Assert.Equal(1, p.Statistics.Throws);
        Assert.Equal(1, p.Statistics.Recalls);
    }
}
