using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TetherArena.Engine.Storage;

/// <summary>
/// Text values under text keys, kept in memory and written to one file by <see cref="Save"/>.
/// A save survives a crash at any moment: a load afterwards finds either the entries before the
/// save or the entries after it, never a mixture or a damaged file.
/// </summary>
/// <remarks>
/// <para>File format (UTF-8 JSON, see docs/save-format.md):
/// <c>{"format":"TetherArena.KeyValueStore","version":1,"entries":{"key":"value",...}}</c>.</para>
/// <para>A save writes the whole store to "save.json.tmp" and flushes it to disk, renames the
/// current "save.json" to "save.json.bak" (the previous save), renames the temporary file to
/// "save.json" and flushes the folder. A load reads "save.json"; a leftover temporary file
/// beside it is an interrupted save and is deleted. Without a readable "save.json" the load
/// takes, in this order, a complete temporary file (the save was interrupted between its two
/// renames; it is renamed to "save.json" at once), then "save.json.bak"; an unreadable "save.json" is first moved aside
/// (".unreadable-" + time) and reported in <see cref="LoadProblem"/>. Only when nothing is
/// readable does the store start empty.</para>
/// </remarks>
public sealed class KeyValueStore
{
    public const string FormatName = "TetherArena.KeyValueStore";
    public const int FormatVersion = 1;
    public const string FileName = "save.json";

    /// <summary>Ending of the file a save writes before it takes the save file's place.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Ending of the previous save, kept by every save.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Ending (followed by the time) of a save file that could not be read and was moved aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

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

    private string TempPath => FilePath + TempSuffix;

    private string BackupPath => FilePath + BackupSuffix;

    /// <summary>Set when the save file on disk could not be read at load; says why and what was loaded instead.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The file the entries were read from at load (the save file, an interrupted save's complete temporary file, or the previous save), or null.</summary>
    public string? LoadedFrom { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The value under a key, or null.</summary>
    public string? Get(string key) => _entries.GetValueOrDefault(key);

    public void Set(string key, string value) => _entries[key] = value ?? throw new ArgumentNullException(nameof(value));

    public bool Delete(string key) => _entries.Remove(key);

    /// <summary>Writes the whole store to disk now (no-op for an in-memory store).</summary>
    /// <exception cref="IOException">The file could not be written (the store on disk is unchanged).</exception>
    public void Save()
    {
        if (FilePath == null)
        {
            return;
        }
        var bytes = Serialize();
        var temp = TempPath;
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // Between these two renames there is no save file; a load then takes the temporary file,
        // which is complete and on disk by now.
        if (File.Exists(FilePath))
        {
            File.Move(FilePath, BackupPath, overwrite: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
    }

    private byte[] Serialize()
    {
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
        return Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void Load()
    {
        if (FilePath == null)
        {
            return;
        }
        string? problem = null;
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var entries, out var why))
            {
                Take(entries, FilePath);
                // A save that was cut short before its renames.
                TryDelete(TempPath);
                return;
            }
            var aside = FilePath + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            File.Move(FilePath, aside, overwrite: true);
            problem = $"The save file '{FilePath}' could not be read ({why}); it was moved to '{aside}'.";
        }
        foreach (var candidate in new[] { TempPath, BackupPath })
        {
            if (File.Exists(candidate) && TryRead(candidate, out var entries, out _))
            {
                Take(entries, candidate);
                if (candidate == TempPath)
                {
                    // It becomes the save file now: the next save rewrites the temporary file, and
                    // a crash during that must not take the only copy of these entries with it.
                    File.Move(TempPath, FilePath, overwrite: true);
                    DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
                }
                break;
            }
        }
        if (problem != null)
        {
            LoadProblem = problem + (LoadedFrom != null ? $" The entries were read from '{LoadedFrom}'." : " The store starts empty.");
        }
    }

    private void Take(Dictionary<string, string> entries, string file)
    {
        foreach (var (k, v) in entries)
        {
            _entries[k] = v;
        }
        LoadedFrom = file;
    }

    /// <summary>Reads one store file; false (with the reason) when it is not a whole store of this format.</summary>
    private static bool TryRead(string file, out Dictionary<string, string> entries, out string why)
    {
        entries = new Dictionary<string, string>(StringComparer.Ordinal);
        why = string.Empty;
        try
        {
            var node = StrictJson.Parse(File.ReadAllText(file, Encoding.UTF8));
            if (node is not JsonObject root || root["format"] is not JsonValue format || !format.TryGetValue<string>(out var name) || name != FormatName)
            {
                throw new FormatException("not a TetherArena save file");
            }
            if (root["version"] is not JsonValue versionValue || !versionValue.TryGetValue<int>(out var version))
            {
                throw new FormatException("the save format version is missing");
            }
            if (version != FormatVersion)
            {
                throw new FormatException($"save format version {version} is not {FormatVersion}");
            }
            if (root["entries"] is not JsonObject stored)
            {
                throw new FormatException("no entries");
            }
            foreach (var (k, v) in stored)
            {
                if (v is JsonValue value && value.TryGetValue<string>(out var s))
                {
                    entries[k] = s;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or DecoderFallbackException)
        {
            why = e.Message;
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The marker file beside the executable that keeps the save beside it (a portable copy, e.g. on a stick).</summary>
    public const string PortableMarker = "portable.txt";

    /// <summary>The folder, beside the executable, of a portable copy's data.</summary>
    public const string PortableFolder = "data";

    /// <summary>
    /// The folder for the game's data: with a <see cref="PortableMarker"/> beside the executable,
    /// its <see cref="PortableFolder"/>; else the platform's place for it, then "TetherArena":
    /// the XDG data folder on Linux (XDG_DATA_HOME, else ~/.local/share), %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS.
    /// </summary>
    /// <param name="programDirectory">Where the executable is (the running program's folder when not given).</param>
    /// <exception cref="DataFolderException">The home folder cannot hold one (it cannot be made, or none is known).</exception>
    public static string DefaultDirectory(string? programDirectory = null)
    {
        var program = programDirectory ?? AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(program, PortableMarker)))
        {
            return Path.Combine(program, PortableFolder);
        }
        // Windows keeps a user's application data in the roaming folder; elsewhere the local one
        // is the XDG data folder (Linux) or Application Support (macOS).
        var folder = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
        string baseDir;
        try
        {
            baseDir = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir))
            {
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A HOME that names a file or a place that cannot be written makes the system's own lookup throw.
            throw new DataFolderException(new(DataFolderProblemKind.NoHome, HomeForMessage(), e.Message), e);
        }
        if (!Path.IsPathRooted(baseDir))
        {
            // Without a home folder the lookup gives a relative path: the save would land wherever the game was started from.
            throw new DataFolderException(new(DataFolderProblemKind.NoHome, HomeForMessage(), "no home folder is known"));
        }
        return Path.Combine(baseDir, "TetherArena");
    }

    private static string HomeForMessage() => Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
