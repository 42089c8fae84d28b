using System.Numerics;
using TetherArena.Engine.Text;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// The frame a host draws while <see cref="GameHost.StartupProblem"/> is set: the message in
/// plain text over a plain background, in place of whatever the scene drew, so that a game
/// whose content is broken shows why instead of a blank window.
/// </summary>
internal static class StartupProblemScreen
{
    public static readonly Color Background = new(0.12f, 0.05f, 0.05f);

    public static void Draw(DrawList list, ITextMeasurer measurer, int screenWidth, int screenHeight, string problem)
    {
        list.Clear();
        list.Background = Background;
        var width = Math.Max(1, screenWidth);
        var height = Math.Max(1, screenHeight);
        var margin = Math.Clamp(width * 0.05f, 4f, 64f);
        var size = Math.Clamp(height / 36f, 8f, 28f);
        var lineHeight = measurer.LineHeight(size);
        var maxWidth = Math.Max(size, width - 2 * margin);
        var lines = TextLayout.Break(problem, size, maxWidth, measurer);
        // Centred in height, so that the corner buttons of a debug window do not cover it.
        var y = Math.Max(margin, (height - lines.Count * lineHeight) / 2f);
        foreach (var line in lines)
        {
            if (y > height)
            {
                return;
            }
            if (line.Length > 0)
            {
                list.Text(DrawList.DebugLayer, problem.Substring(line.Start, line.Length), new Vector2(margin, y), size, Color.White);
            }
            y += lineHeight;
        }
    }
}
