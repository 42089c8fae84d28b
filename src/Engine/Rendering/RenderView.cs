using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// A camera's view of one frame, turned into the draw list's space: screen pixels with the
/// origin at the top left and y down.
/// </summary>
internal readonly struct RenderView
{
    private readonly Vector2 _cameraPosition;
    private readonly float _cos;
    private readonly float _sin;
    private readonly Vector2 _halfScreen;

    public RenderView(Vector2 cameraPosition, float cameraAngleDegrees, float orthographicSize, int screenWidth, int screenHeight, Text.ITextMeasurer measurer)
    {
        _cameraPosition = cameraPosition;
        CameraAngleRadians = cameraAngleDegrees * MathF.PI / 180f;
        (_sin, _cos) = MathF.SinCos(-CameraAngleRadians);
        _halfScreen = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        PixelsPerUnit = screenHeight / (2f * MathF.Max(orthographicSize, 1e-6f));
        Measurer = measurer;
        var half = _halfScreen / PixelsPerUnit;
        // The view rectangle turned with the camera, then boxed.
        var c = MathF.Abs(_cos);
        var s = MathF.Abs(_sin);
        var extents = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        ViewBounds = new Bounds(cameraPosition, extents * 2f);
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public float CameraAngleRadians { get; }

    /// <summary>The world rectangle the camera sees (boxed when the camera is turned).</summary>
    public Bounds ViewBounds { get; }

    public Text.ITextMeasurer Measurer { get; }

    /// <summary>A world point in draw-list pixels.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var d = world - _cameraPosition;
        var x = d.X * _cos - d.Y * _sin;
        var y = d.X * _sin + d.Y * _cos;
        return new Vector2(_halfScreen.X + x * PixelsPerUnit, _halfScreen.Y - y * PixelsPerUnit);
    }

    public Vector2 ToScreen(System.Numerics.Vector3 world) => ToScreen(new Vector2(world.X, world.Y));

    /// <summary>A world angle (degrees, counter-clockwise) as a clockwise screen rotation in radians.</summary>
    public float ToScreenRotation(float worldDegrees) => CameraAngleRadians - worldDegrees * MathF.PI / 180f;
}
