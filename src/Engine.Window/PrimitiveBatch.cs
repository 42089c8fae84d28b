/*
 * Gathers triangles that share one texture in a growing array, then draws them as a single list
 * when the texture changes or Flush is called. SetScreen has to run before the first draw and
 * after a size change, since it sets the projection. The caller must Flush at the end, or the last
 * triangles stay undrawn.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TetherArena.Engine.Window;

/// <summary>
/// Collects textured, coloured triangles in screen pixels (trails, radial fills) and draws
/// them in as few calls as the textures allow.
/// </summary>
internal sealed class PrimitiveBatch : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1536];
    private int _count;
    private Texture2D? _texture;

    public PrimitiveBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
    }

    public bool IsEmpty => _count == 0;

    public void SetScreen(int width, int height)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        // Top is 0 and bottom is height, so y grows downwards from the upper-left corner.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
    }

    public void Triangle(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, RasterizerState rasterizer)
    {
        // Only a new texture flushes here, and the waiting triangles get the rasterizer passed
        // now; Flush before changing it.
        if (_texture != texture)
        {
            Flush(rasterizer);
            _texture = texture;
        }
        // Doubling always makes room: 1536 vertices hold 512 triangles, and the next one grows the
        // array to 3072.
        if (_count + 3 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[_count++] = a;
        _vertices[_count++] = b;
        _vertices[_count++] = c;
    }

    public void Flush(RasterizerState rasterizer)
    {
        if (_count == 0 || _texture == null)
        {
            _count = 0;
            return;
        }
        // AlphaBlend expects colours already multiplied by their alpha.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, _count / 3);
        }
        _count = 0;
    }

    public void Dispose() => _effect.Dispose();
}
