using System.Numerics;
using TetherArena.Engine;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/TipView": a screen-wide layer that catches no presses, holding the template tip.</summary>
public static class TipViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<TipView>();
        view._tip = UiKit.Label(root, "Tip", string.Empty, Vector2.Zero, new Vector2(1500, 90), 46, UiKit.BodyColor);
        return root;
    }
}
