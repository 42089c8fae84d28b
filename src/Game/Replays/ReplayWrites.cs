using TetherArena.Engine.Diagnostics;

namespace Game.Replays;

/// <summary>
/// Replay files on their way to the replays folder. Compressing a replay takes tens of
/// milliseconds, a stall at the end of a match, so it is done on a worker thread; the file is
/// written into the folder on the game thread once its bytes are ready, when the game next
/// looks: at each frame's end, before anything lists, pins or reads the folder's files, and at
/// the end of the run (which waits for it). So every change to the folder's files stays on the
/// game thread, in the order the replays were kept, and nothing is lost when the run ends right
/// after a match.
/// </summary>
internal static class ReplayWrites
{
    // By the folder's full path: every ReplayFolder of one folder sees the same replays on their way.
    private static readonly Dictionary<string, List<Write>> Pending = new(StringComparer.Ordinal);

    /// <summary>One replay file to be written.</summary>
    internal sealed class Write
    {
        public required string File { get; init; }

        /// <summary>Over an earlier file of the same replay (a recording that went on after it was kept); otherwise the folder makes room.</summary>
        public required bool Replaces { get; init; }

        public required Task<byte[]> Bytes { get; init; }

        /// <summary>Where a failure is told: the log of the run that kept the replay.</summary>
        public required Log Log { get; init; }

        /// <summary>The file could not be written (the log says why).</summary>
        public bool Failed { get; set; }

        /// <summary>Written into the folder, or failed.</summary>
        public bool Done { get; set; }
    }

    /// <summary>Starts compressing <paramref name="replay"/> as it stands now; its file is written by a later <see cref="Complete"/>.</summary>
    public static Write Queue(ReplayFolder folder, string file, Replay replay, bool replaces, Log log)
    {
        var body = ReplayFile.Body(replay);
        var write = new Write { File = file, Replaces = replaces, Bytes = Task.Run(() => ReplayFile.Seal(body)), Log = log };
        lock (Pending)
        {
            var key = KeyOf(folder.Path);
            if (!Pending.TryGetValue(key, out var list))
            {
                Pending[key] = list = new List<Write>();
            }
            list.Add(write);
        }
        return write;
    }

    /// <summary>Whether <paramref name="file"/> is still to be written.</summary>
    public static bool IsPending(string file)
    {
        lock (Pending)
        {
            var full = Path.GetFullPath(file);
            return Pending.TryGetValue(KeyOf(Path.GetDirectoryName(full)!), out var list)
                && list.Exists(w => string.Equals(Path.GetFullPath(w.File), full, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Writes the folder's replays whose bytes are ready, oldest first (all of them, waiting for
    /// their bytes, when <paramref name="wait"/>); true while any is left. On the game thread.
    /// </summary>
    public static bool Complete(ReplayFolder folder, bool wait)
    {
        lock (Pending)
        {
            var key = KeyOf(folder.Path);
            if (!Pending.TryGetValue(key, out var list))
            {
                return false;
            }
            var done = 0;
            while (done < list.Count && (wait || list[done].Bytes.IsCompleted))
            {
                WriteNow(folder, list[done]);
                done++;
            }
            list.RemoveRange(0, done);
            if (list.Count == 0)
            {
                Pending.Remove(key);
            }
            return list.Count > 0;
        }
    }

    /// <summary>Writes every pending replay of the folder holding <paramref name="file"/>.</summary>
    public static void CompleteFolderOf(string file)
    {
        var folder = Path.GetDirectoryName(file);
        if (folder != null)
        {
            Complete(new ReplayFolder(folder), wait: true);
        }
    }

    private static void WriteNow(ReplayFolder folder, Write write)
    {
        try
        {
            folder.WriteFile(write.File, write.Bytes.Result, write.Replaces);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException)
        {
            // A replay is a keepsake: the run goes on without it (a failed compression comes wrapped).
            write.Failed = true;
            write.Log.Error("Replay not kept: " + (e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message));
        }
        write.Done = true;
    }

    private static string KeyOf(string folder) => Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
}
