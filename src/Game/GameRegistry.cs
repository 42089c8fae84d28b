using Game.Framework;
using TetherArena.Engine;

namespace Game;

/// <summary>
/// The game's entry point into a host: attaches the game to it and registers every scene and
/// template of the game, one registrar per subsystem.
/// </summary>
public static class GameRegistry
{
    public static void RegisterAll(GameHost host)
    {
        Runtime.Attach(host);
        Game.Battle.BattleContent.Register(host);
        Views.ViewContent.Register(host);
        Views.SceneContent.Register(host);
        Input.DesktopControls.Register(host);
    }
}
