using System.Numerics;
using TetherArena.Engine;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/OptionBarView": a back-to-lobby button at the top left, the options button at the top right.</summary>
public static class OptionBarViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<OptionBarView>();
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        view._backButton = UiKit.TextButton(host, root, "BackButton", "138", Vector2.Zero, new Vector2(300, 110));
        UiKit.Place(UiKit.Rect(view._backButton.SceneObject), topLeft, new Vector2(40, -30), new Vector2(300, 110), new Vector2(0, 1));
        UiKit.Picture(host, view._backButton.SceneObject, "Icon", "Back", new Vector2(-100, 0), new Vector2(60, 60));
        view._optionButton = UiKit.IconButton(host, root, "OptionButton", "Settings", topRight, new Vector2(-100, -85), 120);
        return root;
    }
}
