using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;

namespace TetherArena.Engine.Window;

/// <summary>
/// The textures of sprites: the game's pictures from one page (<see cref="SpriteAtlas"/>,
/// uploaded once), any other picture loaded from its file the first time it is drawn. All
/// with premultiplied alpha (everything is drawn with premultiplied blending) and a chain of
/// smaller copies (mipmaps): the camera shows pictures several times smaller than drawn, and
/// without them moving sprites shimmer. A file that cannot be read is logged once and drawn as
/// nothing.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Log _log;
    private readonly Dictionary<string, (Texture2D? Texture, Point Offset)> _textures = new(StringComparer.Ordinal);
    private readonly Texture2D? _page;
    private readonly IReadOnlyDictionary<string, Rectangle> _places;

    public TextureCache(GraphicsDevice device, Log log, SpriteAtlas? atlas = null)
    {
        _device = device;
        _log = log;
        _places = atlas?.Places ?? new Dictionary<string, Rectangle>();
        if (atlas != null && atlas.Places.TryGetValue(SpriteAtlas.SolidKey, out var solid))
        {
            _page = new Texture2D(device, atlas.Width, atlas.Height, mipmap: true, SurfaceFormat.Color);
            for (var i = 0; i < atlas.Levels.Count && i < _page.LevelCount; i++)
            {
                _page.SetData(i, null, atlas.Levels[i], 0, atlas.Levels[i].Length);
            }
            White = _page;
            // The middle of the white square: a bilinear sample there reads only white, at every drawn size.
            WhiteSource = new Rectangle(solid.X + 1, solid.Y + 1, 1, 1);
        }
        else
        {
            White = new Texture2D(device, 1, 1);
            White.SetData(new[] { Color.White });
            WhiteSource = new Rectangle(0, 0, 1, 1);
        }
    }

    /// <summary>The texture of solid shapes (the page when there is one) ...</summary>
    public Texture2D White { get; }

    /// <summary>... and the white texel on it to stretch.</summary>
    public Rectangle WhiteSource { get; }

    /// <summary>The texture holding a sprite's picture and where the picture's top left is on it (zero for a texture of its own).</summary>
    public Texture2D? Get(Sprite sprite, out Point offset)
    {
        if (!_textures.TryGetValue(sprite.TexturePath, out var found))
        {
            found = _page != null && _places.TryGetValue(Path.GetFullPath(sprite.TexturePath), out var place)
                ? (_page, place.Location)
                : (Load(sprite), Point.Zero);
            _textures[sprite.TexturePath] = found;
        }
        offset = found.Offset;
        return found.Texture;
    }

    private Texture2D? Load(Sprite sprite)
    {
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
            return WithMipmaps(flat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or InvalidDataException)
        {
            _log.Error($"Texture '{sprite.TexturePath}' of sprite '{sprite.Name}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>A copy of a premultiplied texture with every smaller level.</summary>
    private Texture2D WithMipmaps(Texture2D flat)
    {
        var level = new Color[flat.Width * flat.Height];
        flat.GetData(level);
        var levels = Mipmaps.Chain(level, flat.Width, flat.Height);
        var result = new Texture2D(_device, flat.Width, flat.Height, mipmap: true, SurfaceFormat.Color);
        for (var i = 0; i < result.LevelCount && i < levels.Count; i++)
        {
            result.SetData(i, null, levels[i], 0, levels[i].Length);
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values)
        {
            if (t != _page)
            {
                t?.Dispose();
            }
        }
        _textures.Clear();
        _page?.Dispose();
        if (White != _page)
        {
            White.Dispose();
        }
    }
}
