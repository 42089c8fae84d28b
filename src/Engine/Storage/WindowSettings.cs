using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Engine.Storage;

/// <summary>
/// How the player left the window, kept in plain JSON beside the save file ("window.json"):
/// size, position, fullscreen, vertical sync, the frame cap, pausing in the background, and
/// the game's "already seen" markers (the controls hint). Not part of the game's records.
/// </summary>
/// <remarks>
/// A missing file gives the defaults. A file that cannot be read is moved aside
/// (".unreadable-" + time) and the defaults are used; single values that make no sense (a
/// negative size, a cap of a million) fall back to their defaults one by one. Saving writes a
/// temporary file and renames it over the old one.
/// </remarks>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Smallest window size restored at start (a window shrunk to nothing comes back usable).</summary>
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 180;

    public const int MaximumFrameCap = 1000;

    private readonly SortedDictionary<string, bool> _flags = new(StringComparer.Ordinal);

    /// <summary>Settings in memory only (no file).</summary>
    public WindowSettings()
    {
    }

    private WindowSettings(string path) => FilePath = path;

    /// <summary>The file, or null for settings kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Set when the file could not be read; says why.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The windowed drawing area's width in pixels.</summary>
    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>The windowed position of the window's top left corner on the desktop; null: let the system place it.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    public bool Fullscreen { get; set; }

    public bool VerticalSync { get; set; } = true;

    /// <summary>Frames per second at most (0: no cap beyond vertical sync).</summary>
    public int FrameCap { get; set; }

    /// <summary>Stop the game's time and sound while the window is in the background.</summary>
    public bool PauseWhenInactive { get; set; } = true;

    /// <summary>The markers set so far, by name.</summary>
    public IReadOnlyDictionary<string, bool> Flags => _flags;

    public bool GetFlag(string name) => _flags.TryGetValue(name, out var v) && v;

    public void SetFlag(string name, bool value) => _flags[name] = value;

    /// <summary>Reads <paramref name="path"/> (defaults when it is missing or unreadable).</summary>
    public static WindowSettings Load(string path, Log? log = null)
    {
        var settings = new WindowSettings(path);
        if (!File.Exists(path))
        {
            return settings;
        }
        try
        {
            var node = StrictJson.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            settings.Read(node);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            var defaults = new WindowSettings(path);
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                defaults.LoadProblem = $"The window settings '{path}' could not be read ({e.Message}); they were moved to '{aside}' and the defaults apply.";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                defaults.LoadProblem = $"The window settings '{path}' could not be read ({e.Message}); the defaults apply.";
            }
            log?.Warning(defaults.LoadProblem);
            return defaults;
        }
        return settings;
    }

    /// <summary>The settings of the data folder that holds <paramref name="storage"/>'s file, or in-memory settings for a store without one.</summary>
    public static WindowSettings ForStore(KeyValueStore storage, Log? log = null)
    {
        var dir = storage.FilePath != null ? Path.GetDirectoryName(storage.FilePath) : null;
        return dir != null ? Load(Path.Combine(dir, FileName), log) : new WindowSettings();
    }

    /// <summary>Writes the file now (nothing for in-memory settings). A failure is logged, not thrown: the game goes on.</summary>
    public bool Save(Log? log = null)
    {
        if (FilePath == null)
        {
            return true;
        }
        // The process's own temporary file, private like the save beside it.
        var temp = FilePath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var writer = new StreamWriter(temp, new UTF8Encoding(false), options))
            {
                writer.Write(ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The window settings could not be written to '{FilePath}': {e.Message}");
            // A full disk or a folder in the way: no half-written file stays behind, one per run.
            try
            {
                File.Delete(temp);
            }
            catch (Exception other) when (other is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    public JsonObject ToJson()
    {
        var flags = new JsonObject();
        foreach (var (k, v) in _flags)
        {
            flags[k] = v;
        }
        var o = new JsonObject
        {
            ["width"] = Width,
            ["height"] = Height,
            ["fullscreen"] = Fullscreen,
            ["verticalSync"] = VerticalSync,
            ["frameCap"] = FrameCap,
            ["pauseWhenInactive"] = PauseWhenInactive,
            ["flags"] = flags,
        };
        if (X is { } x && Y is { } y)
        {
            o["x"] = x;
            o["y"] = y;
        }
        return o;
    }

    private void Read(JsonObject o)
    {
        Width = Int(o, "width", DefaultWidth, 1, 16384);
        Height = Int(o, "height", DefaultHeight, 1, 16384);
        var x = NullableInt(o, "x");
        var y = NullableInt(o, "y");
        (X, Y) = x != null && y != null ? (x, y) : (null, null);
        Fullscreen = Bool(o, "fullscreen", false);
        VerticalSync = Bool(o, "verticalSync", true);
        FrameCap = Int(o, "frameCap", 0, 0, MaximumFrameCap);
        PauseWhenInactive = Bool(o, "pauseWhenInactive", true);
        if (o["flags"] is JsonObject flags)
        {
            foreach (var (k, v) in flags)
            {
                if (v is JsonValue value && value.TryGetValue<bool>(out var b))
                {
                    _flags[k] = b;
                }
            }
        }
    }

    private static int Int(JsonObject o, string name, int fallback, int min, int max) =>
        NullableInt(o, name) is { } v && v >= min && v <= max ? v : fallback;

    private static int? NullableInt(JsonObject o, string name)
    {
        if (o[name] is JsonValue value)
        {
            if (value.TryGetValue<int>(out var i))
            {
                return i;
            }
            if (value.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                return (int)Math.Round(d);
            }
        }
        return null;
    }

    private static bool Bool(JsonObject o, string name, bool fallback) =>
        o[name] is JsonValue value && value.TryGetValue<bool>(out var b) ? b : fallback;
}
