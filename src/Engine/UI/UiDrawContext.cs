using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.UI;

/// <summary>
/// What a graphic needs while it adds its draw commands: the list, the layer, the screen height
/// (interface space has y up, draw commands y down), the alpha of its canvas groups.
/// </summary>
internal sealed class UiDrawContext
{
    public UiDrawContext(DrawList list, ITextMeasurer measurer)
    {
        List = list;
        Measurer = measurer;
    }

    public DrawList List { get; }

    public ITextMeasurer Measurer { get; set; }

    public int Layer { get; set; }

    public float ScreenHeight { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// The rectangle of the element whose graphics are drawn now (its <see cref="RectTransform.Rect"/>,
    /// handed down the tree walk).
    /// </summary>
    public Rect ElementRect { get; set; }

    /// <summary>Screen point (top-left origin) of a world point (lower-left origin).</summary>
    public Vector2 ToScreen(Vector3 world) => new(world.X, ScreenHeight - world.Y);

    /// <summary>
    /// Draws a sprite region (or a solid rectangle when <paramref name="sprite"/> is null) into
    /// <paramref name="local"/>, a rectangle in the element's local space; rotation and scale
    /// of the element are kept.
    /// </summary>
    public void Quad(RectTransform rt, Rect local, Sprite? sprite, RectInt source, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0f)
        {
            return;
        }
        var scale = rt.LossyScale;
        var angle = rt.Angle;
        var size = new Vector2(local.Width * MathF.Abs(scale.X), local.Height * MathF.Abs(scale.Y));
        if (angle == 0f)
        {
            var corner = rt.TransformPoint(new Vector3(local.X, local.YMax, 0));
            var topLeft = ToScreen(corner);
            if (sprite == null)
            {
                List.Rect(Layer, topLeft, size, color);
            }
            else
            {
                List.Sprite(Layer, sprite, source, topLeft, size, Vector2.Zero, 0f, color);
            }
            return;
        }
        // Rotate about the element's pivot, the local origin.
        var pivot = ToScreen(rt.TransformPoint(Vector3.Zero));
        var origin = new Vector2(-local.X / local.Width, local.YMax / local.Height);
        var rotation = -angle * MathF.PI / 180f;
        // A sprite command without a sprite is a solid rectangle placed (and turned) like a sprite.
        List.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Layer = Layer, Sprite = sprite, Source = source, Position = pivot, Size = size, Origin = origin, Rotation = rotation, Color = color });
    }
}
