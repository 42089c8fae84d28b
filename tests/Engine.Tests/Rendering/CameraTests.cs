/*
 * Checks the camera's conversions between world, viewport and screen points, and which camera
 * counts as the main one. The tests take a headless host and cameras from RenderFixture, set
 * position, angle and size, and compare points through AssertNear with a tolerance, since the
 * conversions work in floats. Conversions are asked of the camera directly, while the draw list
 * and its background are read after host.Step() has run a frame.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void The_view_centre_is_the_middle_of_the_viewport_and_its_edges_are_size_and_aspect_away()
    {
        using var host = Host(1920, 1080);
        var camera = Camera(host, new Vector3(10, -4, -10), 30);

        // The third component is the distance from the camera: it stands at z -10 and the point at
        // z 0, so the depth is 10.
        AssertNear(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(10, -4, 0)));
        // Half height 30 above the centre is the top edge; the width follows the 16:9 aspect.
        AssertNear(new Vector3(0.5f, 1f, 10), camera.WorldToViewportPoint(new Vector3(10, 26, 0)));
        // Half the width is 30 * 16 / 9, about 53.33 units, so the left edge lies at x = 10 -
        // 53.33 = -43.33.
        AssertNear(new Vector3(0f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(10 - 30 * 16f / 9f, -4, 0)));
        AssertNear(new Vector3(1920, 1080, 10), camera.WorldToScreenPoint(new Vector3(10 + 30 * 16f / 9f, 26, 0)), 1e-2f);
        Assert.Same(camera, TetherArena.Engine.Rendering.Camera.Main(host));
    }

    [Theory]
    [InlineData(0f, 5f, 1920, 1080)]
    [InlineData(30f, 12.5f, 1280, 720)]
    [InlineData(-90f, 45f, 800, 1200)]
    public void World_viewport_and_screen_points_convert_back_and_forth(float cameraAngle, float size, int width, int height)
    {
        using var host = Host(width, height);
        var camera = Camera(host, new Vector3(3, 7, -10), size);
        camera.Transform.Angle = cameraAngle;

        // The last point has z 2, so the way back must restore its depth and not assume the plane
        // z = 0.
        foreach (var world in new[] { new Vector3(3, 7, 0), new Vector3(-20, 14.5f, 0), new Vector3(100, -3, 2) })
        {
            AssertNear(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), 1e-3f);
            AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)), 1e-2f);
        }
        var screen = new Vector3(123, 456, 10);
        AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 1e-2f);
    }

    [Fact]
    public void A_sprite_is_drawn_where_the_camera_says_its_position_is_on_screen()
    {
        using var host = Host(1280, 720);
        var camera = Camera(host, new Vector3(2, 1, -10), 10);
        camera.Transform.Angle = 20f;
        var obj = host.CreateObject("Thing");
        obj.Transform.Position = new Vector3(5, -3, 0);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite(100, 100);
        host.Step();

        var screen = camera.WorldToScreenPoint(obj.Transform.Position);
        var command = host.DrawList[0];
        // The draw list's pixels start at the top left; screen points at the lower left.
        AssertNear(new Vector2(screen.X, 720 - screen.Y), command.Position, 1e-2f);
        // Size 10 shows 20 units over 720 pixels, 36 pixels a unit; 100 pixels at 100 per unit
        // make one unit, so 36 pixels.
        Assert.Equal(720 / 20f, command.Size.Y, 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_marked_main_and_sets_the_background()
    {
        using var host = Host();
        var side = Camera(host, Vector3.Zero, 5);
        side.IsMain = false;
        var main = Camera(host, Vector3.Zero, 8);
        main.BackgroundColor = Color.Red;
        host.Step();
        Assert.Same(main, TetherArena.Engine.Rendering.Camera.Main(host));
        Assert.Equal(Color.Red, host.DrawList.Background);

        // With the marked camera disabled, Main falls back to an enabled camera even though its
        // IsMain is false.
        main.Enabled = false;
        Assert.Same(side, TetherArena.Engine.Rendering.Camera.Main(host));
    }
}
