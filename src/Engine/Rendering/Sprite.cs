using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// A region of a texture file with a pivot and a pixels-per-unit scale. Everything here is
/// known without a graphics device (the size is read from the PNG header); the window host
/// loads the texture itself when it first draws it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texturePath, int textureWidth, int textureHeight)
    {
        Name = name;
        TexturePath = texturePath;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        Region = new RectInt(0, 0, textureWidth, textureHeight);
    }

    /// <summary>The sprite's name: its file name with the ".png" ending ("Role0002.png").</summary>
    public string Name { get; }

    /// <summary>Full path of the texture file.</summary>
    public string TexturePath { get; }

    /// <summary>Tells pictures apart cheaply when ordering the drawing (0 for sprites made by hand).</summary>
    internal int TextureKey { get; init; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>The region of the texture, in pixels from the texture's top left.</summary>
    public RectInt Region { get; set; }

    /// <summary>The pivot as a fraction of the region, (0, 0) lower left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain picture.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Size in pixels (the native size of an interface image).</summary>
    public Vector2 PixelSize => new(Region.Width, Region.Height);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    /// <summary>The local bounds at scale 1: lower-left corner and size, around the pivot.</summary>
    public (Vector2 Min, Vector2 Size) LocalBounds => (-Pivot * WorldSize, WorldSize);

    public override string ToString() => Name;
}
