using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Everything a sprite renderer's command is made of except the view: its picture, where it
/// sits in the world, its size before the view's scale, its origin, turn, colour and mirroring.
/// A resting sprite's look is worked out when it comes to rest (and again when its colour,
/// offset or mirroring change) and kept in the grid with its place in the drawing order, so
/// drawing it reads the grid's list alone instead of every renderer object (the renderers are
/// seldom in the processor's cache when the frame is drawn).
/// </summary>
/// <param name="Sprite">The picture; null draws nothing (no picture, or a colour fully transparent).</param>
/// <param name="Source">Part of the picture's texture, in texture pixels.</param>
/// <param name="Anchor">The world point the origin lands on (the object's position plus the offset).</param>
/// <param name="Size">Drawn size in world units (always positive: a negative scale mirrors instead).</param>
/// <param name="Origin">Origin as a fraction of the size from the top left, mirrored with the picture.</param>
/// <param name="Angle">The world angle in degrees.</param>
/// <param name="Color">The colour drawn (the renderer's times its animator's tint).</param>
/// <param name="FlipX">Mirrors the picture left to right.</param>
/// <param name="FlipY">Mirrors the picture top to bottom.</param>
internal readonly record struct SpriteLook(
    Sprite? Sprite, RectInt Source, Vector3 Anchor, Vector2 Size, Vector2 Origin, float Angle, Color Color, bool FlipX, bool FlipY)
{
    /// <summary>Adds the sprite's command through <paramref name="view"/> (nothing without a picture).</summary>
    public void AddCommand(in RenderView view, DrawList list, int layer)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            return;
        }
        ref var command = ref list.Append(layer);
        command.Kind = DrawCommandKind.Sprite;
        command.Source = Source;
        command.Position = view.ToScreen(Anchor);
        command.Size = Size * view.PixelsPerUnit;
        command.Origin = Origin;
        command.Rotation = view.ToScreenRotation(Angle);
        command.Color = Color;
        command.FlipX = FlipX;
        command.FlipY = FlipY;
        // The picture last: storing a reference into the list calls the collector's write
        // barrier, across which every number still being worked on would be spilled to the
        // stack (and read back stalled).
        command.Sprite = sprite;
    }
}
