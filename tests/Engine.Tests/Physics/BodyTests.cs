/*
 * Steps a physics world and checks how bodies move, how mass and shapes follow scale, and when
 * objects enter and leave the world. Each test makes its own fixture, places bodies or fixed
 * shapes, steps, and reads the result from transforms, mass, area or overlap queries. One step is
 * 0.02 s, so 50 steps are one second, which most expected numbers rest on. Moving or scaling a
 * transform is followed by a step before the physics side is read. The second class covers
 * settings made before an object joins the scene and a body added or removed later.
 */
using System.Numerics;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void The_transform_follows_the_body_and_moving_the_transform_teleports_the_body()
    {
        using var f = new PhysicsFixture();
        var rb = f.Body("Mover", new Vector2(0, 0));
        f.StepPhysics(1);
        rb.Velocity = new Vector2(10, 0);
        rb.AngularVelocity = 90;
        // One second in all: 10 units a second end at X = 10, and 90 degrees a second at an angle
        // of 90.
        f.StepPhysics(50);
        Assert.Equal(10f, rb.Transform.Position.X, 1);
        Assert.Equal(90f, rb.Transform.Angle, 0);
        Assert.Equal(rb.Position.X, rb.Transform.Position.X, 4);

        rb.Transform.Position = new Vector3(100, -5, 3);
        f.StepPhysics(1);
        // The teleport comes before the movement of the same step and keeps the velocity: 100 + 10
        // * 0.02 = 100.2.
        Assert.Equal(100f + 10f * 0.02f, rb.Position.X, 2);
        Assert.Equal(-5f, rb.Position.Y, 3);
        // The body knows only X and Y, so following it must leave the transform's Z as it was set.
        Assert.Equal(3f, rb.Transform.Position.Z);
        Assert.Equal(10f, rb.Velocity.X, 3);

        rb.Position = new Vector2(-7, 2);
        // This direction needs no step: setting the body's position writes the transform at once,
        // again without touching Z.
        Assert.Equal(new Vector3(-7, 2, 3), rb.Transform.Position);
    }

    [Fact]
    public void There_is_no_gravity_and_drag_slows_a_body()
    {
        using var f = new PhysicsFixture();
        var still = f.Body("Still", new Vector2(0, 0));
        var slowed = f.Body("Slowed", new Vector2(20, 0));
        f.StepPhysics(1);
        slowed.Velocity = new Vector2(0, 10);
        slowed.LinearDrag = 0.5f;
        f.StepPhysics(50);
        Assert.Equal(Vector2.Zero, still.Velocity);
        Assert.Equal(0f, still.Position.Y, 5);
        // Drag of 0.5 for one second leaves about e^-0.5 of the speed, 10 * 0.61 = 6.1.
        Assert.InRange(slowed.Velocity.Y, 5.5f, 6.5f);
    }

    [Fact]
    public void Mass_is_either_explicit_or_density_times_area_and_grows_with_the_square_of_the_scale()
    {
        using var f = new PhysicsFixture();
        var rb = f.Body("Weapon", new Vector2(0, 0), 1, 2, density: 3);
        f.StepPhysics(1);
        // The explicit mass holds, although density times area would be 3 * 2 = 6.
        Assert.Equal(1f, rb.Mass, 4);

        rb.UseAutoMass = true;
        Assert.Equal(6f, rb.Mass, 3);

        var collider = rb.GetComponent<PolygonCollider>()!;
        rb.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        f.StepPhysics(1);
        // Both sides grow by 2.5, so the area goes from 2 to 12.5 and the automatic mass from 6 to
        // 37.5.
        Assert.Equal(2f * 2.5f * 2.5f, collider.Area, 3);
        Assert.Equal(6f * 2.5f * 2.5f, rb.Mass, 2);
        Assert.Equal(2.5f, collider.Bounds.Size.X, 2);
        Assert.Equal(5f, collider.Bounds.Size.Y, 2);

        rb.Mass = 4;
        // Setting a mass also ends the automatic mode, which is why the density change below no
        // longer counts.
        Assert.False(rb.UseAutoMass);
        Assert.Equal(4f, rb.Mass, 4);
        collider.Density = 10;
        Assert.Equal(4f, rb.Mass, 4);
    }

    [Fact]
    public void An_explicit_mass_survives_shape_changes_and_fixed_rotation()
    {
        using var f = new PhysicsFixture();
        var rb = f.Body("Fighter", new Vector2(0, 0), 2, 2);
        rb.Mass = 7;
        f.StepPhysics(1);
        // The area goes from 4 to 16. Both this and fixing the rotation can make a physics library
        // work out the mass anew, so the explicit 7 has to be kept through each.
        rb.GetComponent<PolygonCollider>()!.SetPoints(PhysicsFixture.Box(4, 4));
        rb.FixedRotation = true;
        Assert.Equal(7f, rb.Mass, 4);
        rb.AngularVelocity = 100;
        f.StepPhysics(5);
        Assert.Equal(0f, rb.Transform.Angle, 3);
    }

    [Fact]
    public void A_scaled_fixed_shape_is_rebuilt_where_its_parent_moves_it()
    {
        using var f = new PhysicsFixture();
        var parent = f.Obj("MonsterRoot", new Vector2(0, 0));
        var child = new SceneObject("Monster");
        child.SetParent(parent, worldPositionStays: false);
        // No points are set, so the collider has its default outline of area 1, which a scale of 3
        // turns into the 9 checked below.
        var c = child.AddComponent<PolygonCollider>();
        c.IsTrigger = true;
        f.StepPhysics(1);
        Assert.Null(c.AttachedRigidbody);

        parent.Transform.Position = new Vector3(30, 0, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        f.StepPhysics(1);
        Assert.Equal(9f, c.Area, 3);
        var b = c.Bounds;
        Assert.Equal(30f, b.Center.X, 3);
        Assert.Equal(3f, b.Size.X, 3);
        // The scaled square reaches from 28.5 to 31.5. At its old size it would end at 30.5, so a
        // hit at 31.4 needs both the move and the new scale.
        Assert.Same(c, f.World.OverlapCircle(new Vector2(31.4f, 0), 0.05f, LayerMask.All));
        Assert.Null(f.World.OverlapCircle(new Vector2(0, 0), 0.3f, LayerMask.All));
    }

    [Fact]
    public void Shapes_rebuilt_one_after_another_each_keep_their_own_points()
    {
        // Every rebuild hands its points to the library through one kept list: a shape made
        // earlier must not change when the next is made, and each equals its points scaled.
        using var f = new PhysicsFixture();
        var small = f.Shape("Small", new Vector2(0, 0), 1, 2, trigger: true);
        var wide = f.Shape("Wide", new Vector2(20, 0), 4, 1, trigger: true);
        var grown = f.Body("Grown", new Vector2(-20, 0), 2, 3);
        f.StepPhysics(1);
        small.Transform.LocalScale = new Vector3(3, 3, 1);
        grown.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        f.StepPhysics(1);
        wide.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        f.StepPhysics(1);

        // Size times scale: 1 by 2 at 3 gives 3 by 6, 4 by 1 at (0.5, 2) gives 2 by 2, and 2 by 3
        // at 1.5 gives 3 by 4.5.
        foreach (var (collider, width, height) in new[] { (small, 3f, 6f), (wide, 2f, 2f), (grown.GetComponent<PolygonCollider>()!, 3f, 4.5f) })
        {
            // Reads the points from the library's own shape, because a list shared between shapes
            // would show there even if the collider's area were right.
            var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)Assert.Single(collider.Fixtures).Shape;
            var xs = shape.Vertices.Select(v => v.X).ToArray();
            var ys = shape.Vertices.Select(v => v.Y).ToArray();
            Assert.Equal(4, shape.Vertices.Count);
            Assert.Equal(width, xs.Max() - xs.Min(), 4);
            Assert.Equal(height, ys.Max() - ys.Min(), 4);
            Assert.Equal(width * height, collider.Area, 3);
        }
    }

    [Fact]
    public void A_shape_rebuilt_at_a_step_allocates_nothing_but_the_library_s_own_shape()
    {
        // The library's shape, fixture and copied points are counted apart (LibraryShapes);
        // our part of a rebuild (placing the points, walking the pieces) makes no garbage.
        using var f = new PhysicsFixture();
        var grown = f.Body("Grown", new Vector2(0, 0), 2, 3);
        f.Shape("Other", new Vector2(30, 0), 1, 1, trigger: true);
        var world = f.World;
        long ours = long.MaxValue;
        // The quietest of three rounds: the runtime may allocate on the thread while it recompiles.
        for (var round = 0; round < 3; round++)
        {
            var shapeBytes = world.LibraryShapes.Bytes;
            // These counters keep running, so their values at the start of the round are taken off
            // again at its end.
            var libraryBytes = world.LibraryStep.Bytes + world.LibraryShapes.Bytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                // The scale is a new one on each pass, from 1.01 up to 1.60 over the three rounds;
                // a repeated scale would leave nothing to rebuild.
                grown.Transform.LocalScale = new Vector3(1 + (1 + i + round * 20) * 0.01f, 1, 1);
                // Frames stepped by hand: the fixture's own stepping makes a closure.
                var target = f.Host.Time.FixedStepCount + 1;
                // A frame need not contain a fixed step, so frames are run until the step count
                // has gone up.
                while (f.Host.Time.FixedStepCount < target)
                {
                    f.Host.Step();
                }
            }
            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            // Proves that shapes were rebuilt at all; without a rebuild the zero below would mean
            // nothing.
            Assert.True(world.LibraryShapes.Bytes > shapeBytes);
            // What remains of the thread's bytes once the library's share of this round is taken
            // off.
            ours = Math.Min(ours, total - (world.LibraryStep.Bytes + world.LibraryShapes.Bytes - libraryBytes));
        }
        Assert.Equal(0, ours);
    }

    [Fact]
    public void A_collider_on_a_child_object_rides_with_its_body_and_is_rebuilt_only_when_the_child_moves()
    {
        using var f = new PhysicsFixture();
        var rb = f.Body("Ship", new Vector2(500, 300), 1, 1);
        var wing = new SceneObject("Wing");
        wing.SetParent(rb.SceneObject, worldPositionStays: false);
        wing.Transform.LocalPosition = new Vector3(2, 0, 0);
        var wingCollider = wing.AddComponent<PolygonCollider>();
        f.StepPhysics(1);
        Assert.Same(rb, wingCollider.AttachedRigidbody);
        // Kept as a token: a rebuild makes a new fixture, so the same instance later means there
        // was none.
        var fixture = wingCollider.Fixtures[0];

        rb.Velocity = new Vector2(7, -3);
        rb.AngularVelocity = 45;
        f.StepPhysics(100);
        Assert.Same(fixture, wingCollider.Fixtures[0]);
        var centre = wing.Transform.Position;
        // The wing's offset from the body stays 2 however the body has moved and turned.
        Assert.Equal(2f, Vector2.Distance(new Vector2(centre.X, centre.Y), rb.Position), 3);
        Assert.Same(wingCollider, f.World.OverlapCircle(new Vector2(centre.X, centre.Y), 0.05f, LayerMask.All));

        wing.Transform.LocalPosition = new Vector3(3, 0, 0);
        f.StepPhysics(1);
        // Now the child has moved relative to its body, which the old fixture cannot show, so a
        // new one must be there.
        Assert.NotSame(fixture, wingCollider.Fixtures[0]);
        centre = wing.Transform.Position;
        Assert.Same(wingCollider, f.World.OverlapCircle(new Vector2(centre.X, centre.Y), 0.05f, LayerMask.All));
    }

    [Fact]
    public void A_concave_outline_is_cut_into_pieces_of_at_most_eight_points()
    {
        using var f = new PhysicsFixture();
        // A comb: ten teeth along the top, far beyond eight points and concave.
        var outline = new List<Vector2> { new(0, 0), new(20, 0) };
        // Goes from right to left along the top, with tips at even X and notches down to Y = 1 at
        // odd X. Neighbouring passes both add the tip they share, such as (18, 3), so the outline
        // also holds repeated points.
        for (var i = 9; i >= 0; i--)
        {
            outline.Add(new Vector2(i * 2 + 2, 3));
            outline.Add(new Vector2(i * 2 + 1, 1));
            outline.Add(new Vector2(i * 2, 3));
        }
        var o = f.Obj("Comb", Vector2.Zero);
        var c = o.AddComponent<PolygonCollider>();
        c.SetPoints(outline);
        f.StepPhysics(1);
        Assert.All(c.ConvexPieces, p => Assert.InRange(p.Length, 3, 8));
        // A box of 20 by 3 less ten notches of area 2 each: 60 - 20 = 40. Pieces that overlapped
        // or left gaps would miss it.
        var expected = MathF.Abs(SignedArea(outline));
        Assert.Equal(expected, c.Area, 2);
        // The notch between two teeth is empty; the teeth and the base are solid.
        Assert.Null(f.World.OverlapCircle(new Vector2(1f, 2.5f), 0.05f, LayerMask.All));
        // At this height the tooth with its tip at X = 2 is solid from 1.75 to 2.25.
        Assert.Same(c, f.World.OverlapCircle(new Vector2(2f, 2.5f), 0.05f, LayerMask.All));
        Assert.Same(c, f.World.OverlapCircle(new Vector2(11f, 0.5f), 0.05f, LayerMask.All));
    }

    /// <summary>
    /// Shoelace sum: positive for points in counter-clockwise order, negative for clockwise. The
    /// modulo joins the last point to the first, and a repeated point adds nothing.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    [Fact]
    public void Forces_accelerate_by_mass_and_a_move_reaches_its_target_in_one_step()
    {
        using var f = new PhysicsFixture();
        var pushed = f.Body("Pushed", new Vector2(0, 0));
        pushed.Mass = 2;
        var mover = f.Body("Mover", new Vector2(0, 10));
        mover.BodyType = RigidbodyType.Kinematic;
        mover.Velocity = new Vector2(0, 1);
        f.StepPhysics(1);
        for (var i = 0; i < 50; i++)
        {
            // A force lasts for one step, so it is added before each: 4 / 2 * 0.02 * 50 gives a
            // speed of 2.
            pushed.AddForce(new Vector2(4, 0));
            f.StepPhysics(1);
        }
        Assert.Equal(2f, pushed.Velocity.X, 2);

        var target = mover.Position + new Vector2(0.5f, -0.3f);
        mover.MovePosition(target);
        f.StepPhysics(1);
        Assert.True(Vector2.Distance(target, mover.Position) < 1e-4f, $"at {mover.Position}, not {target}");
        // The move takes the body to its target without leaving a changed velocity behind.
        Assert.Equal(new Vector2(0, 1), mover.Velocity);
    }

    [Fact]
    public void The_same_world_run_twice_ends_in_the_same_state()
    {
        // Builds and runs the world from a fixed seed and returns its end state as text, so two
        // runs differ only if the simulation does.
        static string Run()
        {
            using var f = new PhysicsFixture();
            var random = new Random(7);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 30; i++)
            {
                var rb = f.Body("B" + i, new Vector2(random.Next(-10, 10), random.Next(-10, 10)), 1, 2, layer: 8 + i % 3);
                rb.Velocity = new Vector2(random.Next(-20, 20), random.Next(-20, 20));
                rb.AngularVelocity = random.Next(-200, 200);
                bodies.Add(rb);
            }
            for (var i = 0; i < 20; i++)
            {
                f.Shape("S" + i, new Vector2(random.Next(-15, 15), random.Next(-15, 15)), 2, 2, layer: 10, trigger: i % 2 == 0);
            }
            var log = bodies[0].SceneObject.AddComponent<ContactLog>();
            f.StepPhysics(200);
            // The R format writes each float so that it reads back exactly, so even a difference
            // in the last digit fails the comparison. The contact events add what happened on the
            // way and in which order.
            return string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}")) + "|" + string.Join(",", log.Events);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_fast_bullet_does_not_pass_through_a_thin_wall()
    {
        using var f = new PhysicsFixture();
        f.Shape("Wall", new Vector2(5, 0), 0.1f, 10);
        var rb = f.Body("Bullet", new Vector2(0, 0), 0.2f, 0.2f);
        rb.ContinuousCollision = true;
        f.StepPhysics(1);
        // At 95 the bullet covers 1.9 in a step, so plain stepping would take it from 3.8 to 5.7,
        // past a wall that is only 0.1 thick.
        rb.Velocity = new Vector2(95, 0);
        f.StepPhysics(10);
        Assert.True(rb.Position.X < 5f, $"at {rb.Position.X}");
    }

    [Fact]
    public void Destroyed_and_deactivated_objects_leave_the_world_and_a_scene_change_empties_it()
    {
        using var f = new PhysicsFixture();
        var a = f.Body("A", new Vector2(0, 0));
        var b = f.Shape("B", new Vector2(5, 0));
        var kept = f.Body("Kept", new Vector2(10, 0));
        f.Host.KeepAcrossScenes(kept.SceneObject);
        f.StepPhysics(1);
        Assert.Equal(3, f.World.ColliderCount);

        f.Host.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        f.StepPhysics(1);
        // Only the kept body is left: destroying and deactivating both take a collider out of the
        // world.
        Assert.Equal(1, f.World.ColliderCount);
        b.SceneObject.SetActive(true);
        f.StepPhysics(1);
        Assert.Equal(2, f.World.ColliderCount);

        f.Host.Scenes.Load("Other");
        f.StepPhysics(1);
        // The scene change removes B, while the kept object stays in the world with its body and
        // its collider.
        Assert.Equal(1, f.World.ColliderCount);
        Assert.Equal(1, f.World.BodyCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}

public class DetachedBodyTests
{
    [Fact]
    public void Settings_made_on_a_detached_object_apply_when_it_joins_the_scene()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Template");
        o.Transform.Position = new Vector3(4, 5, 0);
        o.Transform.Angle = 30;
        var rb = o.AddComponent<Rigidbody>();
        rb.BodyType = RigidbodyType.Kinematic;
        rb.LinearDrag = 0.25f;
        rb.FixedRotation = true;
        rb.Velocity = new Vector2(1, 0);
        var collider = o.AddComponent<PolygonCollider>();
        collider.SetPoints(PhysicsFixture.Box(2, 2));
        collider.IsTrigger = true;
        // Area and bounds are worked out from the points and the transform before the object has
        // joined a scene.
        Assert.Equal(4f, collider.Area, 4);
        Assert.Equal(5f, collider.Bounds.Center.Y, 4);
        var hinge = o.AddComponent<HingeJoint>();
        hinge.ConnectedAnchor = new Vector2(4, 6);

        f.Host.Scenes.Active.Add(o);
        // Joining links the collider to its body at once, before any step.
        Assert.Same(rb, collider.AttachedRigidbody);
        // One second at a speed of 1 moves the body from X = 4 to 5.
        f.StepPhysics(50);
        Assert.Equal(RigidbodyType.Kinematic, rb.BodyType);
        Assert.Equal(0.25f, rb.LinearDrag);
        // Kinematic bodies ignore drag and the hinge to a world point: they go where their velocity says.
        Assert.Equal(5f, rb.Position.X, 1);
        Assert.Equal(30f, rb.Rotation, 3);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_collider_enabled_before_its_body_moves_onto_it_and_back_to_a_fixed_shape_when_the_body_goes()
    {
        using var f = new PhysicsFixture();
        var o = f.Obj("Crate", new Vector2(0, 0));
        var collider = o.AddComponent<PolygonCollider>();
        f.StepPhysics(1);
        Assert.Null(collider.AttachedRigidbody);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseAutoMass = true;
        // Adding the body takes the existing collider over at once, so the automatic mass below
        // already counts its area.
        Assert.Same(rb, collider.AttachedRigidbody);
        Assert.Equal(1f, rb.Mass, 4);
        rb.Velocity = new Vector2(5, 0);
        f.StepPhysics(10);
        Assert.True(o.Transform.Position.X > 0.9f);

        // Destroys only the body component; the object and its collider live on.
        f.Host.Destroy(rb);
        f.StepPhysics(2);
        Assert.Null(collider.AttachedRigidbody);
        var x = o.Transform.Position.X;
        // Looks where the body had carried the object, near X = 1, so the fixed shape must be made
        // at the present place and not at the starting one.
        Assert.Same(collider, f.World.OverlapCircle(new Vector2(x, 0), 0.1f, LayerMask.All));
        Assert.Equal(1, f.World.ColliderCount);
    }
}
