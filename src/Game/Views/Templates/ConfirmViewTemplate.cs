/*
 * Builds a reusable question dialog: root and view, backdrop, then a panel holding everything
 * else. The title and button captions come from text ids, while the description goes in as an
 * empty literal and is handed to the view with both buttons.
 */
using System.Numerics;
using TetherArena.Engine;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/ConfirmView": a question on a panel over a dimmed screen, cancel left, confirm right.</summary>
public static class ConfirmViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<ConfirmView>();
        UiKit.Backdrop(host, root);
        var panel = UiKit.Panel(host, root, Vector2.Zero, new Vector2(980, 560)).SceneObject;
        UiKit.LocalLabel(panel, "Title", "144", new Vector2(0, 200), new Vector2(880, 80), UiKit.TitleSize, UiKit.TitleColor);
        view._description = UiKit.Label(panel, "Description", string.Empty, new Vector2(0, 30), new Vector2(840, 220), UiKit.BodySize + 4, UiKit.BodyColor);
        // Without wrapping, a long question would stay one line and overrun its 840 units.
        view._description.Wrap = true;
        view._cancel = UiKit.TextButton(host, panel, "Cancel", "143", new Vector2(-210, -185), new Vector2(340, 110));
        view._confirm = UiKit.TextButton(host, panel, "Confirm", "142", new Vector2(210, -185), new Vector2(340, 110), primary: true);
        return root;
    }
}
