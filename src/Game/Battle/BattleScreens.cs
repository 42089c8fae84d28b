using Game.Framework;

namespace Game.Battle;

/// <summary>The end screen's way to the lobby.</summary>
internal static class BattleScreens
{
    public static void LoadScene(string name)
    {
        var host = Runtime.Host;
        if (host.Scenes.IsRegistered(name))
        {
            host.Scenes.Load(name);
        }
    }
}
