/*
 * Builds by hand the folder states that an interrupted save or a damaged file leaves behind, then
 * opens a KeyValueStore there and checks which file it took. StoreText supplies genuine file
 * contents, which the tests write whole or cut into the Main, Temp and Backup paths. The outcome
 * is read from Get, LoadedFrom and LoadProblem: the problem stays null when an interrupted save is
 * recovered, and is set when the save file itself was bad.
 */
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

/// <summary>What a load finds after a save was cut short at each of its steps, or after the save file was damaged.</summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ta-recovery-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests write files before any store exists, so the folder has to be there first.
    /// </summary>
    public StoreRecoveryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string Main => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>
    /// The bare suffix, without the process id that a store's own TempPath carries; a load must
    /// recognise this form as well.
    /// </summary>
    private string Temp => Main + KeyValueStore.TempSuffix;

    private string Backup => Main + KeyValueStore.BackupSuffix;

    /// <summary>A complete store file holding one entry "k".</summary>
    private string StoreText(string value)
    {
        // Saved in a subfolder so that making the text leaves no save, temporary or backup file in
        // the folder under test. The value becomes part of a folder name, so it must be valid in a
        // path.
        var other = Path.Combine(_dir, "gen-" + value);
        var store = new KeyValueStore(other);
        store.Set("k", value);
        store.Save();
        return File.ReadAllText(Path.Combine(other, KeyValueStore.FileName));
    }

    [Fact]
    public void Every_save_keeps_the_previous_one_beside_it()
    {
        var store = new KeyValueStore(_dir);
        store.Set("k", "1");
        store.Save();
        store.Set("k", "2");
        store.Save();
        Assert.Contains("\"2\"", File.ReadAllText(Main));
        Assert.Contains("\"1\"", File.ReadAllText(Backup));
        Assert.False(File.Exists(Temp));
    }

    [Fact]
    public void Cut_short_while_writing_the_temporary_file_the_old_save_stands_and_the_leftover_goes()
    {
        File.WriteAllText(Main, StoreText("old"));
        // Twenty characters are an incomplete JSON text. Main is whole, so the leftover is removed
        // without a problem being reported.
        File.WriteAllText(Temp, StoreText("new")[..20]);
        var store = new KeyValueStore(_dir);
        Assert.Equal("old", store.Get("k"));
        Assert.Null(store.LoadProblem);
        Assert.False(File.Exists(Temp));
    }

    [Fact]
    public void Cut_short_between_the_renames_the_complete_temporary_file_is_the_save_and_takes_its_place()
    {
        // Main is missing on purpose: this is the moment after the old save became the backup and
        // before the temporary file took its name. Both files are complete, and the newer one must
        // win.
        File.WriteAllText(Backup, StoreText("old"));
        File.WriteAllText(Temp, StoreText("new"));
        var store = new KeyValueStore(_dir);
        Assert.Equal("new", store.Get("k"));
        Assert.Null(store.LoadProblem);
        // LoadedFrom keeps the path the entries were read from, even though that file has been
        // renamed by now.
        Assert.Equal(Temp, store.LoadedFrom);
        // Promoted at once: a crash during the next save's write cannot lose it.
        Assert.True(File.Exists(Main));
        Assert.False(File.Exists(Temp));
    }

    [Fact]
    public void A_damaged_save_file_is_moved_aside_and_the_previous_save_loads_with_a_problem_reported()
    {
        File.WriteAllText(Main, StoreText("new")[..30]);
        File.WriteAllText(Backup, StoreText("old"));
        var store = new KeyValueStore(_dir);
        Assert.Equal("old", store.Get("k"));
        // Unlike a cut temporary file, a cut Main means a finished save was lost, so falling back
        // to the backup must be reported.
        Assert.Equal(Backup, store.LoadedFrom);
        Assert.Contains("could not be read", store.LoadProblem);
        Assert.Contains("were read from", store.LoadProblem);
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + KeyValueStore.UnreadableSuffix + "*"));
    }

    /// <summary>
    /// The header is checked strictly: a version given as the string "1" counts as missing, and a
    /// repeated property is refused instead of letting the last one win.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":2,\"entries\":{\"k\":\"future\"}}", "version 2 is not 1")]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":\"1\",\"entries\":{}}", "version is missing")]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":1}", "no entries")]
    [InlineData("{\"format\":7,\"version\":1,\"entries\":{}}", "not a TetherArena save file")]
    [InlineData("\u0000\u0000\u0000\u0000", "")]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":1,\"version\":1,\"entries\":{}}", "Duplicate property 'version'")]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":1,\"entries\":{\"k\":\"a\",\"k\":\"b\"}}", "Duplicate property 'k'")]
    public void A_save_file_of_another_version_or_shape_is_kept_aside_never_read_as_empty_entries(string text, string why)
    {
        File.WriteAllText(Main, text);
        var store = new KeyValueStore(_dir);
        Assert.Empty(store.Keys);
        // There is no backup to fall back on here, so no file counts as the source of the entries.
        Assert.Null(store.LoadedFrom);
        Assert.Contains(why, store.LoadProblem);
        Assert.Contains("starts empty", store.LoadProblem);
        var aside = Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + KeyValueStore.UnreadableSuffix + "*"));
        // The text must survive unchanged, so that a save of version 2, for example, is not lost
        // by opening it with code that reads version 1.
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void Every_truncation_of_a_save_file_loads_without_a_crash()
    {
        var whole = StoreText("玩家-value");
        File.WriteAllText(Backup, StoreText("old"));
        var bytes = System.Text.Encoding.UTF8.GetBytes(whole);
        // The cuts run from 0 bytes, an empty file, to one byte short of the whole. They count
        // bytes, not characters, so a multi-byte character in the file would be split too.
        for (var n = 0; n < bytes.Length; n++)
        {
            // Main is written afresh in each round because the load moves it aside. Backup is
            // written only once, so no load may use it up.
            File.WriteAllBytes(Main, bytes[..n]);
            var store = new KeyValueStore(_dir);
            // A cut that still parses cannot exist: the closing braces are the last bytes.
            Assert.Equal("old", store.Get("k"));
            Assert.NotNull(store.LoadProblem);
            foreach (var aside in Directory.GetFiles(_dir, "*" + KeyValueStore.UnreadableSuffix + "*"))
            {
                File.Delete(aside);
            }
        }
    }
}
