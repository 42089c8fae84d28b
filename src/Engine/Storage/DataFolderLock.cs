namespace TetherArena.Engine.Storage;

/// <summary>
/// Exclusive use of a data folder for as long as a process runs: an open lock file that no
/// second opener may share. The operating system lets go of it when the process ends, however
/// it ends (a crash, SIGKILL), so a folder is never left locked by a copy that is gone.
/// </summary>
/// <remarks>
/// On Linux and macOS the runtime takes an advisory <c>flock</c> for an exclusive opening; two
/// copies of the game that both honour it (every copy does) never hold the folder at once.
/// The lock file itself holds nothing and is never removed: removing it while another copy
/// waits to open it would let two copies lock two different files.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "save.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Whether this lock is still held.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set when another process (or
    /// another store of this one) holds it; null with <paramref name="inUse"/> clear when the
    /// lock file cannot be made at all (a read-only folder): nobody can write there then, and
    /// the caller tries again before it writes.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(directory, FileName);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return new DataFolderLock(new FileStream(path, options), path);
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder or lock file: try to lock it for reading, which still excludes
            // every other copy.
            return TryReadOnly(path, out inUse);
        }
        catch (IOException e)
        {
            // Another holder; anything else (a full disk that cannot take the new lock file)
            // leaves the folder unlocked for now.
            inUse = IsSharingViolation(e);
            return null;
        }
    }

    // A lock held elsewhere: the errno of a refused flock on Unix (EWOULDBLOCK: 11 on Linux, 35
    // on macOS), ERROR_SHARING_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult is 11 or 35;

    private static DataFolderLock? TryReadOnly(string path, out bool inUse)
    {
        inUse = false;
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), path);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException e)
        {
            inUse = IsSharingViolation(e);
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
