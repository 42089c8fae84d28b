using Game.Framework;
using TetherArena.Engine;

namespace TetherArena.Desktop;

/// <summary>
/// What the desktop program puts into a host before its first scene: the launch options as a
/// service, the sandbox scene, and every scene and template of the game.
/// </summary>
public static class DesktopApp
{
    /// <summary>The sandbox scene's name (a look at the drawing parts).</summary>
    public const string SandboxScene = "Sandbox";

    /// <summary>Prepares a host: the launch options as a service, the command line's settings over the settings file, the game, the sandbox.</summary>
    public static void Configure(GameHost host, LaunchOptions options)
    {
        host.SetService(options);
        GameSettings.ApplyOverrides(isTest: options.Test, defaultLanguage: GameSettings.ParseLanguage(options.Language));
        Game.GameRegistry.RegisterAll(host);
        Sandbox.SandboxScene.Register(host);
        if (options.ReportFile != null)
        {
            host.SetService<Game.Diagnostics.IMatchReportSink>(new ReportWriter(options.ReportFile));
        }
        if (options.ReportFile != null || options.Matches != null || options.Autoplay)
        {
            Game.Diagnostics.MatchRecorder.Attach(host, options.Matches ?? 0);
        }
        if (options.Autoplay)
        {
            host.SetService(Game.Autoplay.Pilot.Attach(host, options.Novice ? Game.Autoplay.PilotStyle.Novice : Game.Autoplay.PilotStyle.Skilled));
        }
    }

    /// <summary>The scene to start: the one asked for, else the game's title scene if there is one, else the sandbox.</summary>
    public static string FirstScene(GameHost host, LaunchOptions options)
    {
        if (options.Scene != null)
        {
            return options.Scene;
        }
        return host.Scenes.IsRegistered("Title") ? "Title" : SandboxScene;
    }
}
