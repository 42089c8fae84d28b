using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace TetherArena.Engine.Window;

/// <summary>
/// A picture drawn many times over at one size (the arena's floor tiles cover the whole screen)
/// is first drawn once, at that size, into a texture of its own, and the tiles are copied from
/// that with plain bilinear sampling. The software renderer pays for the two-level (mipmap)
/// sampling of a picture drawn smaller than its file for every pixel it covers; this way it pays
/// for one tile's pixels instead of the screen's, and the tiles look as before (the copy is made
/// with the same sampling, at the drawn size to the nearest pixel), so nothing jumps in sharpness
/// while the camera zooms. The copy is remade only when the drawn size changes.
/// </summary>
internal sealed class TileCopies : IDisposable
{
    /// <summary>Fewer identical tiles than this in a row are drawn straight from their page.</summary>
    public const int MinRun = 16;

    /// <summary>
    /// Smaller tiles are drawn straight from their page: the copy's size is rounded to whole
    /// pixels and copied with one more bilinear step, which a small picture (a burst of
    /// particles) shows and a large one does not.
    /// </summary>
    public const float MinSize = 48f;

    private const int Slots = 2;
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _rasterizer;
    private readonly Copy[] _copies = new Copy[Slots];

    private struct Copy
    {
        public Sprite? Sprite;
        public RectInt Source;
        public int Width;
        public int Height;
        public RenderTarget2D? Texture;
        public long LastUsed;
    }

    private long _frame;

    public TileCopies(GraphicsDevice device, SpriteBatch batch, RasterizerState rasterizer)
    {
        _device = device;
        _batch = batch;
        _rasterizer = rasterizer;
    }

    /// <summary>
    /// Whether a command can be drawn from a copy: a whole sprite (not sliced, filled, turned or
    /// mirrored) of at least <see cref="MinSize"/> pixels, drawn smaller than its source both
    /// ways, where the smaller levels are sampled.
    /// </summary>
    public static bool Copyable(ref DrawCommand c) =>
        c.Kind == DrawCommandKind.Sprite && c.Sprite != null && !c.Sliced && c.Fill == DrawFill.None
        && c.Rotation == 0f && !c.FlipX && !c.FlipY && c.Source.Width > 0 && c.Source.Height > 0
        && c.Size.X >= MinSize && c.Size.Y >= MinSize && c.Size.X < c.Source.Width && c.Size.Y < c.Source.Height;

    /// <summary>Whether two copyable commands draw the same picture at the same size to the nearest pixel.</summary>
    public static bool SameTile(ref DrawCommand a, ref DrawCommand b) =>
        ReferenceEquals(a.Sprite, b.Sprite) && a.Source.Equals(b.Source)
        && Pixels(a.Size.X) == Pixels(b.Size.X) && Pixels(a.Size.Y) == Pixels(b.Size.Y);

    /// <summary>The length of the run of the same tile starting at <paramref name="start"/> (0 when that command is not copyable).</summary>
    public static int RunAt(DrawList list, int start)
    {
        ref var first = ref list[start];
        if (!Copyable(ref first))
        {
            return 0;
        }
        var end = start + 1;
        while (end < list.Count && Copyable(ref list[end]) && SameTile(ref first, ref list[end]))
        {
            end++;
        }
        return end - start;
    }

    /// <summary>
    /// Makes (or keeps) a copy for every run of at least <see cref="MinRun"/> identical tiles in
    /// the list. Called before the frame's first drawing: switching render targets clears the
    /// screen's buffer.
    /// </summary>
    public void Prepare(DrawList list, TextureCache textures)
    {
        _frame++;
        var i = 0;
        while (i < list.Count)
        {
            var run = RunAt(list, i);
            if (run >= MinRun)
            {
                Ensure(ref list[i], textures);
            }
            i += Math.Max(1, run);
        }
    }

    /// <summary>The copy a command is drawn from this frame, or null to draw it from its page.</summary>
    public RenderTarget2D? For(ref DrawCommand c)
    {
        if (!Copyable(ref c))
        {
            return null;
        }
        for (var s = 0; s < Slots; s++)
        {
            ref var copy = ref _copies[s];
            if (copy.Texture != null && copy.LastUsed == _frame && ReferenceEquals(copy.Sprite, c.Sprite) && copy.Source.Equals(c.Source)
                && copy.Width == Pixels(c.Size.X) && copy.Height == Pixels(c.Size.Y))
            {
                return copy.Texture;
            }
        }
        return null;
    }

    public void Dispose()
    {
        for (var s = 0; s < Slots; s++)
        {
            _copies[s].Texture?.Dispose();
            _copies[s] = default;
        }
    }

    private static int Pixels(float size) => Math.Max(1, (int)MathF.Round(size));

    private void Ensure(ref DrawCommand c, TextureCache textures)
    {
        var width = Pixels(c.Size.X);
        var height = Pixels(c.Size.Y);
        // The slot already holding this picture, else the one used longest ago.
        var slot = 0;
        for (var s = 0; s < Slots; s++)
        {
            if (ReferenceEquals(_copies[s].Sprite, c.Sprite) && _copies[s].Source.Equals(c.Source))
            {
                slot = s;
                break;
            }
            if (_copies[s].LastUsed < _copies[slot].LastUsed)
            {
                slot = s;
            }
        }
        ref var copy = ref _copies[slot];
        copy.LastUsed = _frame;
        if (copy.Texture != null && ReferenceEquals(copy.Sprite, c.Sprite) && copy.Source.Equals(c.Source) && copy.Width == width && copy.Height == height)
        {
            return;
        }
        var page = textures.Get(c.Sprite!, out var offset);
        if (page == null)
        {
            copy = default;
            return;
        }
        if (copy.Texture == null || copy.Texture.Width != width || copy.Texture.Height != height)
        {
            copy.Texture?.Dispose();
            copy.Texture = new RenderTarget2D(_device, width, height, mipMap: false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        copy.Sprite = c.Sprite;
        copy.Source = c.Source;
        copy.Width = width;
        copy.Height = height;
        _device.SetRenderTarget(copy.Texture);
        _device.Clear(XColor.Transparent);
        // Opaque: the copy keeps the picture's own (premultiplied) colour and coverage; the tint
        // and the blending are applied when the tiles are drawn from it.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, _rasterizer);
        var source = new XRectangle(offset.X + c.Source.X, offset.Y + c.Source.Y, c.Source.Width, c.Source.Height);
        _batch.Draw(page, new XRectangle(0, 0, width, height), source, XColor.White);
        _batch.End();
        _device.SetRenderTarget(null);
    }
}
