/*
 * Mirrors the game's content folder under the temp path, using symbolic links for all but the
 * Config directory and the bot name table inside it, which are created for real. The first read of
 * Folder runs Make; later reads get the same path. The links lead back to the source content, so
 * writing through one changes the game's own file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using TetherArena.Engine.Content;

namespace TetherArena.Bench.Match;

/// <summary>
/// The game's content as it is, except for a bot name table long enough for the scaled
/// matches (the game's table has fewer names than a hundred bots need; every other file is
/// linked, not copied). Made once per process in a temporary folder.
/// </summary>
internal static class BenchContent
{
    /// <summary>
    /// Lazy lets one thread run Make while others wait, and it keeps an exception too: after a
    /// failure, later reads rethrow it.
    /// </summary>
    private static readonly Lazy<string> Root = new(Make);

    public static string Folder => Root.Value;

    private static string Make()
    {
        var source = ContentStore.Locate();
        var root = Path.Combine(Path.GetTempPath(), "tetherarena-bench-content-" + Environment.ProcessId);
        // Process ids are reused, so a leftover folder may exist, and its entries would make the
        // link calls throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            // Were Config linked whole, the table written below would land in the source folder.
            if (name == "Config")
            {
                continue;
            }
            var link = Path.Combine(root, name);
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(source, "Config")))
        {
            var link = Path.Combine(root, "Config", Path.GetFileName(file));
            if (Path.GetFileName(file) != "BotName.json")
            {
                File.CreateSymbolicLink(link, file);
            }
        }
        var names = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "Config", "BotName.json")))!.AsArray();
        var originals = names.Count;
        // Taking the model from the first originals entries keeps suffixes from stacking. With 50
        // names, i = 0 adds id 051 with suffix 2, and i = 50 adds id 101 with suffix 3.
        for (var i = 0; names.Count < 120; i++)
        {
            var model = names[i % originals]!;
            names.Add(new JsonObject
            {
                ["id"] = (names.Count + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture),
                ["chineseName"] = model["chineseName"]!.GetValue<string>() + (i / originals + 2),
                ["englishName"] = model["englishName"]!.GetValue<string>() + " " + (i / originals + 2),
            });
        }
        File.WriteAllText(Path.Combine(root, "Config", "BotName.json"), names.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // The recursive delete removes the links, not their targets.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return root;
    }
}
