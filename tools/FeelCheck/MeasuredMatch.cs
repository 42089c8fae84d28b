using Game;
using Game.Autoplay;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;

namespace TetherArena.FeelCheck;

/// <summary>
/// Plays one seeded match headless, the player's fighter and weapon those of a first run, and
/// measures it. After the match has ended for the player the bots play on until the first of
/// them reaches the top of the level ladder (or the time runs out), so that the pace of growth
/// is measured whatever became of the player.
/// </summary>
internal static class MeasuredMatch
{
    public static MatchFigures Play(PlayerKind kind, int seed, float maxSeconds, ArenaSize arena = ArenaSize.Normal)
    {
        GameStatics.ResetForTests();
        var figures = new MatchFigures { Seed = seed };
        using var host = new HeadlessHost(new HostSettings { Seed = seed, Drawing = false, UseSystemFonts = false });
        try
        {
            Runtime.Attach(host);
            host.SetService<IAudioDevice>(new SilentAudioDevice());
            GameRegistry.RegisterAll(host);
            // The run's arena, as the command line's --arena gives it (the saved choice is not read).
            host.SetService(new BattleOverrides { Arena = arena });
            var pilot = kind is PlayerKind.Idle or PlayerKind.Walker ? null : Pilot.Attach(host, kind == PlayerKind.Novice ? PilotStyle.Novice : PilotStyle.Skilled);
            host.Start(BattleContent.SceneName);
            var top = FightingLevelDataStorage.Instance.MaxLevel;
            var flights = new FlightWatch();
            var playerEnded = false;
            var start = host.Time.FixedTime;
            while (true)
            {
                if (kind == PlayerKind.Walker)
                {
                    HoldUpAtFirst(host.Input, host.Time.FixedTime - start);
                }
                host.Step();
                var now = host.Time.FixedTime - start;
                var pool = PoolManager.Instance;
                flights.Look(pool.MatchRoles, figures);
                if (figures.FirstBotAtTop == null)
                {
                    foreach (var role in pool.RoleList)
                    {
                        if (role is AIRole && role.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) == top)
                        {
                            figures.FirstBotAtTop = now;
                            break;
                        }
                    }
                }
                if (!playerEnded && MatchReport.IsOver(host))
                {
                    playerEnded = true;
                    var report = MatchReport.FromHost(host, seed, start);
                    figures.Ended = report.Ended;
                    figures.Rank = report.Rank ?? pool.RoleList.Count;
                    figures.Survival = now;
                    var by = report.Fighters.FirstOrDefault(f => f.IsPlayer)?.BeatenBy;
                    figures.BeatenByLevel = report.Fighters.FirstOrDefault(f => !f.IsPlayer && f.Name == by)?.Level;
                    // The pilot would take the award and leave; the bots' match is watched on.
                    if (pilot != null)
                    {
                        host.Destroy(pilot.SceneObject);
                    }
                }
                var botsLeft = pool.RoleList.Count(r => r is AIRole);
                if ((playerEnded && (figures.FirstBotAtTop != null || botsLeft == 0)) || now >= maxSeconds)
                {
                    if (!playerEnded)
                    {
                        figures.Survival = now;
                        figures.Rank = pool.RoleList.Count;
                    }
                    break;
                }
            }
            flights.Finish(figures);
            figures.BotsBeatenEarly = PoolManager.Instance.MatchRoles.Count(r => r is AIRole && r.Statistics.BeatenAt - start < 10);
            figures.Errors = host.Log.ErrorCount;
            return figures;
        }
        finally
        {
            host.Shutdown();
            Runtime.Detach(host);
        }
    }

    // A new player's first move: straight up towards the monsters for two seconds, then nothing.
    private static void HoldUpAtFirst(InputState input, double sinceStart)
    {
        if (sinceStart < WalkSeconds)
        {
            input.KeyDown(Key.Up);
        }
        else
        {
            input.KeyUp(Key.Up);
        }
    }

    private const double WalkSeconds = 2;
}
