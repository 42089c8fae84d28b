using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views.Scenes;

/// <summary>
/// Keeps a screen laid out for the 1920×1080 reference whole on any window: its element (of the
/// reference size, centred in its parent) is scaled by the larger factor that still fits the
/// parent, so nothing overlaps or leaves the screen on a square or a very wide window.
/// </summary>
public sealed class FitToScreen : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private float _scale = 1f;

    /// <summary>The scale now applied.</summary>
    public float Scale => _scale;

    /// <summary>A centred element of the reference size under <paramref name="parent"/> that fits itself to it.</summary>
    public static RectTransform Create(SceneObject parent, string name = "Stage")
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = ReferenceSize;
        rect.AnchoredPosition = Vector2.Zero;
        obj.AddComponent<FitToScreen>();
        return rect;
    }

    protected override void OnEnabled() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (SceneObject.Transform is not RectTransform rect || rect.ParentRectTransform is not { } parent)
        {
            return;
        }
        var size = parent.Rect.Size;
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        var scale = MathF.Min(size.X / ReferenceSize.X, size.Y / ReferenceSize.Y);
        if (MathF.Abs(scale - _scale) > 1e-4f || rect.LocalScale.X != scale)
        {
            _scale = scale;
            rect.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
