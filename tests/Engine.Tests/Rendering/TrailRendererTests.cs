using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Points_are_dropped_as_the_object_moves_and_expire_after_the_trail_time()
    {
        using var host = RenderFixture.Host();
        Camera(host, new Vector3(0, 0, -10), 20);
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        for (var i = 0; i < 30; i++)
        {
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
    public void A_standing_object_leaves_one_point_and_clearing_forgets_them()
    {
        using var host = RenderFixture.Host();
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 10f;
        host.Step(10);
        Assert.Equal(1, trail.PositionCount);

        obj.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(2, trail.PositionCount);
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
        trail.Time = 10f;
        for (var i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        obj.SetActive(false);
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
        Camera(host, new Vector3(0, 0, -10), 50); // 10 px per unit
        var obj = host.CreateObject("Weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        for (var i = 0; i <= 30; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        var quads = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.NotEmpty(quads);
        var first = quads[0];
        Assert.Equal(20f, Vector2.Distance(first.Corner0, first.Corner1), 1);
        var last = quads[^1];
        Assert.True(Vector2.Distance(last.Corner2, last.Corner3) < Vector2.Distance(first.Corner0, first.Corner1));
    }
}
