using Game.Views.Scenes;
using TetherArena.Engine;

namespace Game.Views;

/// <summary>Registers the game's scenes around the battle: the title "Title" (the first), "Loading" and the lobby "SelectRole".</summary>
public static class SceneContent
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register(TitleScene.Name, TitleScene.Build);
        host.Scenes.Register(Loading.LoadingSceneName, LoadingScene.Build);
        host.Scenes.Register(Login.LobbySceneName, SelectRoleScene.Build);
    }
}
