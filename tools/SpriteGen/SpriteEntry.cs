using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>One painted picture with the settings that go into its folder's sprites.json.</summary>
internal sealed class SpriteEntry
{
    public SpriteEntry(string folder, string name, SKBitmap bitmap, float ppu, float pivotX, float pivotY, int[]? border)
    {
        Folder = folder;
        Name = name;
        Bitmap = bitmap;
        PixelsPerUnit = ppu;
        PivotX = pivotX;
        PivotY = pivotY;
        Border = border;
    }

    public string Folder { get; }
    public string Name { get; }
    public SKBitmap Bitmap { get; }
    public float PixelsPerUnit { get; }
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top; null for a plain picture.</summary>
    public int[]? Border { get; }
}
