/*
 * Checks which contact and trigger reports the physics world sends, to whom and how often, and
 * what follows when a handler destroys, disables or throws. A typical test builds a world with
 * PhysicsFixture, puts a ContactLog on the objects, runs one step at rest, then sets a velocity
 * and steps on. It ends by reading the logged events, which carry the other object's name, so the
 * two sides of one contact can be compared. A speed of 10 covers 0.2 units a step, and the step
 * counts and distances rest on that. The last test needs no world: it asks StayHearing about
 * component types, with the small nested components as its cases.
 */
using System.Numerics;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_reports_begin_once_stay_while_inside_and_end_once_on_both_sides()
    {
        using var f = new PhysicsFixture();
        var monster = f.Shape("Monster", new Vector2(5, 0), 2, 2, layer: 10, trigger: true);
        var monsterLog = monster.SceneObject.AddComponent<ContactLog>();
        var weapon = f.Body("Weapon", new Vector2(0, 0), 0.5f, 0.5f, layer: 9);
        var weaponLog = weapon.SceneObject.AddComponent<ContactLog>();
        f.StepPhysics(1);
        weapon.Velocity = new Vector2(10, 0);
        // The weapon's half width is 0.25 and the trigger spans 4 to 6 in x, so they overlap while
        // the weapon's centre is between 3.75 and 6.25. At 0.2 units a step that is roughly steps
        // 19 to 31, so 100 steps carry it well out the far side.
        f.StepPhysics(100);

        foreach (var (log, other) in new[] { (monsterLog, "Weapon"), (weaponLog, "Monster") })
        {
            // With begin as the first event, end as the last and one of each, every stay must lie
            // between them.
            Assert.Equal("trigger-begin " + other, log.Events[0]);
            Assert.Equal("trigger-end " + other, log.Events[^1]);
            Assert.Equal(1, log.Count("trigger-begin"));
            Assert.Equal(1, log.Count("trigger-end"));
            // About 2.5 units inside at 0.2 units a step.
            Assert.InRange(log.Count("trigger-stay"), 10, 15);
            // Count matches the start of an event, so "begin" does not match "trigger-begin". Zero
            // here means that no solid contact was reported.
            Assert.Equal(0, log.Count("begin"));
        }
        // An unchanged speed shows that the trigger neither pushed nor slowed the body.
        Assert.Equal(10f, weapon.Velocity.X, 3);
    }

    [Fact]
    public void A_solid_contact_begins_once_stays_while_pressed_and_ends_once_when_pulled_away()
    {
        using var f = new PhysicsFixture();
        var wall = f.Shape("Wall", new Vector2(3, 0), 1, 10, layer: 3);
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var fighter = f.Body("Fighter", new Vector2(0, 0), 1, 1, layer: 8);
        var log = fighter.SceneObject.AddComponent<ContactLog>();
        f.StepPhysics(1);
        // The speed is set again before each step because the wall takes it away. The faces are 2
        // units apart (0.5 to 2.5) and a step covers 0.1, so about 20 steps go on the approach and
        // about 20 on pressing, enough for more than 10 stays.
        for (var i = 0; i < 40; i++)
        {
            fighter.Velocity = new Vector2(5, 0);
            f.StepPhysics(1);
        }
        Assert.Equal(1, log.Count("begin Wall"));
        Assert.True(log.Count("stay Wall") > 10);
        Assert.Equal(0, log.Count("end"));
        // Exact contact puts the fighter's centre at 2.5 - 0.5 = 2.0; the other 0.05 allows for a
        // slight overlap in the solver.
        Assert.True(fighter.Position.X < 2.05f, $"through the wall: {fighter.Position.X}");
        // The normal points from the wall toward the fighter.
        Assert.True(log.LastNormal.X < -0.9f, $"normal {log.LastNormal}");
        // Each side gets the normal from its own point of view, so the wall's copy has the
        // opposite sign.
        Assert.True(wallLog.LastNormal.X > 0.9f, $"normal {wallLog.LastNormal}");

        fighter.Velocity = new Vector2(-5, 0);
        f.StepPhysics(10);
        Assert.Equal(1, log.Count("end Wall"));
        Assert.Equal(1, wallLog.Count("begin Fighter"));
        Assert.Equal(1, wallLog.Count("end Fighter"));
        // The end is the wall's last event, so no stay follows once the fighter has left.
        Assert.Equal("end Fighter", wallLog.Events[^1]);
    }

    [Fact]
    public void Destroying_both_objects_inside_a_report_is_safe_and_both_sides_hear_the_contact()
    {
        using var f = new PhysicsFixture();
        var victims = new List<Rigidbody>();
        var logs = new List<ContactLog>();
        for (var i = 0; i < 3; i++)
        {
            // The victims' centres are 0.4 apart and each is 0.3 wide, which leaves gaps of 0.1.
            // The striker comes from the left and meets Victim0 first, and the other two must stay
            // untouched.
            var victim = f.Body("Victim" + i, new Vector2(3 + i * 0.4f, 0), 0.3f, 0.3f);
            victims.Add(victim);
            logs.Add(victim.SceneObject.AddComponent<ContactLog>());
        }
        var striker = f.Body("Striker", new Vector2(0, 0), 1, 1);
        var strikerLog = striker.SceneObject.AddComponent<ContactLog>();
        // The striker's handler destroys both objects of the contact while it is being reported,
        // and the victim's handler below also switches its own object off. Whichever side is told
        // first, the other must still get its report.
        strikerLog.OnBegin = c =>
        {
            f.Host.Destroy(c.Object);
            f.Host.Destroy(striker.SceneObject);
        };
        foreach (var log in logs)
        {
            log.OnBegin = c => log.SceneObject.SetActive(false);
        }
        f.StepPhysics(1);
        striker.Velocity = new Vector2(20, 0);
        f.StepPhysics(30);

        Assert.Equal(0, f.Host.Log.ErrorCount);
        Assert.Equal(1, strikerLog.Count("begin"));
        Assert.Equal(1, logs[0].Count("begin Striker"));
        Assert.False(SceneObject.Exists(striker.SceneObject));
        // Four colliders were made; the striker's and Victim0's must have left the world, which
        // leaves two.
        Assert.Equal(2, f.World.ColliderCount);
        Assert.All(victims.Skip(1), v => Assert.True(SceneObject.Exists(v.SceneObject)));
    }

    [Fact]
    public void Contacts_begun_in_one_step_reach_the_live_side_even_after_a_handler_destroyed_the_other()
    {
        using var f = new PhysicsFixture();
        var target = f.Body("Target", new Vector2(0, 0), 1, 1);
        var targetLog = target.SceneObject.AddComponent<ContactLog>();
        // The first strike destroys the target; the second, begun in the same step, must still reach its striker.
        targetLog.OnBegin = _ => f.Host.Destroy(target.SceneObject);
        var left = f.Body("Left", new Vector2(-1.2f, 0), 1, 1);
        var right = f.Body("Right", new Vector2(1.2f, 0), 1, 1);
        var leftLog = left.SceneObject.AddComponent<ContactLog>();
        var rightLog = right.SceneObject.AddComponent<ContactLog>();
        f.StepPhysics(1);
        // Each striker's near face starts 0.2 units from the target (0.7 against 0.5) and covers
        // 0.4 units a step, so both contacts begin in the same step.
        left.Velocity = new Vector2(20, 0);
        right.Velocity = new Vector2(-20, 0);
        f.StepPhysics(5);

        Assert.Equal(1, leftLog.Count("begin Target"));
        Assert.Equal(1, rightLog.Count("begin Target"));
        // The destroyed object's own handler heard only the first.
        Assert.Equal(1, targetLog.Count("begin"));
        Assert.False(SceneObject.Exists(target.SceneObject));
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void Disabling_colliders_and_removing_bodies_inside_a_report_is_safe_and_ends_the_contact_for_the_other_side()
    {
        using var f = new PhysicsFixture();
        var gate = f.Shape("Gate", new Vector2(2, 0), 1, 4, trigger: true);
        var gateLog = gate.SceneObject.AddComponent<ContactLog>();
        var runner = f.Body("Runner", new Vector2(0, 0));
        var runnerLog = runner.SceneObject.AddComponent<ContactLog>();
        // The handler disables the gate's collider, then destroys only the Rigidbody component.
        // The runner's object, collider and log live on, so the log can still hear the end.
        runnerLog.OnTrigger = other =>
        {
            other.Enabled = false;
            f.Host.Destroy(runner);
        };
        f.StepPhysics(1);
        runner.Velocity = new Vector2(10, 0);
        f.StepPhysics(20);
        Assert.Equal(0, f.Host.Log.ErrorCount);
        Assert.Equal(1, gateLog.Count("trigger-begin Runner"));
        Assert.Equal(1, runnerLog.Count("trigger-begin Gate"));
        // A disabled collider ends its contacts: both objects hear it.
        Assert.Equal(1, gateLog.Count("trigger-end Runner"));
        Assert.Equal(1, runnerLog.Count("trigger-end Gate"));
        Assert.Null(runner.SceneObject.GetComponent<PolygonCollider>()!.AttachedRigidbody);

        // Without its body the runner is a fixed shape, and two fixed shapes never meet.
        gate.Enabled = true;
        f.StepPhysics(2);
        // The logs are not cleared between the phases, so a total still at 1 means that no second
        // begin came.
        Assert.Equal(1, gateLog.Count("trigger-begin Runner"));
    }

    [Fact]
    public void An_error_in_a_handler_is_logged_and_the_other_side_still_hears_the_contact()
    {
        using var f = new PhysicsFixture();
        var trap = f.Shape("Trap", new Vector2(2, 0), 1, 1, trigger: true);
        var trapLog = trap.SceneObject.AddComponent<ContactLog>();
        // OnTrigger is called only from the begin report, so the trap throws once although stays
        // and an end follow. That is why exactly one error is expected.
        trapLog.OnTrigger = _ => throw new InvalidOperationException("boom");
        var runner = f.Body("Runner", new Vector2(0, 0));
        var runnerLog = runner.SceneObject.AddComponent<ContactLog>();
        f.StepPhysics(1);
        runner.Velocity = new Vector2(10, 0);
        f.StepPhysics(30);
        Assert.Equal(1, f.Host.Log.ErrorCount);
        Assert.Equal(1, runnerLog.Count("trigger-begin Trap"));
        Assert.Equal(1, runnerLog.Count("trigger-end Trap"));
    }

    /// <summary>
    /// The pairs cover two different layers and one layer against itself, each on ordinary layers
    /// and on the two highest.
    /// </summary>
    [Theory]
    [InlineData(8, 9)]
    [InlineData(9, 9)]
    [InlineData(30, 31)]
    [InlineData(31, 31)]
    public void The_layer_matrix_keeps_a_pair_apart_until_it_is_allowed_again(int layerA, int layerB)
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(layerA, layerB, false);
        if (layerA != layerB)
        {
            // Layers 30 and 31 share the library's category: their own pairs must still collide.
            f.World.SetLayerCollision(layerA, layerA, true);
        }
        var a = f.Shape("A", new Vector2(0, 0), 2, 2, layer: layerA, trigger: true);
        var aLog = a.SceneObject.AddComponent<ContactLog>();
        var b = f.Body("B", new Vector2(0.5f, 0), 1, 1, layer: layerB);
        // C overlaps the same trigger from layer 0, which stays allowed. Its begin shows that A
        // does report, so the missing begin from B is due to the matrix.
        var other = f.Body("C", new Vector2(-0.5f, 0), 1, 1, layer: 0);
        f.StepPhysics(3);
        Assert.Equal(0, aLog.Count("trigger-begin B"));
        Assert.Equal(1, aLog.Count("trigger-begin C"));
        // Asked with the layers the other way round: the setting holds for the pair in either
        // order.
        Assert.False(f.World.GetLayerCollision(layerB, layerA));

        // B already overlaps A and nothing is moved, so the new setting alone must make the
        // contact begin.
        f.World.SetLayerCollision(layerA, layerB, true);
        f.StepPhysics(3);
        Assert.Equal(1, aLog.Count("trigger-begin B"));
        Assert.NotNull(other);

        // A layer change at run time is followed too.
        f.World.SetLayerCollision(layerA, 5, false);
        b.SceneObject.Layer = 5;
        f.StepPhysics(3);
        Assert.Equal(1, aLog.Count("trigger-end B"));
    }

    [Fact]
    public void Is_touching_layers_sees_a_move_made_just_before_the_question()
    {
        // Nothing here has a body, and two fixed shapes begin no contact, so the answer must come
        // from where the shapes are and not from earlier reports.
        using var f = new PhysicsFixture();
        f.Shape("Wall", new Vector2(10, 0), 2, 2, layer: 3);
        f.Shape("Pillar", new Vector2(-10, 0), 2, 2, layer: 1);
        var monsterRoot = f.Obj("MonsterRoot", new Vector2(0, 0), 10);
        var monster = monsterRoot.AddComponent<PolygonCollider>();
        monster.IsTrigger = true;
        f.StepPhysics(1);
        var mask = LayerMask.Of(1, 3);
        Assert.False(monster.IsTouchingLayers(mask));
        // This point lies inside the wall, which spans 9 to 11 in x and -1 to 1 in y. No step runs
        // before the question, so the query has to take in the new transform by itself.
        monsterRoot.Transform.Position = new Vector3(10.8f, 0.5f, 0);
        Assert.True(monster.IsTouchingLayers(mask));
        // The monster is still inside the wall, but the wall is on layer 3, which this mask leaves
        // out.
        Assert.False(monster.IsTouchingLayers(LayerMask.Of(1)));
        monsterRoot.Transform.Position = new Vector3(-10.5f, 0, 0);
        Assert.True(monster.IsTouchingLayers(LayerMask.Of(1)));
        monsterRoot.Transform.Position = new Vector3(0, 0, 0);
        Assert.False(monster.IsTouchingLayers(mask));
    }

    private sealed class StayCounter : Component, ICollisionHandler, ITriggerHandler
    {
        public int Stays;

        public void OnCollisionStay(Collision c) => Stays++;

        public void OnTriggerStay(Collider other) => Stays++;
    }


    /// <summary>
    /// Implements both interfaces but leaves their stay methods at the empty defaults, so having
    /// the interface must not be enough to count as hearing stays.
    /// </summary>
    private sealed class BeginsOnly : Component, ITriggerHandler, ICollisionHandler
    {
        public void OnTriggerBegin(Collider other)
        {
        }

        public void OnCollisionBegin(Collision collision)
        {
        }
    }

    private class StaysInPublic : Component, ITriggerHandler
    {
        public void OnTriggerStay(Collider other)
        {
        }
    }

    /// <summary>
    /// Declares nothing itself; its stay method must be found on the base class.
    /// </summary>
    private sealed class StaysByInheritance : StaysInPublic
    {
    }

    /// <summary>
    /// An explicit implementation is not a public method of the class, so looking for a public
    /// method by name would miss it.
    /// </summary>
    private sealed class StaysExplicitly : Component, ICollisionHandler
    {
        void ICollisionHandler.OnCollisionStay(Collision collision)
        {
        }
    }

    private sealed class HearsNothing : Component
    {
    }

    // Stay reports come every step of every touching pair and are handed only to components
    // whose stay method is their own (or a base's), not the interface's empty one.
    [Theory]
    [InlineData(typeof(BeginsOnly), false, false)]
    [InlineData(typeof(StaysInPublic), true, false)]
    [InlineData(typeof(StaysByInheritance), true, false)]
    [InlineData(typeof(StaysExplicitly), false, true)]
    [InlineData(typeof(HearsNothing), false, false)]
    [InlineData(typeof(ContactLog), true, true)]
    public void Stay_reports_go_to_the_components_whose_stay_method_is_their_own(Type type, bool trigger, bool collision)
    {
        // The result is a set of flags, so each kind is masked out and compared separately.
        var kinds = StayHearing.Of(type);
        Assert.Equal(trigger, (kinds & StayHearing.Kinds.Trigger) != 0);
        Assert.Equal(collision, (kinds & StayHearing.Kinds.Collision) != 0);
    }
}
