/*
 * Fills the host's two registries: one build function per view template, stored under the path at
 * which that view is looked up, and one scene for trying the views. A new view needs its own line
 * in Register.
 */
using Game.Views.Sandbox;
using Game.Views.Templates;
using TetherArena.Engine;

namespace Game.Views;

/// <summary>Registers the view templates ("Prefabs/UI/" + view class name) and the views sandbox scene.</summary>
public static class ViewContent
{
    public static void Register(GameHost host)
    {
        host.Templates.Register(Path(nameof(OptionBarView)), OptionBarViewTemplate.Build);
        host.Templates.Register(Path(nameof(OptionView)), OptionViewTemplate.Build);
        host.Templates.Register(Path(nameof(ChangeNameView)), ChangeNameViewTemplate.Build);
        host.Templates.Register(Path(nameof(ConfirmView)), ConfirmViewTemplate.Build);
        host.Templates.Register(Path(nameof(TipView)), TipViewTemplate.Build);
        host.Templates.Register(Path(nameof(WaitingView)), WaitingViewTemplate.Build);
        host.Templates.Register(Path(nameof(ReplaysView)), ReplaysViewTemplate.Build);
        host.Templates.Register(Path(nameof(RecordView)), RecordViewTemplate.Build);
        host.Scenes.Register(ViewsSandbox.SceneName, ViewsSandbox.Build);
    }

    /// <summary>
    /// Builds the key from the view manager's own folder constant and a nameof, so moving the
    /// folder or renaming a view class changes the key with it.
    /// </summary>
    private static string Path(string viewName) => UI.ViewManager.PrefabFolder + viewName;
}
