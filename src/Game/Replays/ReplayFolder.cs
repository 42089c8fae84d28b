using System.Globalization;
using TetherArena.Engine.Diagnostics;

namespace Game.Replays;

/// <summary>
/// The replays folder beside the save: one file per match, named by when it was played. The
/// newest <see cref="KeepCount"/> are kept, and every one the player pinned; older ones go as
/// a new one comes.
/// </summary>
public sealed class ReplayFolder
{
    public const string FolderName = "replays";

    /// <summary>A pinned replay's name ends so: it is never removed to make room.</summary>
    public const string PinnedMark = "-pinned";

    public const int KeepCount = 30;

    public ReplayFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>The replays folder beside a save file.</summary>
    public static ReplayFolder? BesideSave(string? saveFile) =>
        saveFile == null ? null : new ReplayFolder(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(saveFile))!, FolderName));

    /// <summary>
    /// Writes the replay under <paramref name="name"/> (by default its <see cref="NameOf"/>; taken
    /// already, the next free one: see <see cref="FreeName"/>), through a temporary file so a cut
    /// write leaves no half replay, and makes room; returns its file.
    /// </summary>
    public string Keep(Replay replay, string? name = null)
    {
        // After the replays still on their way, so that the folder keeps them in order.
        ReplayWrites.Complete(this, wait: true);
        var file = FileFor(FreeName(name ?? NameOf(replay)));
        WriteFile(file, ReplayFile.ToBytes(replay), replaces: false);
        return file;
    }

    /// <summary>Writes a replay's file through a temporary file, so a cut write leaves no half replay; a new one makes room.</summary>
    internal void WriteFile(string file, byte[] bytes, bool replaces)
    {
        Directory.CreateDirectory(Path);
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: replaces);
        if (!replaces)
        {
            MakeRoom();
        }
    }

    /// <summary>
    /// <see cref="Keep"/> without the wait for the compression: the replay's bytes are taken now
    /// and its file is written when they are ready (see <see cref="ReplayWrites"/>); returns the
    /// file it will be. A failure is told to <paramref name="log"/> then.
    /// </summary>
    internal ReplayWrites.Write KeepLater(Replay replay, string? name, Log log) =>
        ReplayWrites.Queue(this, FileFor(FreeName(name ?? NameOf(replay))), replay, replaces: false, log);

    /// <summary>
    /// Writes <paramref name="replay"/> over its own earlier file (a recording that went on after
    /// it was kept) once its bytes are ready, as <see cref="KeepLater"/>.
    /// </summary>
    internal ReplayWrites.Write ReplaceLater(string file, Replay replay, Log log) =>
        ReplayWrites.Queue(this, file, replay, replaces: true, log);

    /// <summary>Whether <paramref name="file"/> is kept or on its way.</summary>
    internal static bool Holds(string file) => File.Exists(file) || ReplayWrites.IsPending(file);

    /// <summary>A replay's file name without extension: when it was played.</summary>
    public static string NameOf(Replay replay) => replay.Header.PlayedAt.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="name"/> when no replay is kept under it (pinned or not), else the first of
    /// name-2, name-3... that is free: two matches of the same moment get two names, so a history
    /// line's name finds its own match.
    /// </summary>
    public string FreeName(string name)
    {
        var free = name;
        for (var n = 2; Holds(FileFor(free)) || Holds(FileFor(free + PinnedMark)); n++)
        {
            free = name + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return free;
    }

    private string FileFor(string name) => System.IO.Path.Combine(Path, name + ReplayFile.Extension);

    /// <summary>The replays kept, newest first (those on their way written first).</summary>
    public IReadOnlyList<string> List()
    {
        ReplayWrites.Complete(this, wait: true);
        return Files();
    }

    private IReadOnlyList<string> Files() =>
        Directory.Exists(Path)
            ? Directory.GetFiles(Path, "*" + ReplayFile.Extension).OrderByDescending(f => System.IO.Path.GetFileName(f), StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    public static bool IsPinned(string file) => System.IO.Path.GetFileNameWithoutExtension(file).EndsWith(PinnedMark, StringComparison.Ordinal);

    /// <summary>Pins a replay (it is kept whatever comes after); returns its new file.</summary>
    public static string Pin(string file)
    {
        ReplayWrites.CompleteFolderOf(file);
        if (IsPinned(file))
        {
            return file;
        }
        var pinned = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(file)!, System.IO.Path.GetFileNameWithoutExtension(file) + PinnedMark + ReplayFile.Extension);
        File.Move(file, pinned);
        return pinned;
    }

    /// <summary>Takes the pin off a replay (it goes again when it is no longer among the newest); returns its new file.</summary>
    public static string Unpin(string file)
    {
        ReplayWrites.CompleteFolderOf(file);
        if (!IsPinned(file))
        {
            return file;
        }
        var name = System.IO.Path.GetFileNameWithoutExtension(file);
        var unpinned = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(file)!, name[..^PinnedMark.Length] + ReplayFile.Extension);
        File.Move(file, unpinned);
        return unpinned;
    }

    /// <summary>When the match of a replay file was played (UTC), read from its name; null for a name the game did not give.</summary>
    public static DateTime? PlayedAtOf(string file)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(file);
        const string Stamp = "yyyyMMdd-HHmmss-fff";
        return name.Length >= Stamp.Length
            && DateTime.TryParseExact(name[..Stamp.Length], Stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? at
            : null;
    }

    /// <summary>A replay's name without its pin.</summary>
    internal static string Bare(string name) => name.EndsWith(PinnedMark, StringComparison.Ordinal) ? name[..^PinnedMark.Length] : name;

    /// <summary>Removes the oldest unpinned replays past the newest <see cref="KeepCount"/>.</summary>
    private void MakeRoom()
    {
        foreach (var old in Files().Where(f => !IsPinned(f)).Skip(KeepCount))
        {
            File.Delete(old);
        }
    }
}
