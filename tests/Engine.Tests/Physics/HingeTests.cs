/*
 * Checks that a HingeJoint keeps a weapon pinned to a fighter and controls whether the two may
 * touch. Arm builds the usual pair, with the weapon's top pinned at the fighter's centre, and Grip
 * works out where that top is now, so a small distance between Grip and the fighter means that the
 * pin holds. The tests then release, reattach, rescale, swap or destroy parts of the pair, or
 * limit its swing, and step the world to see the effect. The two bodies overlap from the start, so
 * contact reports between them show whether the hinge is suppressing that contact.
 */
using System.Numerics;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

public class HingeTests
{
    /// <summary>A fighter holding a weapon that hangs below it on a hinge at the weapon's grip (its top).</summary>
    private static (Rigidbody Fighter, Rigidbody Weapon, HingeJoint Hinge, ContactLog FighterLog, ContactLog WeaponLog) Arm(PhysicsFixture f, float weaponLength = 6)
    {
        var fighter = f.Body("Fighter", new Vector2(0, 0), 3, 3, layer: 8);
        fighter.Mass = 5;
        // The centre sits half a length below the fighter's: for length 6 it is at (0, -3) and the
        // top at (0, 0).
        var weapon = f.Body("Weapon", new Vector2(0, -weaponLength / 2), 0.6f, weaponLength, layer: 9);
        weapon.UseAutoMass = true;
        weapon.ContinuousCollision = true;
        var hinge = fighter.SceneObject.AddComponent<HingeJoint>();
        // Turned off so that the connected anchor is the one given below and not one worked out
        // from the bodies' places.
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.Anchor = Vector2.Zero;
        // This is in the weapon's own space: (0, 3) from a centre at (0, -3) is the world point
        // (0, 0), the same as the fighter's anchor. The joint starts closed, with no gap to pull
        // shut.
        hinge.ConnectedAnchor = new Vector2(0, weaponLength / 2);
        hinge.ConnectedBody = weapon;
        return (fighter, weapon, hinge, fighter.SceneObject.AddComponent<ContactLog>(), weapon.SceneObject.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Turns the grip's offset by the weapon's rotation and adds it to the centre. Scale is not
    /// applied, so the caller passes the length as it is in the world, such as 12 for a weapon of 6
    /// grown to double size.
    /// </summary>
    private static Vector2 Grip(Rigidbody weapon, float weaponLength = 6) =>
        weapon.Position + Transform.Rotate(new Vector2(0, weaponLength / 2), weapon.Rotation);

    [Fact]
    public void A_hinged_weapon_swings_after_its_fighter_and_stays_on_the_pin()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, fighterLog, _) = Arm(f);
        f.StepPhysics(1);
        Assert.True(hinge.IsActive);
        Assert.Equal(0f, weapon.Rotation, 2);

        var maxSwing = 0f;
        for (var i = 0; i < 100; i++)
        {
            // Set again each step because the weapon drags on the fighter through the pin. At 8
            // units a second, 100 steps of 0.02 s cover 16 units, the distance checked below.
            fighter.Velocity = new Vector2(8, 0);
            f.StepPhysics(1);
            maxSwing = MathF.Max(maxSwing, MathF.Abs(weapon.Rotation));
            // Checked at each step, since a pin that slipped and recovered would pass a check made
            // only at the end.
            Assert.True(Vector2.Distance(Grip(weapon), fighter.Position) < 0.1f, $"off the pin at step {i}");
        }
        Assert.True(maxSwing > 20f, $"swing {maxSwing}");
        Assert.Equal(16f, fighter.Position.X, 0);
        Assert.Equal(0, fighterLog.Count("begin"));
    }

