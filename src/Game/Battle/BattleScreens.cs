using Game.Framework;
using TetherArena.Engine;

namespace Game.Battle;

/// <summary>The battle's calls into the scene's views and the scene loader, in one place.</summary>
internal static class BattleScreens
{
    public static T? Get<T>() where T : PendingViewBase
    {
        var host = Runtime.Host;
        var found = host.Scenes.FindObjectOfType<T>(includeInactive: true);
        if (found != null)
        {
            return found;
        }
        var template = host.Templates.Load("Prefabs/UI/" + typeof(T).Name);
        var parent = host.Scenes.FindObjectOfType<BattleViewRoot>(includeInactive: true);
        if (template == null || parent == null)
        {
            return null;
        }
        var obj = host.Instantiate(template, parent.SceneObject);
        obj.SetActive(false);
        var view = obj.GetComponent<T>();
        view?.InitView();
        return view;
    }

    public static void LoadScene(string name)
    {
        var host = Runtime.Host;
        if (host.Scenes.IsRegistered(name))
        {
            host.Scenes.Load(name);
        }
    }
}
