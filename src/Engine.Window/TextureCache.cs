using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.Window;

/// <summary>
/// The textures of sprites, loaded from their files the first time they are drawn, with
/// premultiplied alpha (everything is drawn with premultiplied blending) and a chain of
/// smaller copies (mipmaps): the camera shows pictures several times smaller than drawn, and
/// without them moving sprites shimmer. A file that cannot be read is logged once and drawn as
/// nothing.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>One white pixel, for solid shapes.</summary>
    public Texture2D White { get; }

    public Texture2D? Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.TexturePath, out var texture))
        {
            return texture;
        }
        try
        {
            // The header's size decides before any decoding: a huge picture would take gigabytes.
            var (w, h) = SpriteLibrary.ReadPngSize(sprite.TexturePath);
            if (w < 1 || h < 1 || w > SpriteLibrary.MaxSide || h > SpriteLibrary.MaxSide)
            {
                throw new InvalidDataException($"it is {w}×{h} pixels, more than {SpriteLibrary.MaxSide} on a side");
            }
            using var stream = File.OpenRead(sprite.TexturePath);
            using var flat = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            texture = WithMipmaps(flat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or InvalidDataException)
        {
            _log.Error($"Texture '{sprite.TexturePath}' of sprite '{sprite.Name}' cannot be loaded: {e.Message}");
            texture = null;
        }
        _textures[sprite.TexturePath] = texture;
        return texture;
    }

    /// <summary>A copy of a premultiplied texture with every smaller level, each the 2×2 average of the one above.</summary>
    private Texture2D WithMipmaps(Texture2D flat)
    {
        int w = flat.Width, h = flat.Height;
        var level = new Microsoft.Xna.Framework.Color[w * h];
        flat.GetData(level);
        var result = new Texture2D(_device, w, h, mipmap: true, SurfaceFormat.Color);
        result.SetData(0, null, level, 0, level.Length);
        for (var i = 1; i < result.LevelCount; i++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var next = new Microsoft.Xna.Framework.Color[nw * nh];
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(y * 2, h - 1);
                var y1 = Math.Min(y * 2 + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(x * 2, w - 1);
                    var x1 = Math.Min(x * 2 + 1, w - 1);
                    var a = level[y0 * w + x0];
                    var b = level[y0 * w + x1];
                    var c = level[y1 * w + x0];
                    var d = level[y1 * w + x1];
                    next[y * nw + x] = new Microsoft.Xna.Framework.Color(
                        (byte)((a.R + b.R + c.R + d.R + 2) / 4),
                        (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                        (byte)((a.B + b.B + c.B + d.B + 2) / 4),
                        (byte)((a.A + b.A + c.A + d.A + 2) / 4));
                }
            }
            result.SetData(i, null, next, 0, next.Length);
            level = next;
            w = nw;
            h = nh;
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            t?.Dispose();
        }
        _textures.Clear();
        White.Dispose();
    }
}
