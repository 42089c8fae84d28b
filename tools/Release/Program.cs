/*
 * Reads the options, then has one ReleaseBuilder build the chosen platforms in turn, printing the
 * size of each archive. An argument it can't use ends the tool with status 2 before anything is
 * built. A failed build throws, so the platforms after it are not built.
 */
using TetherArena.Tools.Release;

// Builds the release archives: dotnet run --project tools/Release [-- --rid RID ... --out DIR]
// (every platform by default, into out/release).
var root = ReleaseBuilder.FindRepositoryRoot(AppContext.BaseDirectory) ?? ReleaseBuilder.FindRepositoryRoot(Environment.CurrentDirectory)
    ?? throw new InvalidOperationException("TetherArena.sln not found above the tool or the current folder.");
var rids = new List<string>();
var output = Path.Combine(root, "out", "release");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last, with no value after it, fails this guard and falls to the usage
        // message.
        case "--rid" when i + 1 < args.Length:
            rids.Add(args[++i]);
            break;
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: Release [--rid {string.Join("|", ReleasePlatform.All.Select(p => p.Rid))}]... [--out DIR]");
            return 2;
    }
}
// ToList looks up every identifier here, so a misspelt one throws before the first build starts.
var platforms = rids.Count == 0 ? ReleasePlatform.All : rids.Select(ReleasePlatform.Find).ToList();
var builder = new ReleaseBuilder(root, output);
foreach (var platform in platforms)
{
    var archive = builder.Build(platform);
    Console.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / (1024.0 * 1024):0.0} MB");
}
return 0;
