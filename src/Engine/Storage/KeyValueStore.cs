using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TetherArena.Engine.Storage;

/// <summary>
/// Text values under text keys, kept in memory and written to one file by <see cref="Save"/>.
/// A save is atomic: the whole store goes to a temporary file that is flushed to disk and then
/// renamed over the old file, so a crash leaves either the old or the new file.
/// </summary>
/// <remarks>
/// File format (UTF-8 JSON): <c>{"format":"TetherArena.KeyValueStore","version":1,"entries":{"key":"value",...}}</c>.
/// A file that cannot be read is moved aside (".unreadable-" + time) and the store starts empty.
/// </remarks>
public sealed class KeyValueStore
{
    public const string FormatName = "TetherArena.KeyValueStore";
    public const int FormatVersion = 1;
    public const string FileName = "save.json";

    private readonly SortedDictionary<string, string> _entries = new(StringComparer.Ordinal);

    /// <summary>A store with no file: nothing is written (tests that need no disk).</summary>
    public KeyValueStore()
    {
    }

    /// <summary>A store in <paramref name="directory"/>/save.json, loaded now if the file exists.</summary>
    public KeyValueStore(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>The save file, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Set when the file on disk could not be read at load; says why.</summary>
    public string? LoadProblem { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The value under a key, or null.</summary>
    public string? Get(string key) => _entries.GetValueOrDefault(key);

    public void Set(string key, string value) => _entries[key] = value ?? throw new ArgumentNullException(nameof(value));

    public bool Delete(string key) => _entries.Remove(key);

    /// <summary>Writes the whole store to disk now (no-op for an in-memory store).</summary>
    public void Save()
    {
        if (FilePath == null)
        {
            return;
        }
        var entries = new JsonObject();
        foreach (var (k, v) in _entries)
        {
            entries[k] = v;
        }
        var doc = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            ["entries"] = entries,
        };
        var bytes = Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        var temp = FilePath + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8));
            if (node is not JsonObject root || (string?)root["format"] != FormatName)
            {
                throw new FormatException("not a TetherArena save file");
            }
            var version = root["version"]?.GetValue<int>() ?? 0;
            if (version != FormatVersion)
            {
                throw new FormatException($"save format version {version} is not {FormatVersion}");
            }
            if (root["entries"] is not JsonObject entries)
            {
                throw new FormatException("no entries");
            }
            foreach (var (k, v) in entries)
            {
                if (v is JsonValue value && value.TryGetValue<string>(out var s))
                {
                    _entries[k] = s;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _entries.Clear();
            var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            LoadProblem = $"The save file '{FilePath}' could not be read ({e.Message}); it was moved to '{aside}'.";
            File.Move(FilePath, aside, overwrite: true);
        }
    }

    /// <summary>The folder for the game's data: XDG_DATA_HOME (Linux) or the OS's application-data folder, then "TetherArena".</summary>
    public static string DefaultDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "TetherArena");
    }
}
