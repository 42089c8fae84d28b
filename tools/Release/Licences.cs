using System.Text.Json;

namespace TetherArena.Tools.Release;

/// <summary>
/// Gathers the licences of what a release ships into its "licenses" folder: the texts kept in
/// packaging/licenses (MonoGame, Aether.Physics2D, FontStashSharp, the small libraries, OpenAL
/// Soft's LGPL), the licence files of the native-library packages the program was published
/// with (SDL2, OpenAL Soft's notices, NVorbis), and the .NET runtime's licence and notices.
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

    public static void Collect(string kept, string publish, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(kept))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
        var libraries = PublishedLibraries(publish);
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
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
        if (libraries.Count > 0)
        {
            // The runtime folder is dotnet/shared/Microsoft.NETCore.App/VERSION: the licence is at the top.
            var dotnet = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
            foreach (var (file, name) in new[] { ("LICENSE.txt", "dotnet-LICENSE.txt"), ("ThirdPartyNotices.txt", "dotnet-ThirdPartyNotices.txt") })
            {
                var source = Path.Combine(dotnet, file);
                if (!File.Exists(source))
                {
                    throw new FileNotFoundException($"The .NET runtime's {file} is not at {source}.");
                }
                File.Copy(source, Path.Combine(target, name), overwrite: true);
            }
        }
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
