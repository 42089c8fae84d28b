/*
 * Builds one scene in two physics worlds, applies the same named change to both, steps them in
 * lockstep and demands equal contents after each step. One world has PassesQuietColliders turned
 * off and serves as the reference. Changes supplies the theory's rows by name, and each entry
 * receives a fixture and a name lookup, so one delegate can act on either world. Same compares
 * counts and then a grid of overlap queries, matching objects by name because the worlds share no
 * instances.
 */
using System.Numerics;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

/// <summary>
/// The step passes over colliders whose transforms, layer and destruction did not change since
/// it last brought them in line. A world doing that must stay the same as one that looks at
/// every collider every step, after every kind of change that must make a collider be looked at.
/// </summary>
public class QuietColliderTests
{
    /// <summary>
    /// Runs once per world. Names must be unique, since ToDictionary throws on a duplicate key, and
    /// the returned dictionary keeps destroyed objects reachable when a change runs a second time.
    /// </summary>
    private static Dictionary<string, SceneObject> Build(PhysicsFixture f)
    {
        var wall = f.Shape("Wall", new Vector2(0, 0), 2, 1, layer: 10).SceneObject;
        var post = f.Shape("Post", new Vector2(4, 2), 1, 1, layer: 10).SceneObject;
        // Holder and Middle carry no collider. Hung sits two levels below Holder, so moving,
        // turning or scaling either ancestor reaches a collider only through the parent chain.
        var holder = f.Obj("Holder", new Vector2(-4, 0));
        var middle = f.Obj("Middle", new Vector2(-4, 1));
        middle.SetParent(holder);
        var hung = f.Shape("Hung", new Vector2(-4, 3), 1, 2, layer: 9).SceneObject;
        hung.SetParent(middle);
        var mover = f.Body("Mover", new Vector2(0, -4), 1, 1, layer: 8).SceneObject;
        // Blade has a collider but no Rigidbody of its own; it rides on Mover's body as a child.
        var blade = f.Obj("Blade", new Vector2(1.5f, -4), layer: 8);
        blade.SetParent(mover);
        blade.AddComponent<PolygonCollider>().SetPoints(PhysicsFixture.Box(1.5f, 0.3f));
        var elsewhere = f.Obj("Elsewhere", new Vector2(8, 8));
        // Two colliders on one object: a change is told to both.
        var twin = f.Shape("Twin", new Vector2(6, -6), 1, 1, layer: 10).SceneObject;
        // Both colliders report the name Twin, so losing one shows as one Twin fewer at the grid
        // points it overlaps.
        var second = twin.AddComponent<PolygonCollider>();
        second.SetPoints(new[] { new Vector2(1, 0), new Vector2(2, 0), new Vector2(2, 1) });
        return new[] { wall, post, holder, middle, hung, mover, blade, elsewhere, twin }.ToDictionary(o => o.Name);
    }

    /// <summary>
    /// Each entry runs twice per world and must bear repeating. Absolute changes write the same
    /// value again, while relative ones build up: a scale of 1.5 becomes 2.25, and Layer ^= 1 takes
    /// Blade from 8 to 9 and back to 8.
    /// </summary>
    private static readonly (string Name, Action<PhysicsFixture, Func<string, SceneObject>> Change)[] Changes =
    {
        ("nothing", (_, _) => { }),
        ("a fixed shape moved", (f, Named) => Named("Post").Transform.Position = new Vector3(5, 5, 0)),
        ("a fixed shape turned", (f, Named) => Named("Wall").Transform.LocalAngle = 30),
        ("the holder of a hung shape moved", (f, Named) => Named("Holder").Transform.Position = new Vector3(-6, -2, 0)),
        ("the object between turned", (f, Named) => Named("Middle").Transform.LocalAngle = 45),
        ("the holder grown", (f, Named) => Named("Holder").Transform.LocalScale = new Vector3(2, 2, 1)),
        ("a hung shape moved to another parent", (f, Named) => Named("Hung").SetParent(Named("Elsewhere"), worldPositionStays: false)),
        ("the object between moved to the root", (f, Named) => Named("Middle").SetParent(null, worldPositionStays: false)),
        ("an object of two colliders moved", (f, Named) => Named("Twin").Transform.Position = new Vector3(-7, 6, 0)),
        ("a shape moved to another layer", (f, Named) => Named("Post").Layer = 9),
        ("a hung shape moved to another layer", (f, Named) => Named("Hung").Layer = 10),
        ("a shape destroyed", (f, Named) => f.Host.Destroy(Named("Post"))),
        ("a shape's collider destroyed", (f, Named) => f.Host.Destroy(Named("Wall").GetComponent<PolygonCollider>())),
        ("the holder destroyed", (f, Named) => f.Host.Destroy(Named("Holder"))),
        ("the holder switched off and on", (f, Named) => { Named("Holder").SetActive(false); Named("Holder").SetActive(true); }),
        ("the blade moved on its body", (f, Named) => Named("Blade").Transform.LocalPosition = new Vector3(0, 2, 0)),
        ("the body moved by hand", (f, Named) => Named("Mover").Transform.Position = new Vector3(3, -3, 0)),
        ("the body driven", (f, Named) => Named("Mover").GetComponent<Rigidbody>()!.Velocity = new Vector2(20, 10)),
        // A driven body carries its colliders without their being looked at again: what is
        // changed on it between steps must still be seen.
        ("the driven body grown", (f, Named) => Driven(Named, "Mover").LocalScale *= 1.5f),
        ("the driven body's blade moved on it", (f, Named) => Driven(Named, "Blade").LocalPosition += new Vector3(0.5f, 0.25f, 0)),
        ("the driven body's blade turned on it", (f, Named) => Driven(Named, "Blade").LocalAngle += 20),
        ("the driven body's blade grown", (f, Named) => Driven(Named, "Blade").LocalScale *= 1.25f),
        ("the driven body moved by hand", (f, Named) => Driven(Named, "Mover").Position += new Vector3(-2, 1, 0)),
        ("the driven body's blade moved to another layer", (f, Named) => Driven(Named, "Blade").SceneObject.Layer ^= 1),
        ("the driven body moved to another layer", (f, Named) => Driven(Named, "Mover").SceneObject.Layer ^= 1),
        ("the driven body's blade destroyed", (f, Named) => f.Host.Destroy(Driven(Named, "Blade").SceneObject)),
        ("the driven body's blade collider switched off and on", (f, Named) =>
        {
            // One run toggles the collider once: the first leaves it off for three steps, the
            // second turns it on again before the last step. GetComponent has to find it while
            // disabled, too.
            var blade = Driven(Named, "Blade").SceneObject.GetComponent<PolygonCollider>()!;
            blade.Enabled = !blade.Enabled;
        }),
        ("the driven body's blade given a second collider", (f, Named) =>
            Driven(Named, "Blade").SceneObject.AddComponent<PolygonCollider>().SetPoints(PhysicsFixture.Box(0.4f, 0.4f))),
        ("a shape moved and switched layer twice", (f, Named) =>
        {
            // Post ends on layer 10, where it began, so comparing only the first and last layer
            // would show no change although the shape has moved.
            var post = Named("Post");
            post.Transform.Position = new Vector3(-1, 2, 0);
            post.Layer = 9;
            post.Layer = 10;
        }),
    };

