using System.Diagnostics;

namespace TetherArena.Engine.Tests;

/// <summary>
/// A 64 KiB memory file system mounted on a test's folder, to meet a full disk and a read-only
/// folder for real. Mounting needs root (CI runs as root); elsewhere <see cref="TryMount"/> gives null.
/// </summary>
public sealed class SmallFolder : IDisposable
{
    private readonly string _dir;
    private string? _readOnly;

    private SmallFolder(string dir) => _dir = dir;

    public static SmallFolder? TryMount(string dir)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }
        Directory.CreateDirectory(dir);
        return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) ? new SmallFolder(dir) : null;
    }

    /// <summary>The same files seen through a read-only mount at a second path.</summary>
    public string ReadOnlyView()
    {
        var view = _dir + "-ro";
        Directory.CreateDirectory(view);
        if (!Run("mount", "--bind", _dir, view) || !Run("mount", "-o", "remount,ro,bind", view))
        {
            throw new InvalidOperationException("The read-only view could not be mounted.");
        }
        _readOnly = view;
        return view;
    }

    /// <summary>Writes <paramref name="file"/> until the file system is full.</summary>
    public static void Fill(string file)
    {
        var block = new byte[4096];
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full. Single bytes may still fit in the last page: take them too.
        }
        try
        {
            for (var i = 0; i < block.Length; i++)
            {
                stream.WriteByte(0);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Gives back the space <paramref name="file"/> takes, then deletes it. Cut to nothing first:
    /// a process started elsewhere in the test run (a font lookup, a mount) holds a copy of every
    /// open descriptor from its fork until its exec, and a file deleted while such a copy is open
    /// keeps its pages until the copy goes. The next write would then find the folder still full.
    /// </summary>
    public static void Free(string file)
    {
        using (new FileStream(file, FileMode.Truncate, FileAccess.Write))
        {
        }
        File.Delete(file);
    }

    public void Dispose()
    {
        if (_readOnly != null)
        {
            Run("umount", "-l", _readOnly);
            Directory.Delete(_readOnly);
        }
        // Lazily: a file still open (a failed test) must not leave the mount behind.
        Run("umount", "-l", _dir);
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
