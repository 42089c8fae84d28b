using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/TipView": a screen-wide layer that catches no presses, holding the template tip (white on a dark plate).</summary>
public static class TipViewTemplate
{
    /// <summary>Above the dialogs, below an open drop-down list.</summary>
    public const int TipSortingOrder = 20000;

    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<TipView>();
        // Tips explain why a dialog refused something, so they draw over every dialog
        // whichever order the views were made in.
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TipSortingOrder;
        view._tip = UiKit.Label(root, "Tip", string.Empty, Vector2.Zero, new Vector2(1500, 90), 44, UiKit.BodyColor);
        view._tip.Wrap = false;
        view._backingSprite = UiKit.Sprite(host, "PanelDark");
        return root;
    }
}
