using System.Runtime.InteropServices;

namespace TetherArena.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, so that a rename inside it survives a power cut and
/// not only a crash of the program. Only Unix-like systems need (and allow) it; elsewhere, and
/// where the call is refused, it does nothing: the rename is still atomic, only less durable.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            var fd = open(directory, ReadOnly);
            if (fd < 0)
            {
                return;
            }
            try
            {
                fsync(fd);
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
