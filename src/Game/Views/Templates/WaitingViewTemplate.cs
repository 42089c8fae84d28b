/*
 * Builds the waiting overlay straight on the root, without a panel or buttons.
 */
using System.Numerics;
using TetherArena.Engine;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/WaitingView": a dark overlay with a fighter's picture and "please wait".</summary>
public static class WaitingViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<WaitingView>();
        // Only the alpha differs from the shared dim colour.
        UiKit.Backdrop(host, root, UiKit.DimColor with { A = 0.85f });
        // Starts as a plain white picture; the view holds the image so its sprite can be replaced.
        view._sprite = UiKit.Picture(host, root, "Sprite", "White", new Vector2(0, 60), new Vector2(256, 256));
        view._sprite.SceneObject.AddComponent<WaitingBob>();
        UiKit.LocalLabel(root, "Waiting", "111", new Vector2(0, -150), new Vector2(800, 80), 44, UiKit.BodyColor);
        return root;
    }
}
