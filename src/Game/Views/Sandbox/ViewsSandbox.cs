using System.Numerics;
using Game.Diagnostics;
using Game.UI;
using Game.Views.Templates;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views.Sandbox;

/// <summary>
/// The scene "ViewsSandbox": buttons that open every dialog, a recycling list of a few hundred
/// fighters in a pool of a few dozen entries, the top bar, and the log window.
/// </summary>
public static class ViewsSandbox
{
    public const string SceneName = "ViewsSandbox";

    public const int ItemCount = 300;
    public const int Columns = 3;
    public const int PoolRows = 8;
    public static readonly Vector2 IconSize = new(290, 200);
    public static readonly Vector2 IconSpace = new(24, 24);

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
        controller.List = BuildList(host, stage);

        var manager = UiObject.Create("ViewManager", canvasObj);
        UiKit.Stretch(UiKit.Rect(manager));
        manager.AddComponent<ViewManager>();

        scene.Add(new SceneObject("ShowLog")).AddComponent<ShowLog>();
    }

    private static UnlimitedScrollRect BuildList(GameHost host, SceneObject parent)
    {
        var width = Columns * IconSize.X + (Columns - 1) * IconSpace.X + 2 * IconSpace.X;
        var frame = UiKit.Panel(host, parent, new Vector2(230, -40), new Vector2(width + 40, 840), "PanelDark").SceneObject;
        frame.Name = "ListFrame";

        var viewportObj = UiObject.Create("Viewport", frame);
        var viewport = UiKit.Stretch(UiKit.Rect(viewportObj));
        viewport.OffsetMin = new Vector2(20, 20);
        viewport.OffsetMax = new Vector2(-20, -20);
        var viewportImage = viewportObj.AddComponent<Image>();
        viewportImage.Sprite = UiKit.Sprite(host, "White");
        viewportImage.Color = new TetherArena.Engine.Rendering.Color(0, 0, 0, 0.01f);
        viewportObj.AddComponent<RectMask>();

        var contentObj = UiObject.Create("Content", viewportObj);
        var content = UiKit.Rect(contentObj);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 800);
        content.AnchoredPosition = Vector2.Zero;

        for (var i = 0; i < Columns * PoolRows; i++)
        {
            var entry = UiObject.Create("Entry" + i, contentObj);
            UiKit.Place(UiKit.Rect(entry), new Vector2(0, 1), new Vector2(IconSpace.X, -IconSpace.Y), IconSize, new Vector2(0, 1));
            var face = entry.AddComponent<Image>();
            face.Sprite = UiKit.Sprite(host, "IconFrame");
            face.Type = ImageType.Sliced;
            face.RaycastTarget = false;
            UiKit.Picture(host, entry, "Picture", "White", new Vector2(0, 26), new Vector2(130, 130));
            UiKit.Label(entry, "Label", string.Empty, new Vector2(0, -62), new Vector2(270, 44), 30, UiKit.BodyColor);
        }

        var list = new UnlimitedScrollRect
        {
            _count = Columns,
            _iconSize = IconSize,
            _iconSpace = IconSpace,
            _endSpace = new Vector2(0, IconSpace.Y),
            _isScrollNormalized = true,
        };
        list.Content = content;
        list.Viewport = viewport;
        list.Horizontal = false;
        list.Vertical = true;
        list.Inertia = true;
        frame.AddComponent(list);
        return list;
    }
}
