using Game;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Hosting;

namespace TetherArena.Game.Tests;

/// <summary>
/// One game run on a headless host: a temporary data folder, the repository's content (or a
/// folder of the test's own), the game attached and registered, and every static of the game
/// (message bus, singletons, tables, settings) forgotten first. <see cref="Restart"/> ends the
/// run the way the program ends and starts the next one on the same data folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly string? _contentRoot;
    private readonly Action<GameSettings>? _configure;
    private readonly int _seed;
    private readonly bool _drawing;
    private bool _ownsDataDirectory;

    public GameFixture(string? contentRoot = null, Action<GameSettings>? configure = null, string? dataDirectory = null, int seed = 1234, bool drawing = true)
    {
        _seed = seed;
        _drawing = drawing;
        _contentRoot = contentRoot;
        _configure = configure;
        _ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tetherarena-tests-" + Guid.NewGuid().ToString("N"));
        Host = StartHost();
    }

    public HeadlessHost Host { get; private set; }

    public string DataDirectory { get; }

    /// <summary>Every message the current host logged (enabled or not is up to the log's switch).</summary>
    public List<(string Message, LogKind Kind)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Message);

    /// <summary>Ends this run (every object destroyed, so the records save) and starts a fresh one on the same data.</summary>
    public void Restart()
    {
        Host.Shutdown();
        Runtime.Detach(Host);
        Messages.Clear();
        Host = StartHost();
    }

    public void Dispose()
    {
        Host.Shutdown();
        Runtime.Detach(Host);
        GameStatics.ResetForTests();
        if (_ownsDataDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    /// <summary>The repository's content folder.</summary>
    public static string RepositoryContent => ContentStore.Locate();

    private HeadlessHost StartHost()
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new HostSettings
        {
            ContentRoot = _contentRoot ?? RepositoryContent,
            DataDirectory = DataDirectory,
            Seed = _seed,
            Drawing = _drawing,
        });
        host.Log.MessageLogged += (message, _, kind) => Messages.Add((message, kind));
        Runtime.Attach(host);
        _configure?.Invoke(GameSettings.Current);
        GameRegistry.RegisterAll(host);
        return host;
    }
}