    // Keeps the mover driven (it turns as it goes) and gives the named object's transform.
    private static Transform Driven(Func<string, SceneObject> named, string name)
    {
        // The velocities are set before the transform is handed back, so the edit lands on a body
        // that will move in the next step. In a compound assignment such as LocalScale *= 1.5f
        // this call is evaluated once.
        var body = named("Mover").GetComponent<Rigidbody>()!;
        body.Velocity = new Vector2(6, 3);
        body.AngularVelocity = 90;
        return named(name).Transform;
    }

    /// <summary>
    /// Rows hold only names, which keeps the delegates out of the test data; the test finds its
    /// entry with Single, so a repeated name would throw.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_world_passing_over_quiet_colliders_stays_the_one_that_looks_at_all(string name)
    {
        var change = Changes.Single(c => c.Name == name).Change;
        using var passing = new PhysicsFixture();
        using var looking = new PhysicsFixture();
        // Set before the scene is built and stepped, so the reference world never passes over a
        // collider.
        looking.World.PassesQuietColliders = false;
        var inPassing = Build(passing);
        var inLooking = Build(looking);
        // Stepping before the change lets the new colliders settle, and the comparison that
        // follows shows that a later difference comes from the change.
        passing.StepPhysics(2);
        looking.StepPhysics(2);
        Same(passing, looking, "before");
        change(passing, n => inPassing[n]);
        change(looking, n => inLooking[n]);
        // Comparing after each step tells a change missed at once from a drift that appears only
        // as a driven body travels on.
        for (var step = 0; step < 3; step++)
        {
            passing.StepPhysics(1);
            looking.StepPhysics(1);
            Same(passing, looking, $"{name}, step {step}");
        }
        // The same change again once everything is quiet.
        change(passing, n => inPassing[n]);
        change(looking, n => inLooking[n]);
        passing.StepPhysics(1);
        looking.StepPhysics(1);
        Same(passing, looking, $"{name} again");
    }

    // What the world holds: every shape at its place on its layer, seen through the queries.
    private static void Same(PhysicsFixture a, PhysicsFixture b, string when)
    {
        // The counts catch what the queries can miss, such as a collider outside the grid or lying
        // between its circles.
        Assert.Equal(a.World.ColliderCount, b.World.ColliderCount);
        Assert.Equal(a.World.BodyCount, b.World.BodyCount);
        var all = LayerMask.Of(8, 9, 10);
        var foundA = new List<Collider>();
        var foundB = new List<Collider>();
        // Layer 8 needs no mask of its own: a shape wrongly left on or taken off it shows up in
        // the results for 9 or 10.
        foreach (var layer in new[] { all, LayerMask.Of(9), LayerMask.Of(10) })
        {
            // Covers 25 by 25 points per mask. Circles of radius 0.3 at a spacing of 0.75 leave
            // gaps of 0.15 between neighbours along an axis.
            for (var x = -9f; x <= 9f; x += 0.75f)
            {
                for (var y = -9f; y <= 9f; y += 0.75f)
                {
                    a.World.OverlapCircleAll(new Vector2(x, y), 0.3f, layer, foundA);
                    b.World.OverlapCircleAll(new Vector2(x, y), 0.3f, layer, foundB);
                    // SequenceEqual also compares order, so both worlds must report their hits in
                    // the same sequence.
                    Assert.True(foundA.Select(c => c.SceneObject.Name).SequenceEqual(foundB.Select(c => c.SceneObject.Name)),
                        $"{when} at ({x}, {y}) on {layer}: {string.Join(",", foundA.Select(c => c.SceneObject.Name))} / {string.Join(",", foundB.Select(c => c.SceneObject.Name))}");
                }
            }
        }
    }
}
