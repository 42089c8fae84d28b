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
/// <para>A save writes the whole store to a temporary file of its own process
/// ("save.json.tmp-" + process id) and flushes it to disk, shifts the earlier generations down
/// ("save.json.bak2" to "save.json.bak3", "save.json.bak" to "save.json.bak2"), renames the current
/// "save.json" to "save.json.bak", renames the temporary file to "save.json" and flushes the
/// folder. A load reads "save.json"; leftover temporary files beside it are interrupted saves and
/// are deleted. Without a readable "save.json" the load takes, in this order, the newest complete
/// temporary file (the save was interrupted between its renames; it is renamed to "save.json" at
/// once), then the backups from the newest; an unreadable "save.json" is first moved aside
/// (".unreadable-" + time) and reported in <see cref="LoadProblem"/>. Only when nothing is
/// readable does the store start empty. The generations older than the one loaded stay readable
/// through <see cref="OlderValues"/>, so that a record damaged inside a sound file can be taken
/// from an earlier save.</para>
/// <para>The store of a running game (<see cref="OpenExclusive"/>) holds the folder's lock for its
/// whole life: a second copy of the game on the same folder gets a store that reads and writes
/// nothing and says so in <see cref="FolderInUse"/>.</para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FormatName = "TetherArena.KeyValueStore";
    public const int FormatVersion = 1;
    public const string FileName = "save.json";

    /// <summary>Ending (followed by "-" and the process id) of the file a save writes before it takes the save file's place.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Ending of the previous save; older generations add 2, 3, ... (<see cref="BackupCount"/> in all).</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>How many earlier saves are kept beside the current one.</summary>
    public const int BackupCount = 3;

    /// <summary>Ending (followed by the time) of a save file that could not be read and was moved aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    private readonly SortedDictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly List<(string File, Dictionary<string, string> Entries)> _older = new();
    private readonly bool _exclusive;
    private DataFolderLock? _lock;

    /// <summary>A store with no file: nothing is written (tests that need no disk).</summary>
    public KeyValueStore()
    {
    }

    /// <summary>
    /// A store in <paramref name="directory"/>/save.json, loaded now if the file exists, without
    /// the folder's lock (tools and tests that look at a folder no game is running on).
    /// </summary>
    public KeyValueStore(string directory)
        : this(directory, exclusive: false, held: null)
    {
    }

    private KeyValueStore(string directory, bool exclusive, DataFolderLock? held)
    {
        CreateFolder(directory);
        FilePath = Path.Combine(directory, FileName);
        _exclusive = exclusive;
        _lock = held;
        Load();
    }

    /// <summary>
    /// The store of a running game: takes the folder's lock, then loads. When another process
    /// holds the folder the store is empty, never touches the folder, and
    /// <see cref="FolderInUse"/> says so.
    /// </summary>
    public static KeyValueStore OpenExclusive(string directory)
    {
        CreateFolder(directory);
        var held = DataFolderLock.TryAcquire(directory, out var inUse);
        if (inUse)
        {
            return new KeyValueStore
            {
                FolderInUse = $"Another copy of TetherArena is using the data folder '{Path.GetFullPath(directory)}'. Close it first, or start this one with another --data-dir.",
            };
        }
        return new KeyValueStore(directory, exclusive: true, held);
    }

    /// <summary>The save file, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The file this process writes a save to before it takes the save file's place.</summary>
    public string? TempPath => FilePath == null ? null : FilePath + TempSuffix + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The n-th earlier save (1: the previous one).</summary>
    public string? BackupPath(int n) => FilePath == null ? null : FilePath + BackupSuffix + (n > 1 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);

    /// <summary>Set when the save file on disk could not be read at load; says why and what was loaded instead.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Set for a store whose folder another copy of the game holds: one line saying so. Such a store reads and writes nothing.</summary>
    public string? FolderInUse { get; private init; }

    /// <summary>The file the entries were read from at load (the save file, an interrupted save's complete temporary file, or a backup), or null.</summary>
    public string? LoadedFrom { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The value under a key, or null.</summary>
    public string? Get(string key) => _entries.GetValueOrDefault(key);

    public void Set(string key, string value) => _entries[key] = value ?? throw new ArgumentNullException(nameof(value));

    public bool Delete(string key) => _entries.Remove(key);

    /// <summary>
    /// The values a key held in the saves older than the one loaded, newest first, as they were
    /// on disk at load (later saves do not change them), with the file each came from.
    /// </summary>
    public IEnumerable<(string File, string Value)> OlderValues(string key)
    {
        foreach (var (file, entries) in _older)
        {
            if (entries.TryGetValue(key, out var value))
            {
                yield return (file, value);
            }
        }
    }

    /// <summary>Writes the whole store to disk now (no-op for an in-memory store).</summary>
    /// <exception cref="IOException">The file could not be written (a full disk, a read-only
    /// folder, a file in the way, the folder held by another copy); the last complete save on disk
    /// is unchanged and the entries stay in memory.</exception>
    public void Save()
    {
        if (FilePath == null)
        {
            return;
        }
        try
        {
            WriteFile(FilePath);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The save file '{FilePath}' could not be written: {e.Message}", e);
        }
    }

    /// <summary>Lets go of the folder's lock (the end of the run).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private void WriteFile(string file)
    {
        if (_exclusive && _lock == null)
        {
            // The lock file could not be made at load (a read-only folder); it must be ours now.
            _lock = DataFolderLock.TryAcquire(Path.GetDirectoryName(file)!, out var inUse);
            if (inUse)
            {
                throw new IOException($"Another copy of TetherArena holds the data folder of '{file}'.");
            }
        }
        var bytes = Serialize();
        var temp = TempPath!;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                // Only the player may read their save.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using var fs = new FileStream(temp, options);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // Between the last two renames there is no save file; a load then takes the temporary
        // file, which is complete and on disk by now. Shifting the older generations first
        // never leaves the newest complete save without a name.
        if (File.Exists(file))
        {
            for (var n = BackupCount; n >= 2; n--)
            {
                if (File.Exists(BackupPath(n - 1)))
                {
                    File.Move(BackupPath(n - 1)!, BackupPath(n)!, overwrite: true);
                }
            }
            File.Move(file, BackupPath(1)!, overwrite: true);
        }
        File.Move(temp, file, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(file)!);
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
        if (_exclusive)
        {
            KeepPrivate();
        }
        string? problem = null;
        var backups = Enumerable.Range(1, BackupCount).Select(n => BackupPath(n)!).ToList();
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var entries, out var why))
            {
                Take(entries, FilePath);
                // Saves that were cut short before their renames.
                DeleteTemps();
                ReadOlder(backups);
                return;
            }
            var aside = FilePath + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                problem = $"The save file '{FilePath}' could not be read ({why}); it was moved to '{aside}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: the earlier saves are read all the same, and the file stays
                // where it is (a later save, once one can be written, keeps it as the previous save).
                problem = $"The save file '{FilePath}' could not be read ({why}); it could not be moved aside ({e.Message}).";
            }
        }
        var temps = Temps();
        var candidates = temps.Concat(backups).ToList();
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (File.Exists(candidate) && TryRead(candidate, out var entries, out _))
            {
                Take(entries, candidate);
                if (i < temps.Count)
                {
                    // It becomes the save file now: the next save writes a new temporary file,
                    // and a crash during that must not take the only copy of these entries with it.
                    try
                    {
                        File.Move(candidate, FilePath, overwrite: true);
                        DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
                        DeleteTemps();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // A read-only folder: the entries are read, and the file stays where it is.
                    }
                    ReadOlder(backups);
                }
                else
                {
                    ReadOlder(candidates.Skip(i + 1));
                }
                break;
            }
        }
        if (problem != null)
        {
            LoadProblem = problem + (LoadedFrom != null ? $" The entries were read from '{LoadedFrom}'." : " The store starts empty.");
        }
    }

    /// <summary>The temporary files of interrupted saves (of any process), newest first.</summary>
    private List<string> Temps()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            return Directory.GetFiles(dir, FileName + TempSuffix + "*")
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    private void DeleteTemps()
    {
        foreach (var temp in Temps())
        {
            TryDelete(temp);
        }
    }

    private void ReadOlder(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (File.Exists(file) && TryRead(file, out var entries, out _))
            {
                _older.Add((file, entries));
            }
        }
    }

    // Saves written before files were made private keep the mode they had; a running game
    // makes them the owner's alone.
    private void KeepPrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(FilePath)!, FileName + "*"))
            {
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Makes <paramref name="directory"/> if it is missing; on Unix-like systems a folder made here is its owner's alone (0700).</summary>
    internal static void CreateFolder(string directory)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(directory))
        {
            Directory.CreateDirectory(directory);
            return;
        }
        Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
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
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or DecoderFallbackException)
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
    /// The folder for a program's data: with a <see cref="PortableMarker"/> beside the executable,
    /// its <see cref="PortableFolder"/>; else the platform's place for it, then
    /// <paramref name="programName"/>: the XDG data folder on Linux (XDG_DATA_HOME, else
    /// ~/.local/share), %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    /// <param name="programName">The folder's name under the platform's place (the program names it; the runtime knows no game).</param>
    /// <param name="programDirectory">Where the executable is (the running program's folder when not given).</param>
    /// <exception cref="DataFolderException">The home folder cannot hold one (it cannot be made, or none is known).</exception>
    public static string DefaultDirectoryFor(string programName, string? programDirectory = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(programName);
        var program = programDirectory ?? AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(program, PortableMarker)))
        {
            return Path.Combine(program, PortableFolder);
        }
        // Windows keeps a user's application data in the roaming folder; elsewhere the local one
        // is the XDG data folder (Linux) or Application Support (macOS).
        var folder = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
        var baseDir = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        }
        if (!Path.IsPathRooted(baseDir))
        {
            // Without a usable home folder the lookup gives a relative path: the save would land
            // wherever the game was started from. Checked before anything is made, so that a
            // refused start leaves no folders behind in the working folder.
            throw new DataFolderException(new(DataFolderProblemKind.NoHome, HomeForMessage(), "no home folder is known"));
        }
        try
        {
            Directory.CreateDirectory(baseDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A HOME that names a file or a place that cannot be written.
            throw new DataFolderException(new(DataFolderProblemKind.NoHome, HomeForMessage(), e.Message), e);
        }
        return Path.Combine(baseDir, programName);
    }

    private static string HomeForMessage() => Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
