/*
 * Draws the sandbox's interface each frame and also reads the input it reports on. Nothing happens
 * until SandboxScene has handed over Art and the sandbox scene is active; the early return skips
 * the input too, so Escape and typing count only there. Typed text and wheel travel are kept in
 * fields from frame to frame, while everything else is worked out afresh. Places and sizes are
 * written for a screen 1080 high and multiplied by one scale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>
/// Draws on the interface layer from its own module's drawing phase, as the interface toolkit
/// does: a nine-sliced panel with what the input state sees, a radial and a horizontal fill.
/// Escape ends the run.
/// </summary>
internal sealed class SandboxOverlay : EngineModule
{
    private readonly StringBuilder _typed = new();
    private float _wheel;

    public PlaceholderArt? Art { get; set; }

    protected override void Draw()
    {
        if (Art == null || Host.Scenes.Active.Name != DesktopApp.SandboxScene)
        {
            return;
        }
        var input = Host.Input;
        if (input.WasPressed(Key.Escape))
        {
            Host.RequestQuit();
        }
        foreach (var c in input.TextInput)
        {
            // Backspace is itself a control character, so it has to be caught before the test
            // below, which drops those. Typing a, b, backspace leaves "a"; on empty text it does
            // nothing.
            if (c == '\b')
            {
                if (_typed.Length > 0)
                {
                    _typed.Length--;
                }
            }
            else if (!char.IsControl(c) && _typed.Length < 40)
            {
                _typed.Append(c);
            }
        }

        // Summed, so the panel shows the total travel and not one frame's movement.
        _wheel += input.ScrollDelta;
        var list = Host.DrawList;
        var layer = DrawList.InterfaceLayer;
        // Height alone sets the scale: at 540 it is 0.5, and the panel becomes 350 by 125 at
        // 12,12.
        var scale = input.ScreenHeight / 1080f;
        var topLeft = new Vector2(24, 24) * scale;
        var size = new Vector2(700, 250) * scale;
        list.SlicedSprite(layer, Art.Panel, topLeft, size, Color.White, scale * 1.5f);
        var font = 30f * scale;
        var line = Host.TextMeasurer.LineHeight(font);
        var x = topLeft.X + 40 * scale;
        var y = topLeft.Y + 26 * scale;
        list.Text(layer, "Sandbox 沙盒 — drawing parts 绘制", new Vector2(x, y), font, Color.White);
        var mouse = input.MousePosition;
        // The list is indexed only when a touch exists; of several, just the first is shown.
        var touch = input.TouchCount > 0 ? input.Touches[0] : default;
        var touchText = input.TouchCount > 0 ? $"touch {touch.FingerId} {touch.Phase}" : "no touch";
        list.Text(layer, string.Create(CultureInfo.InvariantCulture, $"Mouse {mouse.X:0},{mouse.Y:0}  wheel {_wheel:0}  {touchText}"), new Vector2(x, y + line), font * 0.8f, new Color(0.8f, 0.9f, 1f));
        list.Text(layer, $"Typed: {_typed}", new Vector2(x, y + line * 1.9f), font * 0.8f, new Color(0.8f, 0.9f, 1f));
        list.Text(layer, string.Create(CultureInfo.InvariantCulture, $"Screen {input.ScreenWidth}x{input.ScreenHeight}  frame {Host.Time.FrameCount}"), new Vector2(x, y + line * 2.8f), font * 0.8f, new Color(0.8f, 0.9f, 1f));
        list.Text(layer, "Space: hit 打击   Esc: quit 退出", new Vector2(x, y + line * 3.7f), font * 0.8f, Color.Yellow);

        // A cooldown ring and a bar, filled by time.
        var t = (float)(Host.Time.Time % 3.0 / 3.0);
        var ringSize = new Vector2(140, 140) * scale;
        // Measured back from the bottom right corner with a margin of 40: on 1920x1080 the ring
        // starts at 1740,900.
        var ringPos = new Vector2(input.ScreenWidth - ringSize.X - 40 * scale, input.ScreenHeight - ringSize.Y - 40 * scale);
        // The faint whole ring is the track; the bright one over it shows the share t, which
        // climbs from 0 to 1 every three seconds, so at 4.5 seconds it is 0.5.
        list.FilledSprite(layer, Art.Ring, ringPos, ringSize, new Color(1, 1, 1, 0.25f), DrawFill.None, 1f);
        list.FilledSprite(layer, Art.Ring, ringPos, ringSize, new Color(0.3f, 0.9f, 1f), DrawFill.Radial360, t);
        var barPos = new Vector2(40 * scale, input.ScreenHeight - 70 * scale);
        var barSize = new Vector2(500 * scale, 26 * scale);
        list.Rect(layer, barPos, barSize, new Color(0, 0, 0, 0.5f));
        // Takes no picture and shares place and size with the dark rectangle, which shows through
        // as the unfilled rest.
        list.FilledSprite(layer, null, barPos, barSize, new Color(0.3f, 1f, 0.4f), DrawFill.Horizontal, t);
        list.Text(layer, string.Create(CultureInfo.InvariantCulture, $"经验 EXP {t * 100:0}%"), barPos + new Vector2(8 * scale, -line * 0.95f), font * 0.8f, Color.White);
    }
}
