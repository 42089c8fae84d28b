using System.Numerics;
using Game.Diagnostics;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Scenes;

/// <summary>
/// The first scene: the saved records' owner, the title picture over a row of fighters, the
/// start button and the title music (through <see cref="Login"/>); the log window in test builds.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static readonly Vector2 StartButtonSize = new(520, 140);

    /// <summary>The game's name, in the ribbon under the logo (and in the window's title).</summary>
    public const string RibbonTextId = "100";

    /// <summary>The ribbon's centre: (600, 300) of the 1200 × 400 logo, whose centre is at (0, 200).</summary>
    public static readonly Vector2 RibbonCentre = new(0, 100);

    private static readonly Color RibbonColor = new(0.953f, 0.933f, 0.875f);

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var canvasObj = SceneArt.Open(scene);
        var stage = FitToScreen.Create(canvasObj).SceneObject;

        SceneArt.Fighter(host, stage, "Role0005", "Weapon0001", new Vector2(-640, -170), -12f);
        SceneArt.Fighter(host, stage, "Role0004", "Weapon0002", new Vector2(640, -170), 12f, flip: true);

        UiKit.Picture(host, stage, "Title", "Title", new Vector2(0, 200), new Vector2(1200, 400));
        // The logo's ribbon carries the game's name in the current language, the same text as
        // the window's title; the picture itself holds no words of either language on it.
        UiKit.LocalLabel(stage, "Ribbon", RibbonTextId, RibbonCentre, new Vector2(440, 64), 50, RibbonColor);
        UiKit.LocalLabel(stage, "Subtitle", "102", new Vector2(0, -40), new Vector2(1100, 70), 44, UiKit.BodyColor);

        var start = UiKit.TextButton(host, stage, "StartButton", "101", new Vector2(0, -250), StartButtonSize, primary: true);
        var startCaption = start.SceneObject.Find("Text")?.GetComponent<Text>();
        if (startCaption != null)
        {
            startCaption.FontSize = 54;
        }

        // The version in small text in the upper right corner (the lower corners are the
        // diagnostic overlays'), to tell builds apart in reports and pictures.
        var version = UiKit.Label(stage, "Version", "v" + GameVersion.Current, Vector2.Zero, new Vector2(400, 40), 24, UiKit.BodyColor with { A = 0.55f }, TextAlignment.UpperRight);
        UiKit.Place(version.RectTransform, new Vector2(1, 1), new Vector2(-24, -16), new Vector2(400, 40), new Vector2(1, 1));

        var login = scene.Add(new SceneObject(nameof(Login))).AddComponent<Login>();
        login._gameStartButton = start;

        if (GameSettings.Current.IsTest)
        {
            scene.Add(new SceneObject(nameof(ShowLog))).AddComponent<ShowLog>();
        }
    }

    /// <summary>The start button's object (for the pilot and tests).</summary>
    public static Button? FindStartButton(GameHost host) =>
        host.FindObjectOfType<Login>()?._gameStartButton;
}
