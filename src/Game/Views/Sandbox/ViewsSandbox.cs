using System.Numerics;
using Game.Diagnostics;
using Game.UI;
using Game.Views.Scenes;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views.Sandbox;

/// <summary>
/// The scene "ViewsSandbox": buttons that open every dialog, the lobby's fighter list holding a
/// few hundred fighters in its small pool of entries, the top bar, and the log window.
/// </summary>
public static class ViewsSandbox
{
    public const string SceneName = "ViewsSandbox";

    public const int ItemCount = 300;

    /// <summary>The list's columns: the lobby's list is the one shown.</summary>
    public const int Columns = SelectRoleScene.Columns;

    /// <summary>The rows of entries the list recycles (the lobby's).</summary>
    public const int PoolRows = SelectRoleScene.PoolRows;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var canvasObj = UiObject.Create("Canvas", null);
        scene.Add(canvasObj);
        canvasObj.AddComponent<Canvas>();

        // The sandbox's own furniture sits under the manager's views so dialogs cover it.
        var stage = UiObject.Create("Stage", canvasObj);
        UiKit.Stretch(UiKit.Rect(stage));
        UiKit.Backdrop(host, stage, new TetherArena.Engine.Rendering.Color(0.11f, 0.13f, 0.2f)).RaycastTarget = false;
        UiKit.Label(stage, "Heading", "Views sandbox", new Vector2(0, 470), new Vector2(900, 80), UiKit.TitleSize, UiKit.TitleColor);

        var controller = stage.AddComponent<SandboxController>();
        var buttons = new (string Name, string Caption)[]
        {
            ("ConfirmButton", "ConfirmView"),
            ("RenameButton", "ChangeNameView"),
            ("TipButton", "TipView ×3"),
            ("WaitingButton", "WaitingView 2 s"),
            ("OptionButton", "OptionView"),
            ("LogButton", "Log lines ×5"),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = UiKit.ButtonFace(host, stage, buttons[i].Name, i == 4 ? "ButtonPrimary" : "Button", Vector2.Zero, new Vector2(420, 104));
            UiKit.Place(UiKit.Rect(button.SceneObject), new Vector2(0, 0.5f), new Vector2(70, 330 - i * 130), new Vector2(420, 104), new Vector2(0, 0.5f));
            UiKit.Label(button.SceneObject, "Text", buttons[i].Caption, Vector2.Zero, new Vector2(400, 90), UiKit.ButtonTextSize,
                i == 4 ? UiKit.PrimaryTextColor : UiKit.ButtonTextColor);
            controller.Buttons.Add(button);
        }
        controller.List = SelectRoleScene.BuildRoleList(host, stage, "ListFrame", left: false);
        // Here the list comes to rest on whole rows, to show that setting at work.
        controller.List._isScrollNormalized = true;

        var manager = UiObject.Create("ViewManager", canvasObj);
        UiKit.Stretch(UiKit.Rect(manager));
        manager.AddComponent<ViewManager>();

        scene.Add(new SceneObject("ShowLog")).AddComponent<ShowLog>();
    }
}
