using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>
/// "Prefabs/UI/OptionBarView": the options button in the top right corner and, left of it, the
/// back-to-lobby button (the top left corner is left to the log window's button in test builds).
/// </summary>
public static class OptionBarViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<OptionBarView>();
        var topRight = new Vector2(1, 1);
        view._backButton = UiKit.TextButton(host, root, "BackButton", "138", Vector2.Zero, new Vector2(320, 110));
        UiKit.Place(UiKit.Rect(view._backButton.SceneObject), topRight, new Vector2(-190, -30), new Vector2(320, 110), new Vector2(1, 1));
        UiKit.Picture(host, view._backButton.SceneObject, "Icon", "Back", new Vector2(-110, 0), new Vector2(56, 56));
        var caption = view._backButton.SceneObject.Find("Text")!.Rect();
        caption.AnchoredPosition = new Vector2(30, 0);
        caption.SizeDelta = new Vector2(230, 98);
        view._optionButton = UiKit.IconButton(host, root, "OptionButton", "Settings", topRight, new Vector2(-100, -85), 120);
        return root;
    }
}
