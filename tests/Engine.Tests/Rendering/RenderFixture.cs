using System.Numerics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.Tests.Rendering;

/// <summary>A headless host on an empty scene, with the approximate text measurer so sizes are the same on every machine.</summary>
internal static class RenderFixture
{
    public static HeadlessHost Host(int width = 1920, int height = 1080, int seed = 7)
    {
        var host = new HeadlessHost(new HostSettings { ScreenWidth = width, ScreenHeight = height, Seed = seed, UseSystemFonts = false });
        host.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        return host;
    }

    /// <summary>A sprite of <paramref name="width"/>×<paramref name="height"/> pixels (no file needed: sizes are data).</summary>
    public static Sprite Sprite(int width, int height, float ppu = 100f, Vector2? pivot = null) =>
        new("Test.png", "/nonexistent/Test.png", width, height) { PixelsPerUnit = ppu, Pivot = pivot ?? new Vector2(0.5f, 0.5f) };

    public static Camera Camera(GameHost host, Vector3 position, float size)
    {
        var obj = host.CreateObject("Main Camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
