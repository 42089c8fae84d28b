using Game.Battle;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;

namespace TetherArena.Game.Tests.Battle;

/// <summary>One match of the battle scene on a fresh headless host, summed up as the report's line gives it.</summary>
internal static class MatchRun
{
    /// <summary>
    /// Plays one match: a fresh headless host on <paramref name="dataDirectory"/> (the saved or
    /// first-run player record), the battle scene, frames until the match ends for the player or
    /// <paramref name="seconds"/> of game time have passed.
    /// </summary>
    public static MatchReport Play(int seed, float seconds, string? dataDirectory = null, string? contentRoot = null)
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(new HostSettings
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            ContentRoot = contentRoot,
        });
        try
        {
            Runtime.Attach(host);
            global::Game.GameRegistry.RegisterAll(host);
            host.Start(BattleContent.SceneName);
            var frame = host.Settings.FrameTime;
            while (host.Time.FixedTime < seconds && !MatchReport.IsOver(host))
            {
                host.RunFrame(frame);
            }
            return MatchReport.FromHost(host, seed);
        }
        finally
        {
            host.Shutdown();
            Runtime.Detach(host);
        }
    }
}
