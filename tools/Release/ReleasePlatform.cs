namespace TetherArena.Tools.Release;

/// <summary>A platform a release is built for: its runtime identifier and how it is packed.</summary>
public sealed record ReleasePlatform(string Rid, bool Zip, bool MacBundle)
{
    public static readonly IReadOnlyList<ReleasePlatform> All = new[]
    {
        new ReleasePlatform("linux-x64", Zip: false, MacBundle: false),
        new ReleasePlatform("win-x64", Zip: true, MacBundle: false),
        new ReleasePlatform("osx-arm64", Zip: false, MacBundle: true),
        new ReleasePlatform("osx-x64", Zip: false, MacBundle: true),
    };

    public bool IsLinux => Rid.StartsWith("linux", StringComparison.Ordinal);

    /// <summary>The program's file name in the published folder.</summary>
    public string ExecutableName => Rid.StartsWith("win", StringComparison.Ordinal) ? "TetherArena.exe" : "TetherArena";

    /// <summary>"TetherArena-1.0.0-linux-x64": the archive's name without its ending, and the folder inside it.</summary>
    public string BaseName(string version) => $"TetherArena-{version}-{Rid}";

    public string ArchiveName(string version) => BaseName(version) + (Zip ? ".zip" : ".tar.gz");

    public static ReleasePlatform Find(string rid) =>
        All.FirstOrDefault(p => p.Rid == rid) ?? throw new ArgumentException($"No release is made for '{rid}'; platforms: {string.Join(", ", All.Select(p => p.Rid))}.");
}
