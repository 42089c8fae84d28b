using Game.Framework;
using TetherArena.Engine;

namespace TetherArena.Desktop;

/// <summary>
/// What the desktop program puts into a host before its first scene: the run's battle
/// overrides as a service, the sandbox scene, and every scene and template of the game.
/// </summary>
public static class DesktopApp
{
    /// <summary>The program's name: its window's first title and its data folder's name under the user's data place.</summary>
    public const string Name = "TetherArena";

    /// <summary>The sandbox scene's name (a look at the drawing parts).</summary>
    public const string SandboxScene = "Sandbox";

    /// <summary>Prepares a host: the battle's overrides as a service, the command line's settings over the settings file, the game, the sandbox.</summary>
    public static void Configure(GameHost host, LaunchOptions options)
    {
        host.SetService(BattleOverridesOf(options));
        GameSettings.ApplyOverrides(isTest: options.Test, defaultLanguage: GameSettings.ParseLanguage(options.Language));
        Game.GameRegistry.RegisterAll(host);
        Sandbox.SandboxScene.Register(host);
        if (options.ReportFile != null)
        {
            host.SetService<Game.Diagnostics.IMatchReportSink>(new ReportWriter(options.ReportFile, host.Log, host.RequestQuit));
        }
        // Every match is recorded, in the window and by the pilot, into the folder beside the save.
        var replays = Game.Replays.ReplayRecorder.Attach(host, Game.Replays.ReplayFolder.BesideSave(host.Storage.FilePath));
        Game.History.MatchHistory.Attach(host);
        if (!host.IsHeadless)
        {
            // The window watches replays (the end screen's "Watch replay", the lobby's list).
            Game.Replays.ReplayViewing.Attach(host);
        }
        if (options.ReportFile != null || options.Matches != null || options.Autoplay)
        {
            // A match's report goes with its replay too, which a re-run's report is held against.
            host.SetService<Game.Diagnostics.IMatchReportSink>(new ReplayNotingSink(host.Service<Game.Diagnostics.IMatchReportSink>(), replays));
            var recorder = Game.Diagnostics.MatchRecorder.Attach(host, options.Matches ?? (options.UnattendedReport ? 1 : 0));
            if (options.UnattendedReport)
            {
                recorder.Unattended = true;
                recorder.MatchSeconds = options.Seconds ?? recorder.MatchSeconds;
            }
        }
        if (options.Autoplay)
        {
            host.SetService(Game.Autoplay.Pilot.Attach(host, options.Novice ? Game.Autoplay.PilotStyle.Novice : Game.Autoplay.PilotStyle.Skilled));
        }
    }

    /// <summary>The command line's <c>--arena</c>, <c>--monsters</c>, <c>--bots</c> and <c>--map</c> as the battle reads them.</summary>
    public static Game.Battle.BattleOverrides BattleOverridesOf(LaunchOptions options) => new()
    {
        Arena = options.Arena,
        Monsters = options.Monsters,
        Bots = options.Bots,
        MapWidth = options.MapWidth,
        MapHeight = options.MapHeight,
    };

    /// <summary>The scene to start: the one asked for, else the game's title scene if there is one, else the sandbox.</summary>
    public static string FirstScene(GameHost host, LaunchOptions options)
    {
        if (options.Scene != null)
        {
            return options.Scene;
        }
        if (options.UnattendedReport)
        {
            return Game.Battle.BattleContent.SceneName;
        }
        return host.Scenes.IsRegistered("Title") ? "Title" : SandboxScene;
    }
}
