using TetherArena.Engine;
using TetherArena.Engine.Input;

namespace Game.Input;

/// <summary>
/// The host's router of <see cref="GameAction"/>s (a host service, made on first use). Views
/// join it while they show (<see cref="UI.AbstractView"/>: dialogs on
/// <see cref="ActionLayer.Dialog"/>, screens on <see cref="ActionLayer.Screen"/>), the battle's
/// manager for the match (<see cref="ActionLayer.World"/>).
/// </summary>
public static class GameActions
{
    /// <summary>The router of <paramref name="host"/>.</summary>
    public static ActionRouter<GameAction> Of(GameHost host)
    {
        if (host.Service<ActionRouter<GameAction>>() is { } router)
        {
            return router;
        }
        router = new ActionRouter<GameAction>();
        host.SetService(router);
        return router;
    }
}
