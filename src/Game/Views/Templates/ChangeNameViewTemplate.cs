/*
 * Builds the name dialog's object tree in one call: the root and its view come first, then the
 * backdrop, then a 980 by 560 panel that parents the title, field and buttons. The caller gets
 * only the root.
 */
using System.Numerics;
using TetherArena.Engine;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>"Prefabs/UI/ChangeNameView": a name field (at most 12 characters) with cancel and confirm.</summary>
public static class ChangeNameViewTemplate
{
    public static SceneObject Build(GameHost host)
    {
        var (root, view) = UiKit.ViewRoot<ChangeNameView>();
        UiKit.Backdrop(host, root);
        var panel = UiKit.Panel(host, root, Vector2.Zero, new Vector2(980, 560)).SceneObject;
        UiKit.LocalLabel(panel, "Title", "140", new Vector2(0, 200), new Vector2(880, 80), UiKit.TitleSize, UiKit.TitleColor);
        // The length limit is read from the view's own constant, so field and view cannot
        // disagree.
        view._nameField = UiKit.InputField(host, panel, "NameField", "141", new Vector2(0, 30), new Vector2(760, 120), ChangeNameView.NameLimit);
        view._cancel = UiKit.TextButton(host, panel, "Cancel", "143", new Vector2(-210, -185), new Vector2(340, 110));
        view._confirm = UiKit.TextButton(host, panel, "Confirm", "142", new Vector2(210, -185), new Vector2(340, 110), primary: true);
        return root;
    }
}
