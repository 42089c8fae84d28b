using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Zooms the camera slowly in and out, so labels and sprites show they follow the size.</summary>
internal sealed class CameraSway : Component
{
    public float BaseSize { get; set; } = 8f;

    public float Amplitude { get; set; } = 1f;

    protected override void OnLateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.OrthographicSize = BaseSize + Amplitude * MathF.Sin((float)Host.Time.Time * 0.6f);
        }
    }
}
