/*
 * Holds the shared colours as read-only fields, along with small functions that derive new colours
 * from them. The functions return a new SKColor and leave their argument as it was. Painters
 * import the class with using static, so they can write Skin or Darken without a prefix.
 */
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>The colour families: warm skin and team colours, metal and wood, monster hues, interface navy.</summary>
internal static class Palette
{
    /// <summary>
    /// Code in this namespace has to write Palette.Ink, because the bare name Ink resolves to the
    /// drawing class.
    /// </summary>
    public static readonly SKColor Ink = new(0x1E, 0x17, 0x1A);
    public static readonly SKColor UiInk = new(0x0A, 0x13, 0x22);

    public static readonly SKColor Skin = new(0xF5, 0xC2, 0x93);
    public static readonly SKColor SkinDark = new(0xD9, 0x98, 0x6A);

    public static readonly SKColor Steel = new(0xB8, 0xC2, 0xCC);
    public static readonly SKColor SteelLight = new(0xE4, 0xEA, 0xF0);
    public static readonly SKColor SteelDark = new(0x6E, 0x7A, 0x86);
    public static readonly SKColor Iron = new(0x55, 0x5E, 0x68);
    public static readonly SKColor Wood = new(0x9A, 0x62, 0x35);
    public static readonly SKColor WoodLight = new(0xC0, 0x85, 0x4E);
    public static readonly SKColor WoodDark = new(0x6B, 0x40, 0x22);
    public static readonly SKColor Leather = new(0x5A, 0x33, 0x24);
    public static readonly SKColor Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly SKColor GoldDark = new(0xC0, 0x8A, 0x22);
    public static readonly SKColor Red = new(0xD8, 0x3A, 0x3A);

    public static readonly SKColor Navy = new(0x1B, 0x2A, 0x41);
    public static readonly SKColor NavyDeep = new(0x11, 0x1C, 0x2E);
    public static readonly SKColor NavyLight = new(0x2C, 0x42, 0x62);
    public static readonly SKColor Teal = new(0x2B, 0xA8, 0x9E);
    public static readonly SKColor TealLight = new(0x5F, 0xD3, 0xC4);
    public static readonly SKColor TealDark = new(0x1B, 0x6F, 0x6C);
    public static readonly SKColor Cream = new(0xF3, 0xEE, 0xDF);

    /// <summary>
    /// Scales the three colour channels by 1 - f and keeps alpha. Fractions are cut off: a red of
    /// 216 darkened by 0.3 is 151.2 and becomes 151. Keep f within 0 to 1, as the byte casts do not
    /// clamp.
    /// </summary>
    public static SKColor Darken(SKColor c, float f) =>
        new((byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction f of its way to 255, so 47 lightened by 0.1 becomes 47 +
    /// 20.8, cut to 67.
    /// </summary>
    public static SKColor Lighten(SKColor c, float f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    /// <summary>
    /// Replaces the alpha instead of multiplying it; 0.5 gives 127.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)(255 * a));

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
