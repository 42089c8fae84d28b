/*
 * Checks how a TrailRenderer collects points behind a moving object, lets them expire and turns
 * them into quads. Each test moves the object and steps the host once per position, because points
 * are dropped and expired during a step. The results are then read from the trail itself
 * (PositionCount, GetPosition, Bounds) or from the quads in the host's DrawList, for which a
 * camera must exist. Points are indexed from oldest to newest, while quads run from the object
 * backwards, newest first.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>A trail on an object of its own, in view of a camera 20 units tall, dropping a point every 0.1 units.</summary>
    private static TrailRenderer WeaponTrail(GameHost host, float time)
    {
        Camera(host, new Vector3(0, 0, -10), 20);
        var trail = host.CreateObject("Weapon").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.1f;
        return trail;
    }

    [Fact]
    public void Points_are_dropped_as_the_object_moves_and_expire_after_the_trail_time()
    {
        using var host = RenderFixture.Host();
        var trail = WeaponTrail(host, time: 0.5f);
        var obj = trail.SceneObject;

        for (var i = 0; i < 30; i++)
        {
            // A move of 0.2 units exceeds the minimum distance of 0.1, so each frame drops a
            // point.
            obj.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
        }
        // Half a second at 60 frames: about 30 points, the oldest ones already gone.
        Assert.InRange(trail.PositionCount, 29, 30);
        Assert.True(host.DrawList.Count > 0);

        host.Step(31); // standing still: the old points expire, only the object's own place is left
        Assert.Equal(1, trail.PositionCount);
        Assert.DoesNotContain(Enumerable.Range(0, host.DrawList.Count), i => host.DrawList[i].Kind == DrawCommandKind.Quad);
    }

    [Fact]
    public void A_ribbon_that_has_run_round_its_ring_and_grown_keeps_its_points_box_and_pieces_in_order()
    {
        using var host = RenderFixture.Host();
        var trail = WeaponTrail(host, time: 0.3f);
        var obj = trail.SceneObject;
        trail.StartWidth = 0.4f;
        // Round a circle for long enough that the ring of points wraps many times, with lives
        // short and long enough for it to grow past its first size.
        for (var frame = 0; frame < 400; frame++)
        {
            // Each frame moves about 0.56 units along the circle, enough to drop a point. At 60
            // frames a second a life of 0.3 s keeps about 18 points and one of 1.5 s about 90.
            trail.Time = frame < 200 ? 0.3f : 1.5f;
            var angle = frame * 0.07f;
            obj.Transform.Position = new Vector3(8 * MathF.Cos(angle), 8 * MathF.Sin(angle), 0);
            host.Step();

            var points = Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition).ToList();
            // The box starts from the object's own place because the ribbon reaches up to the
            // object, not just to its last point.
            var min = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
            var max = min;
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // The margin of 0.2 is half the start width of 0.4.
            Assert.Equal(Bounds.FromMinMax(min - new Vector2(0.2f), max + new Vector2(0.2f)), trail.Bounds);
            // One piece from the object back to each point, newest first (a point dropped this
            // frame stands where the object is: no piece to it).
            var at = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
            // AsEnumerable picks the LINQ Reverse, which leaves the list alone; List's own Reverse
            // works in place and returns nothing.
            var ends = points.AsEnumerable().Reverse().SkipWhile(p => p == at).ToList();
            var quads = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Where(c => c.Kind == DrawCommandKind.Quad).ToList();
            Assert.Equal(ends.Count, quads.Count);
            var view = host.Module<RenderModule>().MainCamera!.View(host.TextMeasurer);
            for (var k = 0; k < quads.Count; k++)
            {
                // Corners 2 and 3 form the edge of a piece farther from the object, so their
                // midpoint must be the point that piece leads to.
                AssertNear(view.ToScreen(ends[k]), (quads[k].Corner2 + quads[k].Corner3) / 2, 0.01f);
            }
        }
        Assert.True(trail.PositionCount > 64, $"{trail.PositionCount} points");
    }

    [Fact]
    public void A_standing_object_leaves_one_point_and_clearing_forgets_them()
    {
        using var host = RenderFixture.Host();
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        // Ten seconds is far longer than the frames stepped here, so no point is lost to age.
        trail.Time = 10f;
        host.Step(10);
        Assert.Equal(1, trail.PositionCount);

        obj.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(2, trail.PositionCount);
        // Index 1 is the newer of the two points; index 0 still holds the place where the object
        // stood first.
        Assert.Equal(new Vector2(5, 0), trail.GetPosition(1));

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_trail_taken_out_again_does_not_streak_from_where_it_was_put_away()
    {
        using var host = RenderFixture.Host();
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        // With so long a life the five points cannot have expired, so the single point left at the
        // end shows that putting the object away dropped them.
        trail.Time = 10f;
        for (var i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        obj.SetActive(false);
        // The move happens while the object is inactive. Had the old points survived, a ribbon
        // would stretch from (4, 0) to (50, 50).
        obj.Transform.Position = new Vector3(50, 50, 0);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector2(50, 50), trail.GetPosition(0));
    }

    [Fact]
    public void The_ribbon_narrows_from_start_width_to_end_width_along_its_age()
    {
        using var host = RenderFixture.Host(1000, 1000);
        // A size of 50 is half the visible height: 1000 px over 100 units.
        Camera(host, new Vector3(0, 0, -10), 50); // 10 px per unit
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        // The 31 frames last about half of the one second life, so the oldest piece is narrower
        // but has not yet shrunk to nothing.
        for (var i = 0; i <= 30; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        var quads = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.NotEmpty(quads);
        var first = quads[0];
        // The first piece starts at the object, where the age is zero and the width full: 2 units
        // at 10 px each.
        Assert.Equal(20f, Vector2.Distance(first.Corner0, first.Corner1), 1);
        var last = quads[^1];
        Assert.True(Vector2.Distance(last.Corner2, last.Corner3) < Vector2.Distance(first.Corner0, first.Corner1));
    }
}
