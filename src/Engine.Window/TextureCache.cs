using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.Window;

/// <summary>
/// The textures of sprites, loaded from their files the first time they are drawn, with
/// premultiplied alpha (everything is drawn with premultiplied blending). A file that cannot
/// be read is logged once and drawn as nothing.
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
            using var stream = File.OpenRead(sprite.TexturePath);
            texture = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _log.Error($"Texture '{sprite.TexturePath}' of sprite '{sprite.Name}' cannot be loaded: {e.Message}");
            texture = null;
        }
        _textures[sprite.TexturePath] = texture;
        return texture;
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
