using TetherArena.Engine;
using TetherArena.Engine.Diagnostics;

namespace Game.Framework;

/// <summary>
/// The host the game runs on. The game's plain objects (tables, saved records, the message
/// bus's table printout) reach the log, random numbers, storage and content through it;
/// components reach the same host through their own object.
/// </summary>
public static class Runtime
{
    private static GameHost? _host;

    public static GameHost Host => _host ?? throw new InvalidOperationException("The game is not attached to a host (call Runtime.Attach first).");

    public static bool IsAttached => _host != null;

    public static Log Log => Host.Log;

    public static RandomSource Random => Host.Random;

    /// <summary>Random numbers for what is only seen or heard: they never change a match.</summary>
    public static RandomSource EffectsRandom => Host.EffectsRandom;

    /// <summary>Makes <paramref name="host"/> the game's host. Tests call it with a fresh host for every run.</summary>
    public static void Attach(GameHost host) => _host = host;

    public static void Detach(GameHost host)
    {
        if (_host == host)
        {
            _host = null;
        }
    }
}
