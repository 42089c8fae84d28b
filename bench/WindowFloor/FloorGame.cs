using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TetherArena.Engine.Window;

namespace TetherArena.WindowFloor;

/// <summary>
/// The window set up as the game sets up its own (same size, profile, no fixed step, vertical
/// sync off, borderless mode switch), so the only difference left is what the game draws.
/// </summary>
internal sealed class FloorGame : Game
{
    private const int SpriteCount = 300;
    private const int SpriteSize = 64;

    private readonly bool _drawSprites;
    private readonly double _seconds;
    private readonly int _width;
    private readonly int _height;
    private readonly Stopwatch _clock = new();
    private SpriteBatch? _batch;
    private Texture2D? _white;
    private Texture2D? _disc;
    private long _frames;
    private readonly FirstPresentClock _firstPresent = new();

    public FloorGame(bool drawSprites, double seconds, int width, int height)
    {
        _drawSprites = drawSprites;
        _seconds = seconds;
        _width = width;
        _height = height;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "WindowFloor";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _white = new Texture2D(GraphicsDevice, 1, 1);
        _white.SetData([Color.White]);
        _disc = MakeDisc(GraphicsDevice, SpriteSize);
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // The empty window ends once a frame has been presented (Draw ran, then the swap),
        // saying when that was as the game's --frames run does.
        if (!_drawSprites && _firstPresent.Noted)
        {
            if (_firstPresent.Line() is { } line)
            {
                Console.WriteLine(line);
            }
            Exit();
        }
        if (_drawSprites && _clock.Elapsed.TotalSeconds >= _seconds)
        {
            var perFrame = _clock.Elapsed.TotalMilliseconds / Math.Max(1, _frames);
            Console.WriteLine($"Average frame rate: {_frames / _clock.Elapsed.TotalSeconds:0.0} FPS over {_frames} frames at {_width}x{_height}.");
            Console.WriteLine($"Per frame: {perFrame:0.00} ms (one full-screen quad and {SpriteCount} sprites of {SpriteSize} px, blended).");
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (_drawSprites)
        {
            DrawScene(_clock.Elapsed.TotalSeconds);
        }
        _frames++;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _firstPresent.NotePresent();
    }

    /// <summary>A full-screen ground quad and 300 moving, blended sprites in one batch.</summary>
    private void DrawScene(double time)
    {
        var batch = _batch!;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(_white!, new Rectangle(0, 0, _width, _height), new Color(40, 60, 48));
        for (var i = 0; i < SpriteCount; i++)
        {
            // Spread over the screen on a fixed grid, each drifting on its own circle.
            var x = (i % 20) * (_width / 20f) + 40 + 30 * (float)Math.Cos(time + i);
            var y = (i / 20) * (_height / 15f) + 30 + 30 * (float)Math.Sin(time + i);
            var tint = new Color(128 + (i * 37) % 128, 128 + (i * 71) % 128, 128 + (i * 13) % 128);
            batch.Draw(_disc!, new Vector2(x, y), null, tint, (float)time + i, new Vector2(SpriteSize / 2f), 1f, SpriteEffects.None, 0);
        }
        batch.End();
    }

    /// <summary>A soft-edged disc, made here so the floor reads no file.</summary>
    private static Texture2D MakeDisc(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                pixels[y * size + x] = Color.White * a;
            }
        }
        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    protected override void UnloadContent()
    {
        _white?.Dispose();
        _disc?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