    [Fact]
    public void A_held_weapon_never_touches_its_fighter_and_a_released_one_does()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, fighterLog, weaponLog) = Arm(f);
        // The weapon overlaps the fighter's body from the start (its grip is at the fighter's centre).
        f.StepPhysics(5);
        Assert.Equal(0, fighterLog.Count("begin"));
        Assert.Equal(0, weaponLog.Count("begin"));

        hinge.Enabled = false;
        // The hinge must be off as soon as it is disabled, before any step runs.
        Assert.False(hinge.IsActive);
        // Both are stopped so that they still overlap when the next step looks for contacts.
        weapon.Velocity = Vector2.Zero;
        fighter.Velocity = Vector2.Zero;
        f.StepPhysics(3);
        Assert.Equal(1, fighterLog.Count("begin Weapon"));
        Assert.Equal(1, weaponLog.Count("begin Fighter"));

        // Put back on the hinge, the two stop touching again.
        weapon.Position = new Vector2(0, -3);
        weapon.Rotation = 0;
        hinge.Enabled = true;
        Assert.True(hinge.IsActive);
        f.StepPhysics(3);
        Assert.Equal(1, fighterLog.Count("end Weapon"));
        // The count stays at 1, so attaching the weapon again ended the old contact without
        // beginning another.
        Assert.Equal(1, fighterLog.Count("begin Weapon"));
    }

    [Fact]
    public void A_thrown_weapon_flies_free_and_can_strike_its_own_fighter_on_the_way_back()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, fighterLog, _) = Arm(f);
        f.StepPhysics(1);
        hinge.Enabled = false;
        // Undisturbed, this covers 0.6 units a step, or 15 in 25 steps. The return at 40 covers up
        // to 20, enough to reach the fighter again.
        weapon.Velocity = new Vector2(0, -30);
        f.StepPhysics(25);
        Assert.True(Vector2.Distance(Grip(weapon), fighter.Position) > 5f);
        // It overlapped the fighter when let go, so that contact began and ended on the way out.
        Assert.Equal(1, fighterLog.Count("end Weapon"));
        // The number of begins so far is taken as a base, so only the strike on the way back is
        // counted.
        var before = fighterLog.Count("begin Weapon");
        weapon.Velocity = new Vector2(0, 40);
        f.StepPhysics(25);
        Assert.Equal(before + 1, fighterLog.Count("begin Weapon"));
    }

    [Fact]
    public void Changing_the_connected_body_moves_the_hinge_to_the_new_weapon()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, _, _) = Arm(f);
        var other = f.Body("Other", new Vector2(20, -3), 0.6f, 6, layer: 9);
        f.StepPhysics(1);
        // The new weapon starts 20 units to the side, so the joint has to draw it in; the 30 steps
        // give it time.
        hinge.ConnectedBody = other;
        f.StepPhysics(30);
        Assert.True(Vector2.Distance(Grip(other), fighter.Position) < 0.1f);
        // The old weapon must now be free: 20 steps at 5 units a second take it about 2 units
        // left, past the -1 checked below.
        weapon.Velocity = new Vector2(-5, 0);
        f.StepPhysics(20);
        Assert.True(weapon.Position.X < -1f);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_grown_weapon_keeps_its_grip_on_the_pin()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, _, _, _) = Arm(f);
        f.StepPhysics(1);
        // Growing about its centre puts the weapon's top 6 units above the centre instead of 3, so
        // it starts 3 units off the pin. The anchor has to scale with the weapon, and the steps
        // give the joint time to close the gap.
        weapon.Transform.LocalScale = new Vector3(2, 2, 2);
        f.StepPhysics(60);
        Assert.True(Vector2.Distance(Grip(weapon, 12), fighter.Position) < 0.1f, $"grip at {Grip(weapon, 12)}");
    }

    [Fact]
    public void A_destroyed_weapon_takes_its_hinge_out_and_the_fighter_moves_on_alone()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, _, _) = Arm(f);
        f.StepPhysics(1);
        f.Host.Destroy(weapon.SceneObject);
        f.StepPhysics(2);
        // The hinge component sits on the fighter and outlives the weapon, but without a connected
        // body it must no longer be active.
        Assert.False(hinge.IsActive);
        fighter.Velocity = new Vector2(3, 0);
        f.StepPhysics(10);
        Assert.True(fighter.Position.X > 0.5f);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void Letting_go_of_or_growing_a_weapon_inside_a_monster_does_not_end_and_begin_that_contact_again()
    {
        using var f = new PhysicsFixture();
        var (_, weapon, hinge, _, weaponLog) = Arm(f);
        // The monster spans -6.5 to -3.5 in y and the weapon reaches down to -6, so they overlap
        // from the first step.
        f.Shape("Monster", new Vector2(0, -5), 3, 3, layer: 10, trigger: true);
        f.StepPhysics(3);
        Assert.Equal(1, weaponLog.Count("trigger-begin Monster"));
        hinge.Enabled = false;
        // Stopped so that the released weapon does not drift out of the monster and end the
        // contact for a real reason.
        weapon.Velocity = Vector2.Zero;
        f.StepPhysics(5);
        hinge.Enabled = true;
        f.StepPhysics(5);
        // Growing rebuilds the weapon's shape; the contact goes on.
        weapon.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        f.StepPhysics(5);
        Assert.Equal(1, weaponLog.Count("trigger-begin Monster"));
        Assert.Equal(0, weaponLog.Count("trigger-end Monster"));
        // The world runs 3 + 5 + 5 + 5 = 18 steps; one reports the begin, which leaves 17 for
        // stays.
        Assert.True(weaponLog.Count("trigger-stay Monster") >= 17);
    }

    [Fact]
    public void Hinge_limits_bound_the_swing()
    {
        using var f = new PhysicsFixture();
        var (fighter, weapon, hinge, _, _) = Arm(f);
        hinge.UseLimits = true;
        hinge.LowerAngle = -30;
        hinge.UpperAngle = 30;
        f.StepPhysics(1);
        var maxSwing = 0f;
        for (var i = 0; i < 100; i++)
        {
            // Fifty steps to the right and fifty to the left, so that the weapon is thrown towards
            // both limits.
            fighter.Velocity = new Vector2(i < 50 ? 15 : -15, 0);
            f.StepPhysics(1);
            maxSwing = MathF.Max(maxSwing, MathF.Abs(hinge.JointAngle));
        }
        // The solver lets a hard swing pass a limit by a few degrees before pulling it back.
        Assert.InRange(maxSwing, 20f, 36f);
        // Fixes the sign of the joint angle: the connected body's rotation minus that of the
        // hinge's owner.
        Assert.Equal(hinge.JointAngle, weapon.Rotation - fighter.Rotation, 2);
    }
}
