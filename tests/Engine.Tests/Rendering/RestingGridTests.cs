using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

/// <summary>
/// Sprites that stand still rest in the drawing's grid: what is drawn must stay exactly what a
/// test of every sprite's box against the view gives, whatever moves, changes or goes.
/// </summary>
public class RestingGridTests
{
    private static void AssertDrawnAsEveryBoxSays(GameHost host, IEnumerable<SpriteRenderer> sprites, Camera camera)
    {
        var view = camera.View(host.TextMeasurer).ViewBounds;
        foreach (var s in sprites)
        {
            var expected = s.Enabled && s.SceneObject.ActiveInHierarchy && s.Bounds.Intersects(view);
            Assert.True(expected == s.IsVisible, $"{s.SceneObject.Name} at {s.Transform.Position}: drawn {s.IsVisible}, box says {expected}");
        }
        Assert.Equal(sprites.Count(s => s.IsVisible), host.Module<RenderModule>().DrawnCount);
    }

    [Fact]
    public void Still_sprites_rest_and_wake_when_they_their_parent_or_their_picture_change_or_they_go()
    {
        using var host = Host();
        var camera = Camera(host, new Vector3(0, 0, -10), 5);
        var floor = host.CreateObject("Floor");
        var tiles = new List<SpriteRenderer>();
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 20; j++)
            {
                var tile = new SceneObject($"Tile{i},{j}");
                tile.Transform.LocalPosition = new Vector3(i * 3 - 30, j * 3 - 30, 1);
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite(300, 300);
                tile.SetParent(floor, worldPositionStays: false);
                tiles.Add(r);
            }
        }
        var module = host.Module<RenderModule>();
        host.Step(RenderModule.RestAfterFrames + 2);
        Assert.Equal(400, module.RestingCount);
        AssertDrawnAsEveryBoxSays(host, tiles, camera);

        // The camera moves over the resting tiles.
        for (var k = 0; k < 12; k++)
        {
            camera.Transform.Position = new Vector3(k * 4 - 24, k * 2 - 12, -10);
            host.Step();
            AssertDrawnAsEveryBoxSays(host, tiles, camera);
        }

        // One tile moves into view from far away, another changes its picture, a third goes.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var mover = tiles[0];
        mover.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.True(mover.IsVisible);
        var far = tiles[^1];
        far.Sprite = Sprite(9000, 9000);
        tiles[210].SceneObject.SetActive(false);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.True(far.IsVisible);
        Assert.Equal(399, module.RendererCount);

        // The whole floor moves away, then back: every tile follows at once.
        host.Step(RenderModule.RestAfterFrames + 2);
        floor.Transform.Position = new Vector3(500, 0, 0);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.Equal(0, module.DrawnCount);
        host.Step(RenderModule.RestAfterFrames + 2);
        floor.Transform.Position = Vector3.Zero;
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);

        // The draw order of a resting floor is the same order as of a walked one: by depth, then enabling.
        var drawn = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Position).ToList();
        host.Step();
        Assert.Equal(drawn, Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Position));

        // A resting tile raised above the others is drawn last, where it stands.
        host.Step(RenderModule.RestAfterFrames + 2);
        var raised = tiles.First(t => t.IsVisible && t != mover && t != far);
        var before = host.DrawList[host.DrawList.Count - 1].Position;
        raised.SortingOrder = 10;
        host.Step();
        var last = host.DrawList[host.DrawList.Count - 1].Position;
        Assert.NotEqual(before, last);
        Assert.Contains(last, drawn);
        Assert.Equal(drawn.Count, host.DrawList.Count);
    }

    [Fact]
    public void A_resting_label_wakes_when_its_text_or_size_changes()
    {
        using var host = Host();
        var camera = Camera(host, new Vector3(0, 0, -10), 5);
        var obj = host.CreateObject("Hp");
        // Just right of the view: a short text stays out of it.
        obj.Transform.Position = new Vector3(11f, 0, 0);
        var label = obj.AddComponent<TextLabel>();
        label.Text = "3";
        label.Alignment = TextAlignment.MiddleLeft;
        var view = camera.View(host.TextMeasurer).ViewBounds;
        host.Step(RenderModule.RestAfterFrames + 2);
        Assert.Equal(1, host.Module<RenderModule>().RestingCount);
        Assert.False(label.IsVisible);

        label.Alignment = TextAlignment.MiddleRight;
        label.Text = "a long line of text";
        host.Step();
        Assert.Equal(label.Bounds.Intersects(view), label.IsVisible);
        Assert.True(label.IsVisible);
        host.Step(RenderModule.RestAfterFrames + 2);
        label.FontSize = 0.01f;
        host.Step();
        Assert.Equal(label.Bounds.Intersects(view), label.IsVisible);
        Assert.False(label.IsVisible);
    }
}
