using System.Numerics;
using Game.Input;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Battle;

/// <summary>
/// The battle's screen layer: one canvas with the joystick (its touch area the lower-left part
/// of the screen, the pad resting near the corner) and the object the screens are made under.
/// </summary>
public static class BattleInterface
{
    /// <summary>How opaque the stick's pad and dot are drawn.</summary>
    public const float PadAlpha = 0.45f;

    public const float DotAlpha = 0.7f;

    /// <summary>Where the pad rests (its centre, from the lower left corner) and its size, in canvas units.</summary>
    public const float PadRest = 240f;

    public const float PadSize = 256f;

    /// <summary>How far from the left edge of the screen the resting pad reaches, in canvas units.</summary>
    public const float PadReach = PadRest + PadSize / 2;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var canvas = UiFactory.Canvas(scene, "Canvas");

        var stickObject = UiObject.Create("JoyStick", canvas.SceneObject);
        var area = stickObject.Rect();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.Zero;
        area.Pivot = Vector2.Zero;
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = new Vector2(640, 720);
        var touchArea = stickObject.AddComponent<Image>();
        touchArea.Color = new Color(1, 1, 1, 0);
        var pad = UiFactory.Image(stickObject, "Pad", Vector2.Zero, new Vector2(PadSize, PadSize), UiFactory.UiSprite(host, "JoystickPad"));
        pad.RaycastTarget = false;
        pad.RectTransform.SetAnchor(Vector2.Zero);
        pad.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        pad.RectTransform.AnchoredPosition = new Vector2(PadRest, PadRest);
        var dot = UiFactory.Image(pad.SceneObject, "Dot", Vector2.Zero, new Vector2(128, 128), UiFactory.UiSprite(host, "JoystickDot"));
        dot.RaycastTarget = false;
        // See-through, so that fighters passing in the lower left stay in sight under the stick.
        pad.Color = new Color(1, 1, 1, PadAlpha);
        dot.Color = new Color(1, 1, 1, DotAlpha);
        var stick = stickObject.AddComponent<JoyStick>();
        stick._pad = pad.RectTransform;
        stick._dot = dot.RectTransform;
        stick._followingModeTouchArea = touchArea;

        // While a replay plays, the stick and the weapon button show what the player did.
        canvas.SceneObject.AddComponent<Replays.ReplayedControls>();

        var views = UiFactory.Stretched(canvas.SceneObject, "ViewManager");
        views.SceneObject.AddComponent<ViewManager>();
    }
}
