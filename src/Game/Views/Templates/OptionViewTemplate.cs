/*
 * Builds the settings dialog on one panel: captions in a left column, controls in a right one,
 * both taking their heights from the same array. The controls and buttons are stored in the view,
 * which the caller reaches through the returned root. Keys then adds its lines between the last
 * row and the buttons.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/OptionView": language and four volumes in labelled rows, the keys listed under them, back and save below.</summary>
public static class OptionViewTemplate
{
    private const float LabelX = -330;
    private const float ControlX = 190;

    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<OptionView>();
        UiKit.Backdrop(host, root);
        var panel = UiKit.Panel(host, root, Vector2.Zero, new Vector2(1200, 1040)).SceneObject;
        UiKit.LocalLabel(panel, "Title", "130", new Vector2(0, 440), new Vector2(1000, 90), UiKit.TitleSize, UiKit.TitleColor);

        // Row heights from the top down: index 0 is the language, 1 to 4 the volumes. A caption
        // and its control must use the same index to stay level.
        var rowY = new[] { 300f, 180f, 70f, -40f, -150f };
        Row(panel, "131", rowY[0]);
        Row(panel, "132", rowY[1]);
        Row(panel, "133", rowY[2]);
        Row(panel, "134", rowY[3]);
        Row(panel, "135", rowY[4]);
        view._allVolume = UiKit.Slider(host, panel, "AllVolume", new Vector2(ControlX, rowY[1]), new Vector2(560, 56));
        view._bgmVolume = UiKit.Slider(host, panel, "BgmVolume", new Vector2(ControlX, rowY[2]), new Vector2(560, 56));
        view._effectSoundVolume = UiKit.Slider(host, panel, "EffectSoundVolume", new Vector2(ControlX, rowY[3]), new Vector2(560, 56));
        view._otherVolume = UiKit.Slider(host, panel, "OtherVolume", new Vector2(ControlX, rowY[4]), new Vector2(560, 56));
        // Last among the controls so that nothing below it is drawn over its caption.
        view._language = UiKit.Dropdown(host, panel, "Language", new Vector2(ControlX, rowY[0]), new Vector2(560, 90));

        Keys(panel, -215f);

        view._back = UiKit.TextButton(host, panel, "Back", "137", new Vector2(-230, -430), new Vector2(360, 110));
        view._save = UiKit.TextButton(host, panel, "Save", "136", new Vector2(230, -430), new Vector2(360, 110), primary: true);
        return root;
    }

    /// <summary>The keyboard and gamepad keys, one line each, in a smaller dimmer type under the settings.</summary>
    private static void Keys(SceneObject panel, float top)
    {
        var keys = UiObject.Create("Keys", panel);
        // The box's centre lies 52 under top, so the first line, 52 above that centre, lands on
        // top itself: -215 gives a box at -267.
        UiKit.Centre(UiKit.Rect(keys), new Vector2(0, top - 52), new Vector2(1080, 140));
        var lines = Input.ControlsHint.Lines;
        for (var i = 1; i < lines.Count; i++)
        {
            UiKit.LocalLabel(keys, "Key" + lines[i], lines[i], new Vector2(0, 52 - (i - 1) * 35), new Vector2(1060, 34), 26, UiKit.BodyColor.WithAlpha(0.72f));
        }
    }

    /// <summary>
    /// Right-aligned captions end at -330 + 200 = -130, 40 units short of the controls' left edge
    /// at 190 - 280 = -90.
    /// </summary>
    private static void Row(SceneObject panel, string textId, float y) =>
        UiKit.LocalLabel(panel, "Label" + textId, textId, new Vector2(LabelX, y), new Vector2(400, 70), UiKit.BodySize, UiKit.BodyColor, TextAlignment.MiddleRight);
}
