/*
 * Checks what a release contains by building one from a few tiny files. FakePublish writes a
 * minimal published program, Stage lets the release builder lay it out for one platform, and the
 * tests then inspect the resulting folder, the packed archive or the effect of the Linux install
 * script. Two further tests concern licences: one compares the program's real dependency list with
 * the texts kept in the repository, the other collects licences from a made-up package folder.
 * Everything is written below one temporary folder, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Game.Framework;
using TetherArena.Engine.Content;
using TetherArena.Tools.Release;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The folders the release archives hold, laid out from a small stand-in for a published
/// program (a real publish takes minutes; the release smoke in CI runs the real Linux one).
/// </summary>
public sealed class ReleaseLayoutTests : IDisposable
{
    private const UnixFileMode Execute = UnixFileMode.UserExecute;

    /// <summary>
    /// The spaces in the folder name matter: they carry through to the staged paths, so the desktop
    /// entry test exercises a path that needs quoting.
    /// </summary>
    private readonly string _work = Path.Combine(Path.GetTempPath(), "ta release " + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Searched for upwards from the test's output folder, so these tests have to run from a build
    /// inside the repository.
    /// </summary>
    private readonly string _root = ReleaseBuilder.FindRepositoryRoot(AppContext.BaseDirectory)!;

    public void Dispose()
    {
        // The test of the archive names writes nothing, so the folder may never have been made.
        if (Directory.Exists(_work))
        {
            Directory.Delete(_work, recursive: true);
        }
    }

    /// <summary>A published folder: the program, a library, the runtime's helper program and the game's content.</summary>
    private string FakePublish(string executable)
    {
        var publish = Path.Combine(_work, "publish");
        Directory.CreateDirectory(Path.Combine(publish, "content", "Config"));
        File.WriteAllText(Path.Combine(publish, executable), "program");
        File.WriteAllText(Path.Combine(publish, "TetherArena.dll"), "assembly");
        File.WriteAllText(Path.Combine(publish, "content", "Config", "Role.json"), "[]");
        var helper = Path.Combine(publish, "createdump");
        File.WriteAllText(helper, "another program");
        if (!OperatingSystem.IsWindows())
        {
            // Only the helper gets execute bits. The game's own program is left without them, so
            // finding the bit on it after staging shows that staging set it, while the helper
            // shows that existing bits survive.
            File.SetUnixFileMode(helper, File.GetUnixFileMode(helper) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        }
        return publish;
    }

    /// <summary>
    /// Publishes and lays out in one step, and returns the stage folder. Its last part is the
    /// platform's base name, which the archive test expects as the single top folder.
    /// </summary>
    private string Stage(ReleasePlatform platform)
    {
        var stage = Path.Combine(_work, "stage", platform.BaseName(ReleaseBuilder.Version));
        new ReleaseBuilder(_root, _work).Stage(platform, FakePublish(platform.ExecutableName), stage);
        return stage;
    }

    [Fact]
    public void Archives_are_named_with_the_games_version_and_platform()
    {
        Assert.Equal(GameVersion.Current, ReleaseBuilder.Version);
        var v = GameVersion.Current;
        // The order counts as well as the names. Windows gets a zip; the other platforms get a
        // tar.gz, a format that records file modes.
        Assert.Equal(
            new[] { $"TetherArena-{v}-linux-x64.tar.gz", $"TetherArena-{v}-win-x64.zip", $"TetherArena-{v}-osx-arm64.tar.gz", $"TetherArena-{v}-osx-x64.tar.gz" },
            ReleasePlatform.All.Select(p => p.ArchiveName(v)));
    }

    [Fact]
    public void The_macos_archive_holds_an_application_bundle_with_its_plist_icon_program_and_content()
    {
        var platform = ReleasePlatform.Find("osx-arm64");
        var stage = Stage(platform);
        var contents = Path.Combine(stage, "TetherArena.app", "Contents");

        // A property list's dict holds keys and values as alternating siblings, so the children
        // are kept as one flat list.
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // Finds the element whose text is the key and returns the text of the one after it, so
        // CFBundlePackageType gives APPL. A missing key makes First throw, which fails the test.
        string Value(string key) => plist.SkipWhile(e => e.Value != key).Skip(1).First().Value;
        Assert.Equal("TetherArena", Value("CFBundleExecutable"));
        Assert.Equal("TetherArena.icns", Value("CFBundleIconFile"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(GameVersion.Current, Value("CFBundleShortVersionString"));
        Assert.Equal(MacBundle.Identifier, Value("CFBundleIdentifier"));

        var program = Path.Combine(contents, "MacOS", "TetherArena");
        Assert.True(File.Exists(program));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "TetherArena.dll")));
        if (!OperatingSystem.IsWindows())
        {
            Assert.NotEqual(0, (int)(File.GetUnixFileMode(program) & Execute));
        }
        // The content must have been moved out from beside the program, not copied, so that the
        // bundle holds it once.
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "content")));
        // The game finds its content in Resources when it runs from Contents/MacOS.
        Assert.Equal(Path.Combine(contents, "Resources", "content"), ContentStore.Locate(Path.Combine(contents, "MacOS") + Path.DirectorySeparatorChar));

        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", "TetherArena.icns"));
        // An icns file opens with four letters and then its total length as a big-endian integer,
        // those eight bytes included.
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Each icon starts with a four-letter type and a big-endian length that counts its own
        // eight-byte header, so adding the length leads to the next icon: one of length 100 at
        // offset 8 is followed by one at 108.
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
        }
        Assert.Contains("ic09", types); // 512 px
        Assert.Contains("icp4", types); // 16 px

        // These go beside the application bundle, not inside it.
        foreach (var f in new[] { "LICENSE", "README", "licenses/MS-PL.txt", "licenses/LGPL-2.0-OpenAL-Soft.txt", "licenses/README.txt" })
        {
            Assert.True(File.Exists(Path.Combine(stage, f)), f);
        }

        // Packed, the program keeps its execute bit and everything sits under one top folder.
        var archive = Path.Combine(_work, platform.ArchiveName(ReleaseBuilder.Version));
        Archive.Pack(stage, archive, platform);
        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var entries = new Dictionary<string, UnixFileMode>();
        // Reads the archive to its end and keeps each entry's mode under its full name, so the
        // checks below look at what was packed and not at the files on disk.
        while (tar.GetNextEntry() is { } entry)
        {
            entries[entry.Name] = entry.Mode;
        }
        var top = platform.BaseName(ReleaseBuilder.Version) + "/";
        Assert.All(entries.Keys, name => Assert.StartsWith(top, name, StringComparison.Ordinal));
        Assert.NotEqual(0, (int)(entries[top + "TetherArena.app/Contents/MacOS/TetherArena"] & Execute));
        if (!OperatingSystem.IsWindows())
        {
            // Every program the publish made stays one, not only the game's.
            Assert.NotEqual(0, (int)(entries[top + "TetherArena.app/Contents/MacOS/createdump"] & Execute));
        }
        // The counterpart of the checks above: a data file must not be executable, so setting the
        // bit on everything would fail.
        Assert.Equal(0, (int)(entries[top + "TetherArena.app/Contents/Info.plist"] & Execute));
        Assert.Contains(top + "TetherArena.app/Contents/Resources/content/Config/Role.json", entries.Keys);
    }

    /// <summary>Runs the staged Linux folder's desktop entry installer with its data folder at <paramref name="data"/>.</summary>
    private static (int Status, string Error) InstallDesktopEntry(string stage, string data)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(stage, "install-desktop-entry.sh"));
        // Sends the script's output into the test's folder, so running the tests does not touch
        // the user's own menu entries and icons.
        start.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error);
    }

    [Fact]
    public void The_linux_folder_installs_a_desktop_entry_with_every_icon_size_for_a_path_with_spaces()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var stage = Stage(ReleasePlatform.Find("linux-x64"));
        Assert.NotEqual(0, (int)(File.GetUnixFileMode(Path.Combine(stage, "TetherArena")) & Execute));
        var data = Path.Combine(_work, "home data");
        var (status, error) = InstallDesktopEntry(stage, data);
        // The script's error text is the assertion message, so a failure shows why the install
        // stopped.
        Assert.True(status == 0, error);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tetherarena.png")), $"{size} px icon");
        }
        // No icon cache of its own: one the user never had would hide icons other programs add later.
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "icon-theme.cache")));
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tetherarena.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // The quotes are needed because the stage path contains spaces; unquoted, the command
        // would end at the first one.
        Assert.Contains($"Exec=\"{Path.Combine(stage, "TetherArena")}\"", entry);
        Assert.Contains("Icon=tetherarena", entry);
        // Some text must follow the five characters of "Name=", and no @ may be left in the line.
        Assert.Contains(entry, l => l.StartsWith("Name=", StringComparison.Ordinal) && l.Length > 5 && !l.Contains('@'));
    }

    /// <summary>
    /// Each folder name holds a character that is legal in a Linux path but troublesome in a
    /// desktop entry: a percent sign, a double quote or a line break.
    /// </summary>
    [Theory]
    [InlineData("100% fun")] // a menu would look for the program under "100%% fun" and hide the entry
    [InlineData("say \"hi\"")]
    [InlineData("line\nbreak")]
    public void The_desktop_entry_installer_refuses_a_folder_path_an_entry_cannot_name(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Staged under a plain path first and moved afterwards, so only the installer meets the
        // awkward name. The parent folder has to exist before the move.
        var staged = Stage(ReleasePlatform.Find("linux-x64"));
        var stage = Path.Combine(_work, folder, Path.GetFileName(staged));
        Directory.CreateDirectory(Path.GetDirectoryName(stage)!);
        Directory.Move(staged, stage);
        var data = Path.Combine(_work, "data");
        var (status, error) = InstallDesktopEntry(stage, data);
        Assert.NotEqual(0, status);
        Assert.Contains("move it to a plainer path", error);
        // The refusal has to come before any writing: the data folder was never created.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Every_library_package_the_program_ships_has_its_licence_in_the_release()
    {
        // The program's own dependency list, as the build beside this test wrote it.
        var deps = Path.Combine(AppContext.BaseDirectory, "TetherArena.deps.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(deps));
        // Entries are named "name/version", so "NVorbis/0.10.4" gives NVorbis. The type filter
        // keeps only packages, leaving out the program's own projects.
        var packages = doc.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name[..l.Name.IndexOf('/')])
            .ToList();
        // Guards the check below, which an empty list would pass without testing anything.
        Assert.Contains("MonoGame.Framework.DesktopGL", packages);
        // A licence text must name the package (the folder's README.txt is only the index).
        var kept = string.Join("\n", Directory.GetFiles(Path.Combine(_root, "packaging", "licenses"))
            .Where(f => Path.GetFileName(f) != "README.txt").Select(File.ReadAllText));
        // A package is covered if its licence is copied from the package itself or if a kept text
        // contains its name, matched with exact case. The rest are listed in the failure message.
        var missing = packages.Where(p => !Licences.CopiedFromPackages.Contains(p) && !kept.Contains(p, StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "no licence names " + string.Join(", ", missing) + " (packaging/licenses)");
    }

    [Fact]
    public void The_runtime_licences_are_those_of_the_runtime_pack_the_program_ships()
    {
        // The fake publish has no dependency list, so one is added that names an ordinary package
        // and a runtime pack, each with a version.
        var publish = FakePublish("TetherArena");
        File.WriteAllText(Path.Combine(publish, "TetherArena.deps.json"), """
            { "libraries": {
                "NVorbis/0.10.4": { "type": "package" },
                "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.9": { "type": "runtimepack" } } }
            """);
        // Laid out like a NuGet package folder: the lower-case name, then the version. The runtime
        // pack's entry loses its "runtimepack." prefix, so it is found under
        // microsoft.netcore.app.runtime.linux-x64/10.0.9.
        var packages = Path.Combine(_work, "packages");
        Directory.CreateDirectory(Path.Combine(packages, "nvorbis", "0.10.4"));
        File.WriteAllText(Path.Combine(packages, "nvorbis", "0.10.4", "LICENSE"), "NVorbis licence");
        var pack = Path.Combine(packages, "microsoft.netcore.app.runtime.linux-x64", "10.0.9");
        Directory.CreateDirectory(pack);
        // Each text is different and the runtime's carry the version, so the checks on the
        // collected files show which source each came from.
        File.WriteAllText(Path.Combine(pack, "LICENSE.TXT"), "runtime licence 10.0.9");
        File.WriteAllText(Path.Combine(pack, "THIRD-PARTY-NOTICES.TXT"), "runtime notices 10.0.9");

        var target = Path.Combine(_work, "licenses");
        Licences.Collect(Path.Combine(_root, "packaging", "licenses"), publish, target, packages);
        Assert.Equal("runtime licence 10.0.9", File.ReadAllText(Path.Combine(target, "dotnet-LICENSE.txt")));
        Assert.Equal("runtime notices 10.0.9", File.ReadAllText(Path.Combine(target, "dotnet-ThirdPartyNotices.txt")));
        Assert.Equal("NVorbis licence", File.ReadAllText(Path.Combine(target, "NVorbis.txt")));
        // This text is not in the package folder, so it shows that the repository's own licence
        // files are brought along too.
        Assert.True(File.Exists(Path.Combine(target, "MS-PL.txt")));

        // A runtime whose pack is not to be found stops the release rather than ship without its notices.
        Directory.Delete(pack, recursive: true);
        // Accepts any exception derived from IOException, such as one for a missing file or
        // folder. The target still holds the earlier run's files, so leftovers must not hide the
        // missing pack.
        Assert.ThrowsAny<IOException>(() => Licences.Collect(Path.Combine(_root, "packaging", "licenses"), publish, target, packages));
    }
}
