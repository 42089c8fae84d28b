/*
 * Checks circle casts and overlap queries against answers found in a simpler way. The first test
 * uses distances worked out by hand, and the second walks the circle along its path in small
 * steps, with FirstTouch and DistanceTo as an independent measure. The others take the sorted list
 * from CircleCastAll or OverlapCircleAll as the reference: its first entry that the filter passes
 * must equal what the first-hit query returns. The last two overlap tests share
 * AssertNearestOtherIsFirstOfTree and repeat it after each change to the world. Random layouts use
 * fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_circle_cast_lists_hits_in_sweep_order_with_those_touching_at_the_start_first()
    {
        using var f = new PhysicsFixture();
        f.Shape("Inside", new Vector2(0, 0), 1, 1, layer: 10, trigger: true);
        f.Shape("Near", new Vector2(1.2f, 0), 1, 1, layer: 10);
        f.Shape("Ahead", new Vector2(5, 0), 1, 1, layer: 10, trigger: true);
        f.Shape("Far", new Vector2(10, 0), 1, 1, layer: 8);
        f.Shape("Behind", new Vector2(-5, 0), 1, 1, layer: 10);
        f.Shape("Masked", new Vector2(7, 0), 1, 1, layer: 3);
        f.Shape("Beyond", new Vector2(30, 0), 1, 1, layer: 10);
        f.StepPhysics(1);

        var hits = new List<PhysicsHit>();
        // The direction has length 2, yet distances come out in world units: Ahead's near face is
        // at 4.5, and less the radius of 1 that gives 3.5, not half of it. Masked is on a layer
        // left out, Behind lies against the sweep, and Beyond starts at 29.5 while the circle
        // reaches only 21.
        var count = f.World.CircleCastAll(Vector2.Zero, 1, new Vector2(2, 0), 20, LayerMask.Of(8, 10), hits);
        Assert.Equal(new[] { "Inside", "Near", "Ahead", "Far" }, hits.Select(h => h.Object.Name));
        Assert.Equal(4, count);
        Assert.Equal(0f, hits[0].Distance);
        // Near's face is at 0.7, inside the radius of 1, so it is touched at the start. It comes
        // after Inside, which contains the circle's centre.
        Assert.Equal(0f, hits[1].Distance);
        Assert.Equal(3.5f, hits[2].Distance, 1);
        Assert.Equal(3.5f / 20f, hits[2].Fraction, 2);
        Assert.Equal(8.5f, hits[3].Distance, 1);
        Assert.Equal(new Vector2(-1, 0), hits[2].Normal);
        Assert.Equal(4.5f, hits[2].Point.X, 1);
        // A shape without a body reports no rigidbody.
        Assert.Null(hits[2].Rigidbody);

        // The circle starts between 2 and 3 in x, past Near's far face at 1.7, so the first shape
        // it meets is Ahead.
        Assert.True(f.World.CircleCast(new Vector2(2.5f, 0), 0.5f, new Vector2(1, 0), 20, LayerMask.All, out var first));
        Assert.Equal("Ahead", first.Object.Name);
        // At a height of 10 the sweep passes above all the shapes, which reach only 0.5.
        Assert.False(f.World.CircleCast(new Vector2(0, 10), 0.5f, new Vector2(1, 0), 20, LayerMask.All, out _));

        // A cast of no length and no direction is an overlap test (a close-range look around).
        f.World.CircleCastAll(new Vector2(0.2f, 0), 1, Vector2.Zero, 0, LayerMask.All, hits);
        Assert.Equal(new[] { "Inside", "Near" }, hits.Select(h => h.Object.Name));
        var colliders = new List<Collider>();
        Assert.Equal(1, f.World.OverlapCircleAll(new Vector2(1.2f, 0), 0.2f, LayerMask.All, colliders));
        Assert.Equal("Near", colliders[0].SceneObject.Name);
        // From 0.62, Near's face at 0.7 is 0.08 away and Inside's at 0.5 is 0.12 away. Both are
        // within 0.2, and the nearer one comes first.
        Assert.Equal(2, f.World.OverlapCircleAll(new Vector2(0.62f, 0), 0.2f, LayerMask.All, colliders));
        Assert.Equal(new[] { "Near", "Inside" }, colliders.Select(c => c.SceneObject.Name));
        Assert.Equal("Near", f.World.OverlapCircle(new Vector2(1.0f, 0), 0.4f, LayerMask.All)!.SceneObject.Name);
    }

    [Fact]
    public void Circle_casts_agree_with_brute_force_sampling_of_the_sweep()
    {
        using var f = new PhysicsFixture();
        var random = new Random(1234);
        var shapes = new List<(PolygonCollider Collider, Vector2[] World)>();
        for (var i = 0; i < 25; i++)
        {
            var sides = random.Next(3, 9);
            var radius = 0.5f + (float)random.NextDouble() * 2f;
            var local = new Vector2[sides];
            for (var k = 0; k < sides; k++)
            {
                var a = MathF.Tau * k / sides;
                // The corners lie on an ellipse, flattened to 0.6 in y, so the polygon is convex,
                // as DistanceTo requires.
                local[k] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.6f);
            }
            var o = f.Obj("Shape" + i, new Vector2((float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20));
            o.Transform.Angle = (float)random.NextDouble() * 360;
            var scale = 0.5f + (float)random.NextDouble();
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            var c = o.AddComponent<PolygonCollider>();
            c.SetPoints(local);
            // The corners are taken to world space only after the angle and scale are set. The
            // sampler then measures the same outline as the collider, but without asking the
            // physics world.
            var world = local.Select(p => { var w = o.Transform.TransformPoint(new Vector3(p, 0)); return new Vector2(w.X, w.Y); }).ToArray();
            shapes.Add((c, world));
        }
        f.StepPhysics(1);

        var hits = new List<PhysicsHit>();
        var checkedHits = 0;
        var startTouching = 0;
        const float step = 0.01f;
        for (var cast = 0; cast < 40; cast++)
        {
            var origin = new Vector2((float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20);
            var angle = (float)random.NextDouble() * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var r = 0.1f + (float)random.NextDouble() * 3f;
            var distance = 5f + (float)random.NextDouble() * 25f;
            f.World.CircleCastAll(origin, r, direction, distance, LayerMask.All, hits);

            for (var i = 1; i < hits.Count; i++)
            {
                Assert.True(hits[i - 1].Distance <= hits[i].Distance);
            }
            // Hits are measured with a circle slightly wider than the one asked for; the check of
            // the reported point below uses this wider radius too.
            var radius = r + 0.015f;
            foreach (var (collider, world) in shapes)
            {
                // The two samplings bracket the answer: a circle 0.001 wider touches no later than
                // the real one, and a circle 0.001 narrower no earlier. This keeps rounding at a
                // grazing touch from failing the test.
                var outer = FirstTouch(world, origin, direction, distance, radius + 1e-3f, step);
                var inner = FirstTouch(world, origin, direction, distance, radius - 1e-3f, step);
                var hit = hits.FindIndex(h => h.Collider == collider);
                if (hit < 0)
                {
                    // A miss is wrong only if even the narrower circle touched; a graze that only
                    // the wider one feels may go either way.
                    Assert.True(inner == null, $"cast {cast}: {collider.SceneObject.Name} missed, touched at {inner}");
                    continue;
                }
                var t = hits[hit].Distance;
                checkedHits++;
                startTouching += t == 0 ? 1 : 0;
                Assert.True(outer != null, $"cast {cast}: {collider.SceneObject.Name} reported at {t} but never touched");
                // A sample can come up to one step after the true touch: a touch at 3.507 is first
                // seen at 3.51. The cast may therefore report that much earlier than the wider
                // circle's sample.
                Assert.True(t >= outer!.Value - step - 1e-3f, $"cast {cast}: {collider.SceneObject.Name} at {t}, sampled {outer}");
                if (inner != null)
                {
                    // Sampling never sees a touch early, so the cast must not come later than the
                    // narrower circle's sample, apart from rounding.
                    Assert.True(t <= inner.Value + 1e-3f, $"cast {cast}: {collider.SceneObject.Name} at {t}, sampled {inner}");
                }
                // The reported point lies on the shape's outline, one radius from the circle's centre.
                var centre = origin + direction * t;
                // A circle that touches at the start may already overlap the shape, and then the
                // point need not be one radius from its centre.
                if (t > 0)
                {
                    Assert.Equal(radius, Vector2.Distance(centre, hits[hit].Point), 2);
                    Assert.Equal(0f, DistanceTo(world, hits[hit].Point), 2);
                }
            }
        }
        // Guards against a layout in which the casts hit too little for the checks above to mean
        // anything.
        Assert.True(checkedHits > 40 && startTouching > 3, $"{checkedHits} hits, {startTouching} at the start");
    }

    /// <summary>
    /// Walks the centre along the path and returns the first sampled distance at which the polygon
    /// is within the radius. The walk begins at 0, so a touch at the start gives 0; null means that
    /// no sample touched.
    /// </summary>
    private static float? FirstTouch(Vector2[] polygon, Vector2 origin, Vector2 direction, float distance, float radius, float step)
    {
        for (var s = 0f; s <= distance; s += step)
        {
            if (DistanceTo(polygon, origin + direction * s) <= radius)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Distance from a point to a convex polygon (0 inside).</summary>
    private static float DistanceTo(Vector2[] polygon, Vector2 p)
    {
        var inside = true;
        var best = float.PositiveInfinity;
        // The turn at the first corner tells which way the corners run, so either order works. The
        // first three corners must not lie on one line.
        var sign = MathF.Sign(Cross(polygon[1] - polygon[0], polygon[2] - polygon[1]));
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // The point is outside if it lies on the outer side of any edge; a point exactly on an
            // edge's line gives 0 and does not count as outside.
            if (MathF.Sign(Cross(b - a, p - a)) == -sign)
            {
                inside = false;
            }
            var e = b - a;
            // Finds the nearest point of the edge, held between its two ends. For the unit square
            // and the point (2, 0.5), the edge from (1, 0) to (1, 1) gives u = 0.5, the nearest
            // point (1, 0.5) and a distance of 1.
            var u = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + e * u));
        }
        return inside ? 0f : best;
    }

    // A fighter asks what is nearest but itself and its weapon: its own body (with a blade on a
    // child object), its thrown weapon's own body, other shapes near and far, touching or not.
    [Fact]
    public void The_nearest_other_collider_and_the_first_other_hit_are_the_first_of_all_that_the_filter_lets_through()
    {
        using var f = new PhysicsFixture();
        var self = f.Body("Self", Vector2.Zero, 1, 1, layer: 8);
        var blade = f.Obj("Blade", Vector2.Zero, layer: 8);
        // The parent is set first, because the local position on the next line is relative to it.
        blade.SetParent(self.SceneObject);
        blade.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        blade.AddComponent<PolygonCollider>().SetPoints(PhysicsFixture.Box(1.5f, 0.3f));
        var weapon = f.Body("Weapon", new Vector2(-1.1f, 0.4f), 0.8f, 0.8f, layer: 9);
        f.Shape("Touching", new Vector2(0.4f, -0.9f), 1, 1, layer: 10);
        f.Shape("Near", new Vector2(2.5f, 1.5f), 1, 1, layer: 10);
        f.Shape("Wide", new Vector2(-3, -3), 4, 0.5f, layer: 9);
        // Close to the fighter but on layer 3, which the mask leaves out, so it must not appear in
        // any answer.
        f.Shape("Masked", new Vector2(0.5f, 0.8f), 1, 1, layer: 3);
        f.StepPhysics(1);
        // From letting everything through to leaving out one or two objects and a body. Each
        // filter is tried at 17 by 15 points with 3 radii, 765 questions in all.
        var filters = new[]
        {
            new OverlapFilter(null),
            new OverlapFilter(self.SceneObject),
            new OverlapFilter(self.SceneObject, weapon.SceneObject),
            new OverlapFilter(self.SceneObject, weapon.SceneObject, self),
            new OverlapFilter(null, null, weapon),
        };
        var all = new List<Collider>();
        var hits = new List<PhysicsHit>();
        var mask = LayerMask.Of(8, 9, 10);
        foreach (var filter in filters)
        {
            for (var x = -4f; x <= 4f; x += 0.5f)
            {
                for (var y = -4f; y <= 3f; y += 0.5f)
                {
                    foreach (var radius in new[] { 0.3f, 1.5f, 4f })
                    {
                        var point = new Vector2(x, y);
                        f.World.OverlapCircleAll(point, radius, mask, all);
                        var expected = all.FirstOrDefault(filter.Passes);
                        // When nothing passes, the expected value is null and the query must
                        // return null too.
                        Assert.Same(expected, f.World.OverlapCircleFirst(point, radius, mask, filter));
                        var direction = new Vector2(MathF.Cos(x + y), MathF.Sin(x * y));
                        f.World.CircleCastAll(point, radius, direction, 6, mask, hits);
                        var found = f.World.CircleCast(point, radius, direction, 6, mask, filter, out var hit);
                        var first = hits.FirstOrDefault(h => filter.Passes(h.Collider));
                        // A hit is a value, so an empty search gives a default one, and its null
                        // collider marks the miss.
                        Assert.Equal(first.Collider != null, found);
                        // Compares the whole hit, not just the collider; on a miss both must be
                        // the default value.
                        Assert.Equal(first, hit);
                    }
                }
            }
        }
    }

    // The nearest other collider is found by a pass over the colliders of the asked layers
    // while those are few: it must give what the tree's sorted list gives after every change
    // that moves a collider between layers, out of the world, or its box.
    [Fact]
    public void The_nearest_other_collider_found_by_layer_stays_the_first_of_the_tree_after_every_change()
    {
        using var f = new PhysicsFixture();
        var random = new Random(7);
        var fighters = new List<Rigidbody>();
        // Fighters and weapons make 12 colliders on the asked layers. The monsters are on layer 10
        // and should show up only if a layer change is missed.
        for (var i = 0; i < 8; i++)
        {
            fighters.Add(f.Body("Fighter" + i, new Vector2(random.Next(-8, 9), random.Next(-8, 9)), 1, 1, layer: 8));
        }
        var weapons = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            weapons.Add(f.Body("Weapon" + i, new Vector2(random.Next(-8, 9), random.Next(-8, 9)), 2, 0.4f, layer: 9));
        }
        for (var i = 0; i < 30; i++)
        {
            f.Shape("Monster" + i, new Vector2(random.Next(-10, 11), random.Next(-10, 11)), 1, 1, layer: 10, trigger: true);
        }
        f.StepPhysics(1);
        void Check(string after)
        {
            // One step runs before each check so that the change is taken into the world first.
            f.StepPhysics(1);
            foreach (var asker in new[] { fighters[0], fighters[1] })
            {
                // The points run from -10 to 10 by 1.25, 17 a side, with three radii: 867
                // questions for each asker.
                AssertNearestOtherIsFirstOfTree(f, new OverlapFilter(asker.SceneObject, weapons[0].SceneObject, weapons[0]), 10f, 1.25f, after);
            }
        }

        Check("the set-up");
        fighters[2].SceneObject.Layer = 10;
        Check("a fighter moved onto the monsters' layer");
        // It does not matter which collider this returns, since the check compares two answers
        // from the same world.
        f.Host.FindObjectOfType<PolygonCollider>()!.SceneObject.Layer = 9;
        Check("a shape moved onto the weapons' layer");
        fighters[2].SceneObject.Layer = 8;
        Check("the fighter back on its layer");
        fighters[3].SceneObject.SetActive(false);
        Check("a fighter switched off");
        fighters[3].SceneObject.SetActive(true);
        Check("the fighter switched on");
        // Only the collider goes here, while the object stays active, unlike the case before.
        fighters[4].GetComponent<PolygonCollider>()!.Enabled = false;
        Check("a fighter's collider disabled");
        f.Host.Destroy(fighters[5].SceneObject);
        Check("a fighter destroyed");
        weapons[1].Transform.Position = new Vector3(0.5f, 0.5f, 0);
        weapons[2].Transform.LocalScale = new Vector3(3, 3, 1);
        Check("a weapon moved and one grown");
        // The step inside Check moves it by about 0.8 units, so here the solver changes its box
        // and not the test.
        fighters[6].Velocity = new Vector2(40, 0);
        Check("a fighter driven by the solver");
        var late = f.Body("Late", new Vector2(1, -1), 1, 1, layer: 9);
        Check("a weapon added");
    }

    // A first-hit sweep looks near its start before the whole strip: over shapes just inside
    // and just outside the circle at the start, along the strip's sides and its far end,
    // behind it, turned, in several pieces, inside one another and off the mask, it must give
    // the first of the whole list, filtered or not, whether something touches at the start or not.
    [Fact]
    public void A_first_hit_sweep_gives_the_first_of_all_hits_with_shapes_at_the_edges_of_its_start_and_strip()
    {
        using var f = new PhysicsFixture();
        var random = new Random(77);
        const float radius = 10f;
        const float length = 99f;
        var origin = new Vector2(3, -2);
        var along = Vector2.Normalize(new Vector2(0.8f, 0.45f));
        // The sweep's direction turned by a quarter, used to place shapes along both sides of the
        // strip.
        var side = new Vector2(-along.Y, along.X);
        var places = new List<Vector2>();
        // A gap is the space between the swept circle's edge and a unit box that faces it.
        // Negative gaps overlap and the tiny ones lie right at the edge, where a search that looks
        // near the start first could lose a shape. Each gap gives 6 + 6 + 2 = 14 places, 168 in
        // all.
        foreach (var gap in new[] { -0.6f, -0.2f, -0.01f, 0f, 0.004f, 0.01f, 0.02f, 0.3f, 0.5f, 0.51f, 0.8f, 3f })
        {
            for (var k = 0; k < 6; k++)
            {
                var a = MathF.Tau * k / 6 + gap;
                places.Add(origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + CircleCaster.Skin + gap + 0.5f));
            }
            foreach (var t in new[] { 5f, 40f, 98f })
            {
                places.Add(origin + along * t + side * (radius + gap + 0.5f));
                places.Add(origin + along * t - side * (radius + gap + 0.5f));
            }
            places.Add(origin + along * (length + radius + gap + 0.5f));
            places.Add(origin - along * (radius + gap + 0.5f));
        }
        for (var i = 0; i < places.Count; i++)
        {
            // Layers 8, 9 and 10 take turns, so a mask of one layer sees about a third of the
            // shapes, spread over all the places.
            var o = f.Obj("Shape" + i, places[i], layer: 8 + i % 3);
            o.Transform.Angle = i % 4 == 0 ? 0 : random.Next(360);
            var c = o.AddComponent<PolygonCollider>();
            if (i % 5 == 0)
            {
                // Concave: kept as several convex pieces of one collider.
                c.SetPoints(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(-1, 1) });
            }
            else
            {
                c.SetPoints(PhysicsFixture.Box(1, 0.2f + i % 3));
            }
        }
        // Nested around the start (it lies inside all of them, deepest in the smallest), and a
        // few nests elsewhere for the casts from anywhere.
        foreach (var centre in new[] { origin + new Vector2(12, 7), origin - new Vector2(9, 15), origin + new Vector2(-14, 10) })
        {
            for (var k = 1; k <= 4; k++)
            {
                // Each box is shifted by less than its half size (0.07 against 0.45 in x for the
                // smallest), so the nest's centre lies inside all four.
                var o = f.Obj("Nest" + k, centre + new Vector2(0.07f * k, -0.05f * k), layer: 8 + k % 3);
                o.AddComponent<PolygonCollider>().SetPoints(PhysicsFixture.Box(0.9f * k, 0.7f * k));
            }
        }
        // A ring around an empty start, each shape a little farther than the last: a sweep
        // towards one of them meets its first shape within a step or two of its start.
        var ring = new Vector2(-60, 60);
        for (var k = 0; k < 24; k++)
        {
            var a = MathF.Tau * k / 24;
            var gap = 0.02f + 0.06f * k;
            var o = f.Obj("Ring" + k, ring + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + CircleCaster.Skin + gap + 0.25f), layer: 8 + k % 3);
            // Turned so that one face looks at the centre, which makes the gap the real clearance;
            // it grows from 0.02 to 1.4 around the ring.
            o.Transform.Angle = a * 180 / MathF.PI;
            o.AddComponent<PolygonCollider>().SetPoints(PhysicsFixture.Box(0.5f, 0.5f));
        }
        var self = f.Body("Self", origin, 1, 1, layer: 8);
        f.StepPhysics(1);

        var hits = new List<PhysicsHit>();
        // Self sits at the origin, so an unfiltered cast that starts on it with layer 8 in the
        // mask hits it at once. Skipping it makes the query look further for the same cast.
        var filters = new[] { new OverlapFilter(null), new OverlapFilter(self.SceneObject) };
        var masks = new[] { LayerMask.Of(8, 9, 10), LayerMask.Of(9), LayerMask.Of(10) };
        var atStart = 0;
        var later = 0;
        for (var cast = 0; cast < 480; cast++)
        {
            // The strip as laid out, then turned a little and moved a little, then anywhere.
            var turn = cast < 100 ? 0f : (float)(random.NextDouble() - 0.5) * (cast < 250 ? 0.05f : 6f);
            var direction = Vector2.Transform(along, Matrix3x2.CreateRotation(turn));
            var from = origin + (cast < 100 ? Vector2.Zero : new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * (cast < 250 ? 0.1f : 40f));
            // Now and then the cast starts in the middle of the first nest, where several shapes
            // touch at once and their order is what counts.
            if (cast % 11 == 10)
            {
                from = origin + new Vector2(12, 7);
            }
            // The radius is 0.5, 40 or 10. The first test wins when both hold: cast 34 gives 6
            // modulo 7 and 4 modulo 5, and gets 0.5.
            var r = cast % 7 == 6 ? 0.5f : cast % 5 == 4 ? 4 * radius : radius;
            var mask = masks[cast % masks.Length];
            // The last 80 casts replace the start, radius and mask chosen above: they go around
            // the ring in turns of 4.5 degrees, each shifted by up to 0.05 radians.
            if (cast >= 400)
            {
                var a = MathF.Tau * (cast - 400) / 80 + (float)(random.NextDouble() - 0.5) * 0.1f;
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                from = ring;
                r = radius;
                mask = LayerMask.All;
            }
            f.World.CircleCastAll(from, r, direction, length, mask, hits);
            foreach (var filter in filters)
            {
                var expected = hits.FirstOrDefault(h => filter.Passes(h.Collider));
                // Without a skipped object the overload that takes no filter is called, so both
                // forms are held to the same list.
                var found = filter.SkipObject == null
                    ? f.World.CircleCast(from, r, direction, length, mask, out var hit)
                    : f.World.CircleCast(from, r, direction, length, mask, filter, out hit);
                Assert.Equal(expected.Collider != null, found);
                Assert.Equal(expected, hit);
                atStart += found && hit.Distance == 0 ? 1 : 0;
                later += found && hit.Distance > 0 ? 1 : 0;
            }
        }
        // Both kinds of answer must occur often enough, a touch at the start and a hit further
        // along.
        Assert.True(atStart > 100 && later > 20, $"{atStart} first hits at the start, {later} later");
    }

    // Past a few dozen, the colliders of the asked layers are found in a grid built from their
    // boxes in the tree, kept until something changes them. It must give what the tree's
    // sorted list gives after every change, those made between two checks of one frame
    // included (a teleport seen through a sync, a body, shape or layer change made at once).
    [Fact]
    public void The_nearest_other_collider_found_in_the_layers_grid_stays_the_first_of_the_tree_after_every_change()
    {
        using var f = new PhysicsFixture();
        var random = new Random(11);
        // Positions lie on whole numbers, with 0, 0.3 or 0.6 added in x, so equal and nearly equal
        // distances are likely.
        Vector2 Anywhere() => new(random.Next(-20, 21) + 0.3f * random.Next(0, 3), random.Next(-20, 21));
        var fighters = new List<Rigidbody>();
        // Fighters and weapons put 80 colliders on the asked layers, enough for the grid, while
        // the 300 monsters stay on a layer that is not asked for.
        for (var i = 0; i < 60; i++)
        {
            fighters.Add(f.Body("Fighter" + i, Anywhere(), 1, 1, layer: 8));
        }
        var weapons = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            weapons.Add(f.Body("Weapon" + i, Anywhere(), 3, 0.4f, layer: 9));
        }
        var monsters = new List<PolygonCollider>();
        for (var i = 0; i < 300; i++)
        {
            monsters.Add(f.Shape("Monster" + i, Anywhere(), 1, 1, layer: 10, trigger: true));
        }
        f.StepPhysics(1);
        var checks = 0;

        // Unlike the test before, no step runs here: a change must show in the answers at once
        // unless it syncs or steps by itself.
        void Check(string after) =>
            checks += AssertNearestOtherIsFirstOfTree(f, new OverlapFilter(fighters[0].SceneObject, weapons[0].SceneObject, weapons[0]), 21f, 1.5f, after);

        // The changes run in this order on one world and build on each other, so the order of the
        // entries and of the random calls is part of the test.
        var changes = new (string Name, Action Change)[]
        {
            ("the set-up", () => { }),
            ("a fighter teleported and synced", () =>
            {
                fighters[1].Transform.Position = new Vector3(-15, 15, 0);
                // The sync brings the new position into the world without a step, so a grid kept
                // from the last check would be out of date.
                f.World.SyncTransforms();
            }),
            ("a fighter added", () => f.Body("Late", new Vector2(4.5f, -4.5f), 1, 1, layer: 8)),
            ("a weapon added far out", () => f.Body("Far", new Vector2(60, 60), 1, 1, layer: 9)),
            ("a monster added, then a fighter teleported and synced", () =>
            {
                // Two changes come between checks: an addition on a layer that is not asked for,
                // then a move on one that is. The first must not hide the second.
                monsters.Add(f.Shape("LateMonster", new Vector2(2, 2), 1, 1, layer: 10, trigger: true));
                fighters[8].Transform.Position = new Vector3(2.5f, 2.5f, 0);
                f.World.SyncTransforms();
            }),
            ("a fighter's collider disabled", () => fighters[2].GetComponent<PolygonCollider>()!.Enabled = false),
            ("a fighter switched off", () => fighters[3].SceneObject.SetActive(false)),
            ("a fighter's body disabled (its box left as a fixed shape)", () => fighters[4].Enabled = false),
            ("a monster moved onto the fighters' layer", () => monsters[0].SceneObject.Layer = 8),
            ("a fighter moved onto the monsters' layer", () => fighters[5].SceneObject.Layer = 10),
            ("a weapon's shape made longer", () => weapons[1].GetComponent<PolygonCollider>()!.SetPoints(PhysicsFixture.Box(9, 0.4f))),
            ("a weapon's shape made longer, then a fighter teleported and synced", () =>
            {
                weapons[3].GetComponent<PolygonCollider>()!.SetPoints(PhysicsFixture.Box(7, 0.5f));
                fighters[9].Transform.Position = new Vector3(-3.5f, 1.5f, 0);
                f.World.SyncTransforms();
            }),
            ("a monster destroyed", () =>
            {
                f.Host.Destroy(monsters[2].SceneObject);
                f.StepPhysics(1);
            }),
            ("a fixed shape on the weapons' layer moved and synced", () =>
            {
                // The layer change is stepped first, so that the sync afterwards has only the move
                // of a fixed shape to pass on.
                monsters[1].SceneObject.Layer = 9;
                f.StepPhysics(1);
                monsters[1].Transform.Position = new Vector3(0.2f, 0.2f, 0);
                f.World.SyncTransforms();
            }),
            ("a fighter destroyed", () =>
            {
                f.Host.Destroy(fighters[6].SceneObject);
                f.StepPhysics(1);
            }),
            ("fighters driven by the solver", () =>
            {
                // Leaves out the fighters that the entries above changed by index. Three steps at
                // up to 40 units a second move each by up to about 2.4 units on each axis.
                for (var i = 7; i < 30; i++)
                {
                    fighters[i].Velocity = new Vector2(random.Next(-40, 41), random.Next(-40, 41));
                }
                f.StepPhysics(3);
            }),
            ("a weapon grown and stepped", () =>
            {
                weapons[2].Transform.LocalScale = new Vector3(3, 3, 1);
                f.StepPhysics(1);
            }),
        };
        foreach (var (name, change) in changes)
        {
            change();
            Check(name);
        }
        // Each check asks 29 by 29 points with three radii, 2523 questions; this makes sure that
        // enough of them had a collider to find.
        Assert.True(checks > 2000, $"{checks} checks found something");
    }

    /// <summary>
    /// Asks for the nearest collider on the fighters' and weapons' layers (8, 9) other than what
    /// <paramref name="filter"/> leaves out, at points across the square of half side
    /// <paramref name="extent"/> and three radii, and checks each answer against the first of the
    /// tree's sorted list that the filter lets through. Returns how many found something.
    /// </summary>
    private static int AssertNearestOtherIsFirstOfTree(PhysicsFixture f, OverlapFilter filter, float extent, float spacing, string after)
    {
        var mask = LayerMask.Of(8, 9);
        var all = new List<Collider>();
        var found = 0;
        for (var x = -extent; x <= extent; x += spacing)
        {
            for (var y = -extent; y <= extent; y += spacing)
            {
                foreach (var radius in new[] { 0.5f, 3f, 9f })
                {
                    var point = new Vector2(x, y);
                    // The list comes sorted with the nearest first, so its first passing entry is
                    // the right answer for the query below.
                    f.World.OverlapCircleAll(point, radius, mask, all);
                    var expected = all.FirstOrDefault(filter.Passes);
                    var nearest = f.World.OverlapCircleFirst(point, radius, mask, filter);
                    // The very same collider is required, not just one at an equal distance, so
                    // ties must be settled alike by both queries. Two nulls agree as well.
                    Assert.True(ReferenceEquals(expected, nearest), $"after {after} at {point} within {radius}: {expected?.SceneObject.Name} / {nearest?.SceneObject.Name}");
                    found += expected != null ? 1 : 0;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Positive when b lies counterclockwise of a, negative when clockwise and 0 when they are
    /// parallel: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
