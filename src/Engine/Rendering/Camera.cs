using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at its object's position (x, y), turned with the
/// object's angle. <see cref="OrthographicSize"/> is half the view's height in world units;
/// the width follows the screen's aspect. Lifecycle: enabled (joins the
/// <see cref="RenderModule"/>, which picks the main camera) → disabled (leaves it).
/// </summary>
/// <remarks>
/// Points: world (units, y up); viewport (0..1 across the view, origin lower left; z is the
/// distance in front of the camera); screen (pixels, origin lower left, y up; z as for the
/// viewport).
/// </remarks>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private bool _isMain = true;

    /// <summary>Half the view height in world units (at least a tiny positive size).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(value, 1e-4f);
    }

    /// <summary>What the screen is cleared to when this camera is the main one.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Marks the main camera; the first enabled camera marked main is it, else the first enabled camera.</summary>
    public bool IsMain
    {
        get => _isMain;
        set => _isMain = value;
    }

    /// <summary>Screen width in pixels (the host's screen).</summary>
    public int PixelWidth => HostOrNull?.Input.ScreenWidth ?? 1920;

    /// <summary>Screen height in pixels (the host's screen).</summary>
    public int PixelHeight => HostOrNull?.Input.ScreenHeight ?? 1080;

    /// <summary>Width over height of the view.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The world box the camera sees (boxed when the camera is turned).</summary>
    public Bounds ViewBounds => View(HostOrNull?.TextMeasurer).ViewBounds;

    /// <summary>The host's main camera, or null when none is enabled.</summary>
    public static Camera? Main(GameHost host) => host.FindModule<RenderModule>()?.MainCamera;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3(local.X / (2f * halfWidth) + 0.5f, local.Y / (2f * halfHeight) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return FromCameraSpace(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    internal RenderView View(Text.ITextMeasurer? measurer)
    {
        var p = Transform.Position;
        return new RenderView(new Vector2(p.X, p.Y), Transform.Angle, OrthographicSize, PixelWidth, PixelHeight, measurer ?? new Text.ApproximateTextMeasurer());
    }

    protected internal override void OnEnabled() => Host.Module<RenderModule>().RegisterCamera(this);

    protected internal override void OnDisabled() => HostOrNull?.FindModule<RenderModule>()?.UnregisterCamera(this);

    private GameHost? HostOrNull => SceneObject?.Host;

    private Vector3 ToCameraSpace(Vector3 world)
    {
        var p = Transform.Position;
        var d = Transform.Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Transform.Angle);
        return new Vector3(d, world.Z - p.Z);
    }

    private Vector3 FromCameraSpace(Vector3 local)
    {
        var p = Transform.Position;
        var d = Transform.Rotate(new Vector2(local.X, local.Y), Transform.Angle);
        return new Vector3(p.X + d.X, p.Y + d.Y, p.Z + local.Z);
    }
}
