using System.Numerics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Bench.Floor;

/// <summary>
/// One number per frame for everything the frame's draw list asks the window to draw, field by
/// field in drawing order: two builds that give the same numbers over a seeded session draw the
/// same pictures. Used by <c>floor ... hash FILE</c> to prove that a speed-up of the drawing
/// passes leaves every command as it was.
/// </summary>
internal static class DrawListDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(DrawList list)
    {
        var h = Offset;
        Mix(ref h, list.Count);
        Mix(ref h, list.Background.R, list.Background.G, list.Background.B, list.Background.A);
        for (var i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            Mix(ref h, (int)c.Kind);
            Mix(ref h, c.Layer);
            Mix(ref h, c.Sprite?.Name);
            Mix(ref h, c.Source.X);
            Mix(ref h, c.Source.Y);
            Mix(ref h, c.Source.Width);
            Mix(ref h, c.Source.Height);
            Mix(ref h, c.Position);
            Mix(ref h, c.Size);
            Mix(ref h, c.Origin);
            Mix(ref h, c.Rotation, c.FontSize, c.BorderScale, c.FillAmount);
            Mix(ref h, c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            Mix(ref h, c.EndColor.R, c.EndColor.G, c.EndColor.B, c.EndColor.A);
            Mix(ref h, c.Text);
            Mix(ref h, c.Clip.X);
            Mix(ref h, c.Clip.Y);
            Mix(ref h, c.Clip.Width);
            Mix(ref h, c.Clip.Height);
            Mix(ref h, (c.FlipX ? 1 : 0) | (c.FlipY ? 2 : 0) | (c.Sliced ? 4 : 0) | ((int)c.Fill << 3));
            Mix(ref h, c.Corner0);
            Mix(ref h, c.Corner1);
            Mix(ref h, c.Corner2);
            Mix(ref h, c.Corner3);
        }
        return h;
    }

    private static void Mix(ref ulong h, int v) => h = (h ^ (uint)v) * Prime;

    private static void Mix(ref ulong h, float a, float b, float c, float d)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(a));
        Mix(ref h, BitConverter.SingleToInt32Bits(b));
        Mix(ref h, BitConverter.SingleToInt32Bits(c));
        Mix(ref h, BitConverter.SingleToInt32Bits(d));
    }

    private static void Mix(ref ulong h, Vector2 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
    }

    private static void Mix(ref ulong h, string? s)
    {
        if (s == null)
        {
            Mix(ref h, -1);
            return;
        }
        Mix(ref h, s.Length);
        foreach (var ch in s)
        {
            Mix(ref h, ch);
        }
    }
}
