/*
 * Settles the sandbox's sprites once, in the constructor. Fighter, weapon, monster and panel are
 * looked up in the host's sprites and drawn here only when the lookup gives null; the spark and
 * the ring are drawn on each construction. Make runs one of the shade functions over the pixels,
 * has PngWriter save the bytes and returns a Sprite naming that file, so the folder must exist
 * before the first Make. Shade functions see u and v between 0 and 1, with v growing downwards
 * because row 0 is the top.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>
/// The sandbox's pictures: the content's sprites where they exist, otherwise simple light
/// shapes drawn into PNG files in a temporary folder (light so that tints show).
/// </summary>
internal sealed class PlaceholderArt
{
    private readonly string _folder;

    public PlaceholderArt(GameHost host)
    {
        // The folder name is fixed, so a later run writes over the same files instead of piling up
        // new ones.
        _folder = Path.Combine(Path.GetTempPath(), "TetherArena-sandbox");
        Directory.CreateDirectory(_folder);
        var fighter = host.Sprites.Find("Textures/Sprites/Role", "Role0002.png");
        var weapon = host.Sprites.Find("Textures/Sprites/Weapon", "Weapon0001.png");
        var monster = host.Sprites.Find("Textures/Sprites/Monster", "Monster0000.png");
        // Pixels per unit is the picture's size divided by the wanted world size: 128 / (128 / 3)
        // makes the disc 3 units wide.
        Fighter = fighter ?? Make("Fighter", 128, 128, 128 / 3f, new Vector2(0.5f, 0.5f), Disc);
        // Comes out 6 units long. A pivot Y of 1 is the top edge, where Blade draws the grip, so
        // the weapon turns about its grip.
        Weapon = weapon ?? Make("Weapon", 32, 256, 256 / 6f, new Vector2(0.5f, 1f), Blade);
        Monster = monster ?? Make("Monster", 96, 96, 96 / 2.5f, new Vector2(0.5f, 0.5f), Blob);
        // The light placeholder shapes take a colour; the real pictures are shown as they are.
        FighterTint = fighter != null ? Color.White : new Color(1f, 0.7f, 0.35f);
        WeaponTint = weapon != null ? Color.White : new Color(0.85f, 0.9f, 1f);
        MonsterTint = monster != null ? Color.White : new Color(0.45f, 0.95f, 0.5f);
        Panel = host.Sprites.Find("Textures/Sprites/UI", "Panel.png") ?? Make("Panel", 48, 48, 100, new Vector2(0.5f, 0.5f), Frame);
        // A panel without a border would not slice. On the 48-pixel placeholder, 16 a side gives
        // three equal bands, and the outline of Frame lies wholly in the outer ones.
        if (Panel.Border == Vector4.Zero)
        {
            Panel.Border = new Vector4(16, 16, 16, 16);
        }
        Spark = Make("Spark", 32, 32, 100, new Vector2(0.5f, 0.5f), Glow);
        Ring = Make("Ring", 128, 128, 100, new Vector2(0.5f, 0.5f), RingShape);
    }

    public Sprite Fighter { get; }

    public Color FighterTint { get; }

    public Color WeaponTint { get; }

    public Color MonsterTint { get; }

    public Sprite Weapon { get; }

    public Sprite Monster { get; }

    public Sprite Panel { get; }

    public Sprite Spark { get; }

    public Sprite Ring { get; }

    private delegate (byte R, byte G, byte B, byte A) Shade(float u, float v, int x, int y, int w, int h);

    private Sprite Make(string name, int w, int h, float ppu, Vector2 pivot, Shade shade)
    {
        var file = Path.Combine(_folder, name + ".png");
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The half pixel samples at pixel centres, which keeps shapes symmetrical: at
                // width 128, u runs from 0.0039 to 0.9961.
                var (r, g, b, a) = shade((x + 0.5f) / w, (y + 0.5f) / h, x, y, w, h);
                // Rows follow one another, 4 bytes a pixel: in a 32-wide picture, x 2 and y 1
                // start at (32 + 2) * 4 = 136.
                var i = (y * w + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }
        PngWriter.Write(file, w, h, rgba);
        return new Sprite(name + ".png", file, w, h) { PixelsPerUnit = ppu, Pivot = pivot };
    }

    /// <summary>
    /// Clamped before the cast, so coverage outside 0 to 1 cannot give a stray byte; fractions are
    /// cut, so 0.5 gives 127.
    /// </summary>
    private static byte A(float coverage) => (byte)Math.Clamp(coverage * 255f, 0f, 255f);

    private static (byte, byte, byte, byte) Disc(float u, float v, int x, int y, int w, int h)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        // The distance to the rim in pixels, cut to 0 to 1, so alpha fades over the last pixel
        // instead of leaving a jagged edge.
        var edge = Math.Clamp((1f - d) * w * 0.5f, 0f, 1f);
        var rim = d > 0.86f ? 0.55f : 1f;
        // Two eyes, so turning shows.
        var eye = Vector2.Distance(new Vector2(u, v), new Vector2(0.36f, 0.4f)) < 0.07f || Vector2.Distance(new Vector2(u, v), new Vector2(0.64f, 0.4f)) < 0.07f;
        var k = eye ? 0.15f : rim;
        return ((byte)(255 * k), (byte)(255 * k), (byte)(255 * k), A(edge));
    }

    private static (byte, byte, byte, byte) Blade(float u, float v, int x, int y, int w, int h)
    {
        var grip = v < 0.2f;
        // Half the width drawn, as a share of the picture. The blade narrows from v 0.85 to a
        // point at 1: at v 0.925 it is 0.45 * 0.5 = 0.225.
        var half = grip ? 0.22f : 0.45f * (1f - MathF.Max(0f, v - 0.85f) / 0.15f);
        var inside = MathF.Abs(u - 0.5f) <= half;
        var k = grip ? 0.45f : 0.95f;
        return ((byte)(255 * k), (byte)(255 * k), (byte)(255 * k * 1.05f > 255 ? 255 : 255 * k), inside ? (byte)255 : (byte)0);
    }

    private static (byte, byte, byte, byte) Blob(float u, float v, int x, int y, int w, int h)
    {
        // The factor 1.2 flattens the circle: d reaches 1 at 0.5 / 1.2 = 0.417 above and below v
        // 0.55, so the blob ends inside the picture.
        var p = new Vector2(u - 0.5f, (v - 0.55f) * 1.2f);
        var d = p.Length() * 2f;
        var edge = Math.Clamp((1f - d) * w * 0.5f, 0f, 1f);
        var shine = Vector2.Distance(new Vector2(u, v), new Vector2(0.38f, 0.35f)) < 0.09f ? 1f : 0.85f;
        return ((byte)(255 * shine), (byte)(255 * shine), (byte)(255 * shine), A(edge));
    }

    private static (byte, byte, byte, byte) Frame(float u, float v, int x, int y, int w, int h)
    {
        // Whole pixels to the nearest edge, 0 on the outermost row or column; the bands below are
        // thus 2 pixels dark, then 4 light, then the fill.
        var border = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        return border switch
        {
            < 2 => (40, 40, 48, 255),
            < 6 => (220, 220, 235, 255),
            _ => (70, 74, 96, 230),
        };
    }

    private static (byte, byte, byte, byte) Glow(float u, float v, int x, int y, int w, int h)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        var a = MathF.Max(0f, 1f - d);
        // Squaring gathers the light in the middle: halfway out, alpha is 0.25 and not 0.5.
        return (255, 255, 255, A(a * a));
    }

    private static (byte, byte, byte, byte) RingShape(float u, float v, int x, int y, int w, int h)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        var inside = d is > 0.62f and < 0.98f;
        return (255, 255, 255, inside ? (byte)255 : (byte)0);
    }
}
