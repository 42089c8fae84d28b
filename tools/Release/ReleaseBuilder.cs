using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace TetherArena.Tools.Release;

/// <summary>
/// Makes one platform's release: publishes the game self-contained for it (the release
/// settings of the desktop project: trimmed where safe), lays out the folder a player unpacks
/// (program, content, licences, a README; the macOS application bundle; the Linux icons and
/// desktop entry installer) and packs it into an archive named with the version and platform.
/// </summary>
public sealed class ReleaseBuilder
{
    private readonly string _root;
    private readonly string _output;
    private readonly Lazy<string> _packages = new(Licences.PackagesFolder);

    public ReleaseBuilder(string repositoryRoot, string outputDirectory)
    {
        _root = repositoryRoot;
        _output = outputDirectory;
    }

    /// <summary>The game's version: the one in Directory.Build.props, which this tool is built with too.</summary>
    public static string Version { get; } =
        typeof(ReleaseBuilder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Publishes, lays out and packs one platform; returns the archive's path.</summary>
    public string Build(ReleasePlatform platform)
    {
        var work = Path.Combine(_output, "work", platform.Rid);
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
        var publish = Path.Combine(work, "publish");
        Publish(platform, publish);
        var stage = Path.Combine(work, "stage", platform.BaseName(Version));
        Stage(platform, publish, stage);
        var archive = Path.Combine(_output, platform.ArchiveName(Version));
        Archive.Pack(stage, archive, platform);
        return archive;
    }

    /// <summary>The folder a player gets for <paramref name="platform"/>, made from a published folder.</summary>
    public void Stage(ReleasePlatform platform, string publish, string stage)
    {
        Directory.CreateDirectory(stage);
        var packaging = Path.Combine(_root, "packaging");
        var icons = Path.Combine(_root, "src", "Desktop", "Icon");
        var names = GameNames.Read(Path.Combine(_root, "content", "Config", "Language.json"));
        if (platform.MacBundle)
        {
            MacBundle.Lay(publish, Path.Combine(stage, MacBundle.BundleName), Version, Path.Combine(icons, "TetherArena.icns"), names.English);
        }
        else
        {
            CopyTree(publish, stage);
        }
        if (platform.IsLinux)
        {
            var iconDir = Path.Combine(stage, "icons");
            Directory.CreateDirectory(iconDir);
            foreach (var png in Directory.GetFiles(icons, "TetherArena-*.png"))
            {
                File.Copy(png, Path.Combine(iconDir, Path.GetFileName(png)));
            }
            var installer = Path.Combine(stage, "install-desktop-entry.sh");
            File.WriteAllText(installer, File.ReadAllText(Path.Combine(packaging, "linux", "install-desktop-entry.sh"))
                .Replace("@NAME_EN@", names.English, StringComparison.Ordinal)
                .Replace("@NAME_ZH@", names.Chinese, StringComparison.Ordinal));
            Archive.MarkExecutable(installer);
        }
        var os = platform.IsLinux ? "linux" : platform.MacBundle ? "macos" : "windows";
        File.WriteAllText(Path.Combine(stage, platform.Zip ? "README.txt" : "README"),
            File.ReadAllText(Path.Combine(packaging, os, "README.txt")).Replace("@VERSION@", Version, StringComparison.Ordinal));
        File.Copy(Path.Combine(_root, "LICENSE"), Path.Combine(stage, platform.Zip ? "LICENSE.txt" : "LICENSE"));
        Licences.Collect(Path.Combine(packaging, "licenses"), publish, Path.Combine(stage, "licenses"), _packages.Value);
        if (!platform.MacBundle)
        {
            Archive.MarkExecutable(Path.Combine(stage, platform.ExecutableName));
        }
    }

    // DebugType=none on the command line reaches the referenced projects too: no symbol files ship.
    private void Publish(ReleasePlatform platform, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(_root, "src", "Desktop"), "-c", "Release", "-r", platform.Rid, "--self-contained", "-p:DebugType=none", "-o", folder, "-nologo", "-v", "q" })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish for {platform.Rid} failed (status {process.ExitCode}).");
        }
    }

    internal static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TetherArena.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}

/// <summary>The game's name in both languages, as the window title shows it (text 100 of the language table).</summary>
public sealed record GameNames(string English, string Chinese)
{
    public static GameNames Read(string languageTable)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(languageTable));
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.GetProperty("id").GetString() == "100")
            {
                return new GameNames(row.GetProperty("english").GetString()!, row.GetProperty("chinese").GetString()!);
            }
        }
        throw new InvalidDataException($"{languageTable} has no text 100 (the game's name).");
    }
}
