/*
 * Turns the commands of a frame into GPU batches, in list order. Paint records the screen size,
 * prepares tile copies and clears, then hands over to PaintOver, which sends each command to a
 * drawing helper. The helpers call BeginSprites or BeginPrimitives, which end the other batch and
 * set the scissor before drawing. The open batch and the clip stack are shared state, so whatever
 * changes the clip must end the batch first. Paint comes before PaintOver and Overlay in a frame,
 * since it alone sets the size that the clips and the triangle batch rely on.
 */
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Text;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using Vector2 = System.Numerics.Vector2;

namespace TetherArena.Engine.Window;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: sprites, solid shapes and text through one sprite
/// batch, quads and radial fills through a triangle batch, switching between the two only
/// where the order demands it; clips become scissor rectangles. Colours are premultiplied on
/// the way in, matching the premultiplied textures and glyphs.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _sprites;
    private readonly PrimitiveBatch _primitives;
    private readonly TextureCache _textures;
    private readonly FontSystem? _fonts;
    /// <summary>
    /// Null when the glyphs cannot share the picture page; DrawText then gives the sprite batch
    /// itself to the font library.
    /// </summary>
    private readonly GlyphPage? _glyphs;
    private readonly TileCopies _tiles;
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top entry alone is the clip in
    /// force.
    /// </summary>
    private readonly Stack<XRectangle> _clips = new();
    /// <summary>
    /// Culling is off in both states, so triangles and mirrored shapes show whichever way their
    /// corners wind.
    /// </summary>
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Scratch for DrawRadial, reused to avoid an allocation per fill. It needs at most six places:
    /// the start, four corners and the end of the sweep.
    /// </summary>
    private readonly float[] _angles = new float[8];
    /// <summary>
    /// The batch now open. It must match the sprite batch's real state, because Begin and End have
    /// to alternate.
    /// </summary>
    private Mode _mode;
    private int _width;
    private int _height;

    private enum Mode
    {
        None,
        Sprites,
        Primitives,
    }

    /// <param name="fonts">The faces to draw text with (null: no text); the painter disposes them.</param>
    /// <param name="capture">The glyphs <paramref name="fonts"/> rasterises (null: text is drawn from the font library's own pages).</param>
    /// <param name="atlas">The game's pictures on one page, or null to load each from its file.</param>
    public DrawListPainter(GraphicsDevice device, FontSystem? fonts, GlyphCapture? capture, Log log, SpriteAtlas? atlas = null)
    {
        _device = device;
        _sprites = new SpriteBatch(device);
        _primitives = new PrimitiveBatch(device);
        _textures = new TextureCache(device, log, atlas);
        _fonts = fonts;
        // Glyphs go on the texture that holds the white texel, and only if it has smaller levels
        // for GlyphPage to fill. If any of these conditions fails, text still draws, but from the
        // library's own pages.
        if (fonts != null && capture != null && atlas != null && _textures.White.LevelCount > 1)
        {
            _glyphs = new GlyphPage(_sprites, _textures.White, atlas, fonts, capture);
        }
        _tiles = new TileCopies(device, _sprites, _plain);
    }

    public void Paint(DrawList list, int width, int height)
    {
        _width = width;
        _height = height;
        // Done while no batch is open, because the tile copies were given this same sprite batch.
        _tiles.Prepare(list, _textures);
        _device.Clear(Premultiply(list.Background with { A = 1f }));
        _primitives.SetScreen(width, height);
        PaintOver(list);
    }

    /// <summary>Draws a list over what <see cref="Paint"/> drew this frame, without clearing (an overlay of controls).</summary>
    public void PaintOver(DrawList list)
    {
        if (list.Count == 0)
        {
            return;
        }
        // Starts without clips, so a push left unmatched in an earlier list cannot cut this one.
        _clips.Clear();
        _mode = Mode.None;
        for (var i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Sprite:
                    DrawSprite(ref c);
                    break;
                case DrawCommandKind.Rect:
                    BeginSprites();
                    // The white source is one texel, so the scale is simply the size in pixels: a
                    // size of (40, 10) covers 40 by 10. With a zero origin, the rectangle turns
                    // about its top left corner.
                    _sprites.Draw(_textures.White, ToX(c.Position), _textures.WhiteSource, Premultiply(c.Color), c.Rotation, XVector2.Zero, ToX(c.Size), SpriteEffects.None, 0f);
                    break;
                case DrawCommandKind.Text:
                    DrawText(c.Text, c.Position, c.FontSize, c.Color, c.Rotation);
                    break;
                case DrawCommandKind.Quad:
                    DrawQuad(ref c);
                    break;
                case DrawCommandKind.PushClip:
                    var clip = new XRectangle(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height);
                    if (_clips.Count > 0)
                    {
                        // A nested clip can only narrow its parent: x from 50 to 150 inside 0 to
                        // 100 leaves 50 to 100.
                        clip = XRectangle.Intersect(clip, _clips.Peek());
                    }
                    // What is queued must reach the device under the old clip. Both batches draw
                    // only when ended, so pushing first would cut earlier commands with the new
                    // rectangle.
                    EndBatch();
                    _clips.Push(clip);
                    break;
                case DrawCommandKind.PopClip:
                    // A pop without a push is ignored.
                    if (_clips.Count > 0)
                    {
                        EndBatch();
                        _clips.Pop();
                    }
                    break;
            }
        }
        EndBatch();
    }

    /// <summary>
    /// Draws one transparent texel of the page through the sprite batch, as pictures and text
    /// are drawn, so that the GL driver makes its drawing code for them now: a software driver
    /// compiles it at the batch's first use, about 16 ms of the first frame. Called while the
    /// window's thread waits for the first scene; nothing shows (the first frame clears first).
    /// </summary>
    public void PrepareDrawing()
    {
        _clips.Clear();
        BeginSprites();
        _sprites.Draw(_textures.White, XVector2.Zero, _textures.WhiteSource, XColor.Transparent);
        // Ending the batch is what submits the draw; until then the texel is only queued.
        EndBatch();
    }

    /// <summary>Draws one line of text outside the draw list (the frame-rate counter).</summary>
    public void Overlay(string text, Vector2 topLeft, float fontSize, Rendering.Color color, Rendering.Color? background = null)
    {
        _clips.Clear();
        // Without fonts the text cannot be measured and will not be drawn, so the box is left out
        // too.
        if (background is { } bg && _fonts != null)
        {
            var px = FontTextMeasurer.PixelSize(fontSize);
            var size = _fonts.GetFont(px).MeasureString(text);
            BeginSprites();
            // The box leaves 6 pixels at each side and 3 above and below: text measured 50 wide at
            // a pixel size of 16 gets a box of 62 by 22.
            _sprites.Draw(_textures.White, ToX(topLeft - new Vector2(6, 3)), _textures.WhiteSource, Premultiply(bg), 0f, XVector2.Zero, new XVector2(size.X + 12, px + 6), SpriteEffects.None, 0f);
        }
        DrawText(text, topLeft, fontSize, color, 0f);
        EndBatch();
    }

    /// <summary>
    /// Releases what the painter made or took over; the graphics device stays with its owner.
    /// </summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _primitives.Dispose();
        _textures.Dispose();
        _tiles.Dispose();
        _fonts?.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }

    /// <summary>
    /// Read when sprites begin, but for triangles when they are added and again at the flush, so
    /// the clip stack must not change while a batch is open.
    /// </summary>
    private RasterizerState Rasterizer => _clips.Count > 0 ? _clipped : _plain;

    /// <summary>
    /// Returns at once if sprites are already open, which lets neighbouring sprites, solid shapes
    /// and text share a batch.
    /// </summary>
    private void BeginSprites()
    {
        if (_mode == Mode.Sprites)
        {
            return;
        }
        EndBatch();
        ApplyClip();
        // Deferred sorting keeps the order of submission, which decides what covers what as there
        // is no depth test. AlphaBlend expects premultiplied colours, hence Premultiply at each
        // draw.
        _sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Rasterizer);
        _mode = Mode.Sprites;
    }

    /// <summary>
    /// The triangle batch has no begin call of its own: the mode only records that triangles are
    /// waiting for EndBatch to flush them.
    /// </summary>
    private void BeginPrimitives()
    {
        if (_mode == Mode.Primitives)
        {
            return;
        }
        EndBatch();
        ApplyClip();
        _mode = Mode.Primitives;
    }

    /// <summary>
    /// Does nothing when no batch is open, so callers need not check. Resetting the mode makes the
    /// next helper begin afresh and apply the clip then in force.
    /// </summary>
    private void EndBatch()
    {
        if (_mode == Mode.Sprites)
        {
            _sprites.End();
        }
        else if (_mode == Mode.Primitives)
        {
            _primitives.Flush(Rasterizer);
        }
        _mode = Mode.None;
    }

    private void ApplyClip()
    {
        // With no clip the scissor keeps its old value, which has no effect because the plain
        // state turns the test off. Otherwise the clip is cut to the screen so that it stays
        // inside the target.
        if (_clips.Count > 0)
        {
            var r = XRectangle.Intersect(_clips.Peek(), new XRectangle(0, 0, _width, _height));
            _device.ScissorRectangle = r;
        }
    }

    /// <summary>
    /// The texture of a command's picture and the picture's rectangle on it: the white texel for
    /// a solid shape; for a quad without a source, the whole picture.
    /// </summary>
    private Texture2D? Picture(ref DrawCommand c, bool wholeWithoutSource, out XRectangle source)
    {
        if (c.Sprite == null)
        {
            source = _textures.WhiteSource;
            return _textures.White;
        }
        // The offset is the picture's place on its texture, so a source at x 10 of a picture
        // placed at x 512 starts at 522. A null texture is passed on, and the callers then draw
        // nothing.
        var texture = _textures.Get(c.Sprite, out var offset);
        source = wholeWithoutSource && c.Source.Width <= 0
            ? new XRectangle(offset.X, offset.Y, c.Sprite.TextureWidth, c.Sprite.TextureHeight)
            : new XRectangle(offset.X + c.Source.X, offset.Y + c.Source.Y, c.Source.Width, c.Source.Height);
        return texture;
    }

    private void DrawSprite(ref DrawCommand c)
    {
        var texture = Picture(ref c, wholeWithoutSource: false, out var source);
        if (texture == null || source.Width <= 0 || source.Height <= 0 || c.Color.A <= 0f)
        {
            return;
        }
        var color = Premultiply(c.Color);
        // A copy replaces the texture and the source rectangle together, as the old rectangle
        // belongs to the other texture. The area covered is unchanged, because the scale is worked
        // out later from the new source.
        if (_tiles.For(ref c) is { } copy)
        {
            texture = copy;
            source = new XRectangle(0, 0, copy.Width, copy.Height);
        }
        // Sliced and radial pictures return early: position is taken as their top left, and
        // origin, rotation and flips are not applied.
        if (c.Sliced && c.Sprite != null)
        {
            DrawSliced(texture, source, c.Sprite.Border, c.Position, c.Size, c.BorderScale <= 0f ? 1f : c.BorderScale, color);
            return;
        }
        if (c.Fill == DrawFill.Radial360)
        {
            DrawRadial(texture, source, c.Position, c.Size, Math.Clamp(c.FillAmount, 0f, 1f), color);
            return;
        }
        var position = c.Position;
        var size = c.Size;
        var origin = c.Origin;
        if (c.Fill is DrawFill.Horizontal or DrawFill.Vertical)
        {
            // Filled pictures are interface images: not turned, placed by their top left.
            var amount = Math.Clamp(c.FillAmount, 0f, 1f);
            // Moves the position from the origin to the top left: with an origin of 0.5 and a
            // width of 100, x goes back by 50.
            position -= origin * size;
            origin = Vector2.Zero;
            // A solid fill keeps its one-pixel source whole; a picture loses whole texels.
            var solid = c.Sprite == null;
            if (c.Fill == DrawFill.Horizontal)
            {
                if (!solid)
                {
                    // The left part stays: at 0.3, a source 64 wide keeps 19 texels and a width of
                    // 200 becomes 60.
                    source.Width = (int)MathF.Round(source.Width * amount);
                }
                size.X *= amount;
            }
            else
            {
                if (!solid)
                {
                    // The bottom part stays, so the top is cut from both source and target: at
                    // 0.25, a source 64 high loses its first 48 rows, and a height of 100 becomes
                    // 25, starting 75 lower.
                    var cut = (int)MathF.Round(source.Height * (1f - amount));
                    source.Y += cut;
                    source.Height -= cut;
                }
                position.Y += size.Y * (1f - amount);
                size.Y *= amount;
            }
            // A small amount can round to no texels, and the scale below would then divide by
            // zero.
            if (source.Width <= 0 || source.Height <= 0 || size.X <= 0f || size.Y <= 0f)
            {
                return;
            }
        }
        BeginSprites();
        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (c.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        var scale = new XVector2(size.X / source.Width, size.Y / source.Height);
        // The command's origin is a fraction of the picture, but the sprite batch wants source
        // texels: 0.5 of a width of 64 is 32.
        _sprites.Draw(texture, ToX(position), source, color, c.Rotation, new XVector2(origin.X * source.Width, origin.Y * source.Height), scale, effects, 0f);
    }

    /// <summary>
    /// Draws nine pieces: corners keep their scaled border size, edges stretch along one axis and
    /// the centre along both.
    /// </summary>
    private void DrawSliced(Texture2D texture, XRectangle source, System.Numerics.Vector4 border, Vector2 topLeft, Vector2 size, float borderScale, XColor color)
    {
        BeginSprites();
        // Border is left, bottom, right, top in texture pixels.
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        var dl = l * borderScale;
        var dr = r * borderScale;
        var dt = t * borderScale;
        var db = b * borderScale;
        // Borders too wide for the target shrink in proportion instead of overlapping: 30 and 10
        // in a width of 20 become 15 and 5, and the middle column vanishes.
        if (dl + dr > size.X && dl + dr > 0)
        {
            var k = size.X / (dl + dr);
            dl *= k;
            dr *= k;
        }
        if (dt + db > size.Y && dt + db > 0)
        {
            var k = size.Y / (dt + db);
            dt *= k;
            db *= k;
        }
        // Four cuts per axis bound three columns and three rows. Rows run from the top, so the top
        // border comes before the bottom one.
        Span<float> sx = stackalloc float[] { source.X, source.X + l, source.Right - r, source.Right };
        Span<float> sy = stackalloc float[] { source.Y, source.Y + t, source.Bottom - b, source.Bottom };
        Span<float> dx = stackalloc float[] { topLeft.X, topLeft.X + dl, topLeft.X + size.X - dr, topLeft.X + size.X };
        Span<float> dy = stackalloc float[] { topLeft.Y, topLeft.Y + dt, topLeft.Y + size.Y - db, topLeft.Y + size.Y };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = new XRectangle((int)sx[col], (int)sy[row], (int)(sx[col + 1] - sx[col]), (int)(sy[row + 1] - sy[row]));
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                // Skips pieces that a zero border or a squeezed middle leaves empty, which also
                // keeps the scale from dividing by zero.
                if (src.Width <= 0 || src.Height <= 0 || w <= 0 || h <= 0)
                {
                    continue;
                }
                _sprites.Draw(texture, new XVector2(dx[col], dy[row]), src, color, 0f, XVector2.Zero, new XVector2(w / src.Width, h / src.Height), SpriteEffects.None, 0f);
            }
        }
    }

    /// <summary>
    /// Reveals the picture clockwise from the top as a fan of triangles around its centre.
    /// </summary>
    private void DrawRadial(Texture2D texture, XRectangle source, Vector2 topLeft, Vector2 size, float amount, XColor color)
    {
        if (amount <= 0f || size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        BeginPrimitives();
        var half = size * 0.5f;
        var centre = topLeft + half;
        var sweep = amount * MathF.Tau;
        // Angles from the top, clockwise on screen; the rectangle's corners split its edges.
        var n = 0;
        _angles[n++] = 0f;
        foreach (var corner in new[] { new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y) })
        {
            var a = AngleFromTop(corner);
            // Only corners already passed by the sweep add a point. On a square at 0.5, the angles
            // are 0, 45, 135 and 180 degrees, giving three triangles.
            if (a > 0f && a < sweep)
            {
                _angles[n++] = a;
            }
        }
        _angles[n++] = sweep;
        // Sorts only the entries in use, since the rest of the array may hold angles from an
        // earlier call.
        Array.Sort(_angles, 0, n);
        var texel = new Vector2(1f / texture.Width, 1f / texture.Height);
        VertexPositionColorTexture Vertex(Vector2 p)
        {
            // A point's place within the target, from 0 to 1, picks the same place in the source,
            // so the picture stays still while the sweep grows.
            var f = (p - topLeft) / size;
            var uv = new Vector2(source.X + f.X * source.Width, source.Y + f.Y * source.Height) * texel;
            return new VertexPositionColorTexture(new XVector3(p.X, p.Y, 0), color, new XVector2(uv.X, uv.Y));
        }
        var middle = Vertex(centre);
        for (var i = 0; i + 1 < n; i++)
        {
            var p0 = centre + EdgePoint(_angles[i], half);
            var p1 = centre + EdgePoint(_angles[i + 1], half);
            _primitives.Triangle(texture, middle, Vertex(p0), Vertex(p1), Rasterizer);
        }
    }

    private static float AngleFromTop(Vector2 v)
    {
        // Screen y grows downwards, so it is negated to make straight up zero: right gives 90
        // degrees, and left gives -90, which wraps to 270.
        var a = MathF.Atan2(v.X, -v.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the side and the top or bottom edge. With
    /// half sizes (50, 20), 90 degrees gives (50, 0) and 45 degrees gives (20, -20), on the top
    /// edge.
    /// </summary>
    private static Vector2 EdgePoint(float angle, Vector2 half)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // A ray almost parallel to an edge never meets it usefully, so that distance becomes huge
        // and the other one wins.
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private void DrawQuad(ref DrawCommand c)
    {
        var texture = Picture(ref c, wholeWithoutSource: true, out var source);
        if (texture == null)
        {
            return;
        }
        BeginPrimitives();
        var u0 = source.X / (float)texture.Width;
        var v0 = source.Y / (float)texture.Height;
        var u1 = source.Right / (float)texture.Width;
        var v1 = source.Bottom / (float)texture.Height;
        // Corners 0 and 1 take the start colour and corners 2 and 3 the end colour, so the blend
        // runs from the left of the picture to its right.
        var start = Premultiply(c.Color);
        var end = Premultiply(c.EndColor);
        var a = new VertexPositionColorTexture(new XVector3(c.Corner0.X, c.Corner0.Y, 0), start, new XVector2(u0, v0));
        var b = new VertexPositionColorTexture(new XVector3(c.Corner1.X, c.Corner1.Y, 0), start, new XVector2(u0, v1));
        var d = new VertexPositionColorTexture(new XVector3(c.Corner2.X, c.Corner2.Y, 0), end, new XVector2(u1, v1));
        var e = new VertexPositionColorTexture(new XVector3(c.Corner3.X, c.Corner3.Y, 0), end, new XVector2(u1, v0));
        // The two triangles share the diagonal from corner 0 to corner 2, so the corners must go
        // round the quad in order.
        _primitives.Triangle(texture, a, b, d, Rasterizer);
        _primitives.Triangle(texture, a, d, e, Rasterizer);
    }

    private void DrawText(string? text, Vector2 topLeft, float fontSize, Rendering.Color color, float rotation)
    {
        if (_fonts == null || string.IsNullOrEmpty(text) || color.A <= 0f || fontSize <= 0f)
        {
            return;
        }
        BeginSprites();
        var px = FontTextMeasurer.PixelSize(fontSize);
        // Glyphs are rasterised at the pixel size and scaled to the size asked for: 18 drawn from
        // 20 gives 0.9.
        var scale = fontSize / px;
        if (_glyphs != null)
        {
            // GlyphPage fills in a new glyph's smaller levels, then draws into the same sprite
            // batch, so the batch must be open here as well.
            _fonts.GetFont(px).DrawText(_glyphs, text, ToX(topLeft), Premultiply(color), rotation, XVector2.Zero, new XVector2(scale, scale));
        }
        else
        {
            _fonts.GetFont(px).DrawText(_sprites, text, ToX(topLeft), Premultiply(color), rotation, XVector2.Zero, new XVector2(scale, scale));
        }
    }

    private static XVector2 ToX(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Clamps each channel to 0 to 1, then multiplies colour by alpha: (1, 0.5, 0) at alpha 0.5
    /// becomes (0.5, 0.25, 0) with alpha 0.5.
    /// </summary>
    private static XColor Premultiply(Rendering.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
