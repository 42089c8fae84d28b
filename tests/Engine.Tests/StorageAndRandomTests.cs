/*
 * Checks that a KeyValueStore reads back what was saved and sets unreadable files aside, and that
 * RandomSource keeps its range and seed rules. xUnit builds a new instance for each test, so each
 * gets its own folder name, and Dispose deletes the folder if one was created. The random test
 * touches no files.
 */
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

public class StorageAndRandomTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ta-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_saved_store_reads_back_the_same_entries_and_leaves_no_temporary_file()
    {
        var store = new KeyValueStore(_dir);
        store.Set("PlayerMemory", "ABCDEF");
        store.Set("名字", "玩家一号");
        store.Save();
        // Deleting without a Save changes only the memory of this store, so the reload below must
        // still find the entry.
        store.Delete("PlayerMemory");

        var again = new KeyValueStore(_dir);
        Assert.Equal("ABCDEF", again.Get("PlayerMemory"));
        Assert.Equal("玩家一号", again.Get("名字"));
        Assert.False(File.Exists(again.FilePath + ".tmp"));
        Assert.Null(again.LoadProblem);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":\"TetherArena.KeyValueStore\",\"version\":99,\"entries\":{}}")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), content);
        var store = new KeyValueStore(_dir);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadProblem);
        Assert.Single(Directory.GetFiles(_dir, "save.json.unreadable-*"));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_top_and_include_the_float_ends_and_repeat_by_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            seen.Add(n);
            var f = a.Range(-1f, 1f);
            // The result is dropped, but the draw is needed: both sources must make the same calls
            // in the same order for the integers to keep matching.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        // Equal ends give that value back instead of failing, although the integer top is
        // otherwise excluded.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, new RandomSource().Range(1f, 1f));
    }
}
