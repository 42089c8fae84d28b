/*
 * Checks where sprites lie in the world, and which of them reach the draw list and in what order.
 * The bounds tests set transforms on objects in a RenderFixture host, attach a SpriteRenderer and
 * read its Bounds straight away, without stepping the host. The visibility test needs a camera and
 * one host step before DrawList and IsVisible can be read. The hierarchy test uses no host: it
 * sends the same points through TransformPoint and TransformPoints and demands equal results with
 * no tolerance.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// In the third row the scale makes the sprite 6×2 units, and a pivot halfway across its top
    /// edge gives x from 10 - 3 to 10 + 3 and y from 20 - 2 to 20. In the 45 degree row the half
    /// extents 1 and 0.5 both project onto each axis, hence (1 + 0.5) / √2 to either side of the
    /// centre.
    /// </summary>
    public static TheoryData<Vector2, Vector3, float, Vector2, Vector2> BoundsCases => new()
    {
        // pivot, scale, angle -> min, max (a 200×100 px sprite at 100 px per unit placed at (10, 20): 2×1 units)
        { new Vector2(0.5f, 0.5f), Vector3.One, 0f, new Vector2(9, 19.5f), new Vector2(11, 20.5f) },
        { new Vector2(0f, 0f), Vector3.One, 0f, new Vector2(10, 20), new Vector2(12, 21) },
        { new Vector2(0.5f, 1f), new Vector3(3, 2, 1), 0f, new Vector2(7, 18), new Vector2(13, 20) },
        { new Vector2(0.5f, 0.5f), Vector3.One, 90f, new Vector2(9.5f, 19), new Vector2(10.5f, 21) },
        { new Vector2(0f, 0f), Vector3.One, 90f, new Vector2(9, 20), new Vector2(10, 22) },
        { new Vector2(0.5f, 0.5f), new Vector3(-1, 1, 1), 0f, new Vector2(9, 19.5f), new Vector2(11, 20.5f) },
        { new Vector2(0.5f, 0.5f), Vector3.One, 45f, new Vector2(10 - 1.5f / MathF.Sqrt(2), 20 - 1.5f / MathF.Sqrt(2)), new Vector2(10 + 1.5f / MathF.Sqrt(2), 20 + 1.5f / MathF.Sqrt(2)) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_pivot_scale_and_rotation(Vector2 pivot, Vector3 scale, float angle, Vector2 min, Vector2 max)
    {
        using var host = Host();
        var obj = host.CreateObject("Thing");
        obj.Transform.Position = new Vector3(10, 20, 0);
        obj.Transform.LocalScale = scale;
        obj.Transform.Angle = angle;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(200, 100, 100, pivot);

        var bounds = renderer.Bounds;
        AssertNear(min, new Vector2(bounds.Min.X, bounds.Min.Y));
        AssertNear(max, new Vector2(bounds.Max.X, bounds.Max.Y));
        Assert.Equal(0f, bounds.Center.Z);
    }

    [Fact]
    public void A_child_sprite_takes_its_parents_scale_and_turn()
    {
        using var host = Host();
        var parent = host.CreateObject("Fighter");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.Angle = 90f;
        var child = new SceneObject("Weapon");
        child.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(100, 300, 100, new Vector2(0.5f, 1f));

        // Local point (1, 0) scaled by 2 and turned a quarter lands at (5, 2); the 1×3 picture
        // hangs below its top pivot, turned to point along -x, doubled.
        var b = renderer.Bounds;
        // Before the parent's transform the picture spans x 0.5 to 1.5 and y -3 to 0. Doubling
        // gives x 1 to 3 and y -6 to 0, the quarter turn maps (x, y) to (-y, x), giving x 0 to 6
        // and y 1 to 3, and the parent's place adds 5 to x.
        AssertNear(new Vector2(5, 1), new Vector2(b.Min.X, b.Min.Y));
        AssertNear(new Vector2(11, 3), new Vector2(b.Max.X, b.Max.Y));
    }

    [Fact]
    public void Points_placed_together_down_a_hierarchy_are_the_points_placed_one_by_one_to_the_bit()
    {
        // The fixed seed makes a failing trial come up again on the next run.
        var random = new Random(3);
        // Arguments are evaluated before the choice, so a random candidate uses up a number even
        // when another value is picked.
        float Pick(params float[] values) => values[random.Next(values.Length)];
        for (var trial = 0; trial < 300; trial++)
        {
            // Up to four levels of turns (none, right angles, any), scales (mirrored, zero) and places.
            SceneObject? parent = null;
            var depth = random.Next(1, 5);
            SceneObject obj = null!;
            for (var level = 0; level < depth; level++)
            {
                obj = new SceneObject($"Level{level}");
                if (parent != null)
                {
                    obj.SetParent(parent, worldPositionStays: false);
                }
                obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20, random.Next(3));
                obj.Transform.LocalAngle = Pick(0f, 90f, -45f, random.NextSingle() * 720 - 360);
                obj.Transform.LocalScale = new Vector3(Pick(1f, -1f, 0f, 2.5f, random.NextSingle() * 3), Pick(1f, -0.5f, random.NextSingle() * 3), 1);
                parent = obj;
            }
            var points = new Vector2[random.Next(1, 6)];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
            }
            // ToArray must run here: TransformPoints overwrites the array in place, and a query
            // left lazy would then read points that were already transformed.
            var oneByOne = points.Select(p => obj.Transform.TransformPoint(new Vector3(p, 0))).Select(v => new Vector2(v.X, v.Y)).ToArray();
            obj.Transform.TransformPoints(points);
            Assert.Equal(oneByOne, points);
        }
    }

    [Fact]
    public void Sprites_out_of_view_are_not_drawn_and_the_rest_draw_by_order_then_depth()
    {
        using var host = Host();
        Camera(host, new Vector3(0, 0, -10), 5);
        SpriteRenderer Make(string name, float x, float z, int order)
        {
            var obj = host.CreateObject(name);
            obj.Transform.Position = new Vector3(x, 0, z);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite(100, 100);
            r.SortingOrder = order;
            return r;
        }
        // Created in the order front, near, far but expected as far, near, front, so drawing in
        // creation order would fail.
        var front = Make("Front", 0, 0, 5);
        var near = Make("Near", 1, -1, 0);
        var far = Make("Far", -1, 3, 0);
        // Its order is the highest, so only its place far to the side keeps it out of the list.
        var outside = Make("Outside", 100, 0, 9);
        host.Step();

        Assert.Equal(3, host.DrawList.Count);
        Assert.False(outside.IsVisible);
        // Equal orders: the farther one (larger z) first; the higher order last.
        var xs = Enumerable.Range(0, 3).Select(i => host.DrawList[i].Position.X).ToArray();
        // Each sprite has its own x, so the screen positions tell which one was drawn: far at -1,
        // near at 1, and front at 0, the middle of the screen.
        Assert.True(xs[0] < xs[1], "far before near");
        Assert.Equal(960f, xs[2], 2);
        Assert.True(front.IsVisible && near.IsVisible && far.IsVisible);
    }
}
