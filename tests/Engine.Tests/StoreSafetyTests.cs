/*
 * Checks KeyValueStore and HeadlessHost on real files when a folder is shared, saved to repeatedly
 * or cannot be written. OpenExclusive holds the folder until the store is disposed; tests that do
 * not need the hold use the constructor and may open several stores on one folder. The full and
 * read-only folder tests run on a SmallFolder and return early when Mount gives null. They declare
 * the mount before the store, and since locals are disposed in reverse order, the store lets go
 * before the mount is removed.
 */
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

/// <summary>
/// What keeps a save from being lost: one running copy per data folder, earlier generations kept
/// beside the save, a temporary file no other process shares, files only their owner reads, and a
/// failed write that leaves the last save as it was.
/// </summary>
public sealed class StoreSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ta-safety-" + Guid.NewGuid().ToString("N"));
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public StoreSafetyTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string Main => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>A small memory file system on the test's folder, or null (said in the output) where none can be mounted.</summary>
    private SmallFolder? Mount()
    {
        // TryMount creates the folder and mounts over it, so it must run before anything is
        // written there: earlier files would be hidden under the mount. The caller disposes the
        // result.
        var mount = SmallFolder.TryMount(_dir);
        if (mount == null)
        {
            _output.WriteLine("no small folder could be mounted here");
        }
        return mount;
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_and_writes_nothing_until_the_first_lets_go()
    {
        // The block ends the first store's hold before the third store opens. The second is
        // declared inside it and so is disposed before the first.
        using (var first = KeyValueStore.OpenExclusive(_dir))
        {
            first.Set("k", "first");
            first.Save();
            var before = File.ReadAllText(Main);

            using var second = KeyValueStore.OpenExclusive(_dir);
            // A held folder does not throw. The second store comes back with a reason in
            // FolderInUse, without a file path, and without the entry that is already on disk.
            Assert.NotNull(second.FolderInUse);
            Assert.Contains(Path.GetFullPath(_dir), second.FolderInUse);
            Assert.Null(second.FilePath);
            Assert.Empty(second.Keys);
            second.Set("k", "second");
            // Set and Save are accepted without an exception, yet the file must stay as the first
            // store wrote it.
            second.Save();
            Assert.Equal(before, File.ReadAllText(Main));
            Assert.Null(first.FolderInUse);
        }
        using var third = KeyValueStore.OpenExclusive(_dir);
        Assert.Null(third.FolderInUse);
        Assert.Equal("first", third.Get("k"));
    }

    [Fact]
    public void A_host_on_a_held_folder_builds_no_scene_and_says_why_until_the_first_host_ends()
    {
        var first = new HeadlessHost(new HostSettings { DataDirectory = _dir });
        using (var second = new HeadlessHost(new HostSettings { DataDirectory = _dir }))
        {
            var built = false;
            // Start and Step raise nothing on the refused host; the build callback is simply never
            // run, and StartupProblem carries the reason.
            second.Scenes.Register("S", _ => built = true);
            second.Start("S");
            second.Step(3);
            Assert.False(built);
            Assert.Contains("in use", second.StartupProblem);
            Assert.Contains("Close it first", second.StartupProblem);
        }
        // Shutdown alone must release the folder, since the first host is not in a using.
        first.Shutdown();
        using var third = new HeadlessHost(new HostSettings { DataDirectory = _dir });
        Assert.Null(third.StartupProblem);
    }

    [Fact]
    public void Three_earlier_saves_are_kept_and_a_load_still_reads_them_after_later_saves()
    {
        var store = new KeyValueStore(_dir);
        // Five saves meet four places: v5 ends in the save file, v4, v3 and v2 in backups 1 to 3,
        // and v1 drops out.
        for (var i = 1; i <= 5; i++)
        {
            store.Set("k", "v" + i);
            store.Save();
        }
        Assert.Contains("\"v5\"", File.ReadAllText(Main));
        Assert.Contains("\"v4\"", File.ReadAllText(store.BackupPath(1)!));
        Assert.Contains("\"v3\"", File.ReadAllText(store.BackupPath(2)!));
        Assert.Contains("\"v2\"", File.ReadAllText(store.BackupPath(3)!));
        Assert.Empty(Directory.GetFiles(_dir, "*" + KeyValueStore.TempSuffix + "*"));

        var again = new KeyValueStore(_dir);
        Assert.Equal(new[] { "v4", "v3", "v2" }, again.OlderValues("k").Select(o => o.Value));
        again.Set("k", "v6");
        // Saving v6 pushes v5 into backup 1, v4 into 2 and v3 into 3, so v2 is gone from disk.
        // OlderValues must still list it, which means it answers from what was read at load time.
        again.Save();
        again.Save();
        // What the earlier saves held when the store was loaded, whatever was saved since.
        Assert.Equal(new[] { "v4", "v3", "v2" }, again.OlderValues("k").Select(o => o.Value));
    }

    [Fact]
    public void A_load_without_a_save_file_takes_the_newest_readable_earlier_save()
    {
        var store = new KeyValueStore(_dir);
        for (var i = 1; i <= 4; i++)
        {
            store.Set("k", "v" + i);
            store.Save();
        }
        // The four saves left v4 in the save file and v3, v2 and v1 in backups 1 to 3. With v4 and
        // v3 damaged, the load has to walk on to v2, and only v1 still counts as older.
        File.WriteAllText(Main, "{ damaged");
        File.WriteAllText(store.BackupPath(1)!, "also damaged");
        var again = new KeyValueStore(_dir);
        Assert.Equal("v2", again.Get("k"));
        Assert.Equal(store.BackupPath(2), again.LoadedFrom);
        Assert.Equal(new[] { "v1" }, again.OlderValues("k").Select(o => o.Value));
    }

    [Fact]
    public void The_temporary_file_is_the_processs_own_and_one_left_by_another_process_is_recovered()
    {
        var store = new KeyValueStore(_dir);
        // With the process id in the name, two processes saving to one folder do not write into
        // the same temporary file.
        Assert.EndsWith(KeyValueStore.TempSuffix + "-" + Environment.ProcessId, store.TempPath);
        store.Set("k", "old");
        store.Save();
        // Changing only the value keeps the text a complete store file, and "cut" then shows that
        // the load took this file and not the backup holding "old".
        var complete = File.ReadAllText(Main).Replace("\"old\"", "\"cut\"", StringComparison.Ordinal);
        // Another process was cut short between its two renames: no save file, its complete temporary file.
        File.Move(Main, store.BackupPath(1)!, overwrite: true);
        // The suffix differs from this store's own TempPath, so the load has to look for temporary
        // files by pattern.
        var foreign = Main + KeyValueStore.TempSuffix + "-999999";
        File.WriteAllText(foreign, complete);
        var again = new KeyValueStore(_dir);
        Assert.Equal("cut", again.Get("k"));
        Assert.True(File.Exists(Main));
        Assert.False(File.Exists(foreign));
    }

    [Fact]
    public void Save_files_are_readable_by_their_owner_only()
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var older = new KeyValueStore(_dir);
        older.Set("k", "0");
        older.Save();
        // A save of an older version, written with the usual mode, is made private too.
        File.SetUnixFileMode(Main, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var store = KeyValueStore.OpenExclusive(_dir))
        {
            // Checked before any Save: opening the store is enough to narrow the mode of an
            // existing file.
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Main));
            store.Set("k", "1");
            store.Save();
            // After one save, backup 1 would be the older file moved there, whose mode was already
            // narrowed on opening.
            store.Save();
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Main));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.BackupPath(1)!));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(_dir, DataFolderLock.FileName)));
        }
        var fresh = Path.Combine(_dir, "fresh");
        using (KeyValueStore.OpenExclusive(fresh))
        {
            // A folder also needs the execute bit, without which its owner could not reach the
            // files inside.
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(fresh));
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_raises_and_leaves_the_last_save_and_no_temporary_file()
    {
        using var store = KeyValueStore.OpenExclusive(_dir);
        store.Set("k", "kept");
        store.Save();
        var before = File.ReadAllText(Main);
        // A file in the way: a folder where the temporary file goes.
        Directory.CreateDirectory(store.TempPath!);
        store.Set("k", "lost");
        // Assert.Throws accepts only the exact type, so Save must raise IOException itself and not
        // a derived or different exception.
        Assert.Throws<IOException>(store.Save);
        Assert.Equal(before, File.ReadAllText(Main));
        Directory.Delete(store.TempPath!);
        // The failed save leaves "lost" in the store's memory, so saving again without another Set
        // writes it once the way is clear.
        store.Save();
        Assert.Contains("\"lost\"", File.ReadAllText(Main));
    }

    [Fact]
    public void A_full_folder_fails_the_save_and_keeps_the_last_one()
    {
        // Mounting needs root; the folder-in-the-way case above takes the same path.
        using var mount = Mount();
        if (mount == null)
        {
            return;
        }
        using var store = KeyValueStore.OpenExclusive(_dir);
        store.Set("k", "kept");
        store.Save();
        var before = File.ReadAllText(Main);
        // Another file takes every free byte: the next save's temporary file cannot be written.
        var filler = Path.Combine(_dir, "filler");
        SmallFolder.Fill(filler);
        store.Set("k", "lost");
        Assert.Throws<IOException>(store.Save);
        Assert.Equal(before, File.ReadAllText(Main));
        // The failed save must remove its own partly written temporary file; the wildcard also
        // covers names that end in a process id.
        Assert.Empty(Directory.GetFiles(_dir, "*" + KeyValueStore.TempSuffix + "*"));
        // The space has to be back before the next Save, which writes a new temporary file beside
        // the existing one.
        SmallFolder.Free(filler);
        store.Set("k", "fits");
        store.Save();
        Assert.Contains("\"fits\"", File.ReadAllText(Main));
    }

    [Fact]
    public void A_read_only_folder_loads_its_save_and_fails_each_write_without_touching_it()
    {
        using var mount = Mount();
        if (mount == null)
        {
            return;
        }
        // The writer is closed before the same files are opened through the view, so its hold
        // cannot be what the next store meets.
        using (var store = KeyValueStore.OpenExclusive(_dir))
        {
            store.Set("k", "kept");
            store.Save();
        }
        var before = File.ReadAllText(Main);
        var readOnly = mount.ReadOnlyView();
        using var again = KeyValueStore.OpenExclusive(readOnly);
        // Being unable to write in the folder must not be mistaken for another process holding it,
        // or the save would not be loaded.
        Assert.Null(again.FolderInUse);
        Assert.Equal("kept", again.Get("k"));
        again.Set("k", "lost");
        Assert.Throws<IOException>(again.Save);
        Assert.Equal(before, File.ReadAllText(Main));
    }

    [Fact]
    public void A_read_only_folder_with_a_damaged_save_loads_the_previous_one()
    {
        using var mount = Mount();
        if (mount == null)
        {
            return;
        }
        using (var store = KeyValueStore.OpenExclusive(_dir))
        {
            store.Set("k", "previous");
            store.Save();
            store.Set("k", "current");
            store.Save();
        }
        // The text breaks off inside a property name, so it cannot be parsed. It has to be written
        // before the view is opened, through the writable path.
        File.WriteAllText(Main, "{\"format\":\"TetherArena.KeyValueStore\",\"ver");
        var readOnly = mount.ReadOnlyView();

        // Moving the damaged file aside fails here; the start must not.
        using var again = KeyValueStore.OpenExclusive(readOnly);

        Assert.Equal("previous", again.Get("k"));
        // The second save had moved "previous" into the first backup. The path starts with the
        // read-only view because the store was opened there.
        Assert.Equal(Path.Combine(readOnly, KeyValueStore.FileName + KeyValueStore.BackupSuffix), again.LoadedFrom);
        Assert.Contains("could not be moved aside", again.LoadProblem);
        Assert.Throws<IOException>(again.Save);
    }
}
