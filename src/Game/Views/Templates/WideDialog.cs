using System.Numerics;
using TetherArena.Engine;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>
/// The start of a dialog wider than the others (the lobby's replays list and record): the view's
/// root, a dimmed screen, and a panel on a stage fitted to the window as the lobby is, so the
/// panel stays whole on a narrow or tall window.
/// </summary>
public static class WideDialog
{
    public static (SceneObject Root, T View, SceneObject Panel) Build<T>(GameHost host, Vector2 panelSize) where T : AbstractView, new()
    {
        var (root, view) = UiKit.ViewRoot<T>();
        UiKit.Backdrop(host, root);
        var stage = Scenes.FitToScreen.Create(root).SceneObject;
        var panel = UiKit.Panel(host, stage, Vector2.Zero, panelSize).SceneObject;
        return (root, view, panel);
    }
}
