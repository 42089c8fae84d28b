using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace TetherArena.Tools.Release;

/// <summary>
/// Gathers the licences of what a release ships into its "licenses" folder: the texts kept in
/// packaging/licenses (MonoGame, Aether.Physics2D, FontStashSharp, the small libraries, OpenAL
/// Soft's LGPL), the licence files of the native-library packages the program was published
/// with (SDL2, OpenAL Soft's notices, NVorbis), and the licence and notices of the .NET runtime
/// pack the program ships.
/// The fonts' licences travel with the content (content/Fonts).
/// </summary>
public static class Licences
{
    /// <summary>Package (as named in the published deps.json), its licence file, and the name it gets.</summary>
    private static readonly (string Package, string File, string Target)[] PackageLicences =
    {
        ("MonoGame.Library.SDL", "LICENSE.txt", "SDL2.txt"),
        ("MonoGame.Library.OpenAL", "LICENSE", "OpenAL-Soft-notices.txt"),
        ("NVorbis", "LICENSE", "NVorbis.txt"),
    };

    /// <summary>The packages whose licence file is copied from the package itself.</summary>
    public static IEnumerable<string> CopiedFromPackages => PackageLicences.Select(l => l.Package);

    /// <summary>
    /// Fills <paramref name="target"/> for the program published in <paramref name="publish"/>,
    /// whose packages were restored into <paramref name="packages"/> (NuGet's global packages folder).
    /// </summary>
    public static void Collect(string kept, string publish, string target, string packages)
    {
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(kept))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
        var libraries = PublishedLibraries(publish);
        foreach (var (package, file, name) in PackageLicences)
        {
            if (!libraries.TryGetValue(package, out var version))
            {
                continue; // not part of this build
            }
            var source = Path.Combine(packages, package.ToLowerInvariant(), version, file);
            if (!File.Exists(source))
            {
                throw new FileNotFoundException($"The licence of {package} {version} is not at {source}.");
            }
            File.Copy(source, Path.Combine(target, name), overwrite: true);
        }
        // The runtime that ships is the runtime pack the publish took (named in deps.json), not the
        // build machine's own .NET: its licence and third-party notices are the ones that apply.
        var runtime = libraries.Keys.FirstOrDefault(k => k.StartsWith(RuntimePackPrefix, StringComparison.OrdinalIgnoreCase));
        if (runtime == null)
        {
            return; // no runtime ships with this program
        }
        var pack = RuntimePackFolder(runtime[RuntimePackPrefix.Length..], libraries[runtime], packages);
        foreach (var (file, name) in new[] { ("LICENSE.TXT", "dotnet-LICENSE.txt"), ("THIRD-PARTY-NOTICES.TXT", "dotnet-ThirdPartyNotices.txt") })
        {
            var source = Directory.GetFiles(pack).FirstOrDefault(f => string.Equals(Path.GetFileName(f), file, StringComparison.OrdinalIgnoreCase))
                ?? throw new FileNotFoundException($"The .NET runtime pack at {pack} has no {file}.");
            File.Copy(source, Path.Combine(target, name), overwrite: true);
        }
    }

    /// <summary>NuGet's global packages folder as the build machine's configuration sets it.</summary>
    public static string PackagesFolder()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "nuget", "locals", "global-packages", "--list" })
        {
            start.ArgumentList.Add(a);
        }
        using (var process = Process.Start(start))
        {
            var output = process?.StandardOutput.ReadToEnd() ?? "";
            process?.WaitForExit();
            const string Label = "global-packages:";
            var line = output.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith(Label, StringComparison.Ordinal));
            if (process?.ExitCode == 0 && line != null)
            {
                return line.Trim()[Label.Length..].Trim();
            }
        }
        return Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
    }

    private const string RuntimePackPrefix = "runtimepack.";

    // A runtime pack comes from the packages folder, or from the SDK's own packs folder where the
    // SDK brings one (some Linux distributions' builds do).
    private static string RuntimePackFolder(string id, string version, string packages)
    {
        var dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var places = new[] { Path.Combine(packages, id.ToLowerInvariant(), version), Path.Combine(dotnet, "packs", id, version) };
        return places.FirstOrDefault(Directory.Exists)
            ?? throw new DirectoryNotFoundException($"The .NET runtime pack {id} {version} is in neither {string.Join(" nor ", places)}.");
    }

    /// <summary>Library name → version, from the published program's deps.json (empty when there is none).</summary>
    private static Dictionary<string, string> PublishedLibraries(string publish)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var deps = Path.Combine(publish, "TetherArena.deps.json");
        if (!File.Exists(deps))
        {
            return result;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(deps));
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var slash = library.Name.IndexOf('/');
            if (slash > 0)
            {
                result[library.Name[..slash]] = library.Name[(slash + 1)..];
            }
        }
        return result;
    }
}
