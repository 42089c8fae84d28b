using System.Formats.Tar;
using System.IO.Compression;

namespace TetherArena.Tools.Release;

/// <summary>Packs a staged release folder: a .zip for Windows, a .tar.gz (keeping the programs' execute bits) elsewhere.</summary>
public static class Archive
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Files marked executable; on a Unix build machine the staged files' own modes count too.</summary>
    private static readonly HashSet<string> Executables = new(StringComparer.Ordinal);

    public static void MarkExecutable(string file)
    {
        Executables.Add(Path.GetFullPath(file));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(file, Executable);
        }
    }

    // A published folder holds more programs than the game (the runtime's crash-dump helper): on
    // Unix each file keeps the execute bit the publish gave it; Windows has no such bits to read.
    private static bool IsExecutable(string path) =>
        Executables.Contains(Path.GetFullPath(path))
        || (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0);

    /// <summary>Packs <paramref name="folder"/> (the archive holds it as its one top folder) into <paramref name="archive"/>.</summary>
    public static void Pack(string folder, string archive, ReleasePlatform platform)
    {
        if (File.Exists(archive))
        {
            File.Delete(archive);
        }
        if (platform.Zip)
        {
            ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
            return;
        }
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var top = Path.GetFileName(folder);
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Prepend(folder).OrderBy(d => d, StringComparer.Ordinal))
        {
            var name = Path.Combine(top, Path.GetRelativePath(folder, dir)).Replace('\\', '/').TrimEnd('.', '/') + "/";
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name) { Mode = Executable, ModificationTime = DateTimeOffset.UtcNow });
        }
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.Combine(top, Path.GetRelativePath(folder, path)).Replace('\\', '/');
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = IsExecutable(path) ? Executable : Plain,
                ModificationTime = File.GetLastWriteTimeUtc(path),
                DataStream = data,
            });
        }
    }
}
