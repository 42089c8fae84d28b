/*
 * Checks the game's data tables through their Instance properties, over the real content and not
 * over test data, so an edit to the content can fail these tests as well as a change in code. Some
 * tests guard how tables behave: copies, order, errors, bot name draws and language. Others guard
 * rules that the content must keep, such as value ranges and a level ladder without gaps. Tests
 * that set no language expect Chinese, so they depend on the state a new GameFixture starts with.
 */
using Game.Data;
using Game.Memory;

namespace TetherArena.Game.Tests;

/// <summary>The tables over the game's own content.</summary>
public sealed class DataTableTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_record_is_handed_out_as_a_copy()
    {
        // Two reads must give separate objects, and the edits below, to a record, to a listed
        // record and to the list itself, must not reach the table.
        var a = RoleDataStorage.Instance.GetDataByID("0002");
        var b = RoleDataStorage.Instance.GetDataByID("0002");
        Assert.NotSame(a, b);
        Assert.Equal(a.chineseName, b.chineseName);
        a.velocity = 999;
        var list = RoleDataStorage.Instance.GetDataList();
        list[0].englishName = "changed";
        list.Clear();
        Assert.NotEqual(999, RoleDataStorage.Instance.GetDataByID("0002").velocity);
        Assert.Equal("Rookie", RoleDataStorage.Instance.GetDataList()[0].englishName);
    }

    [Fact]
    public void Lists_come_in_file_order_with_the_starting_items_first()
    {
        // The first ids, "0002" for fighters and "0000" for weapons, are the ones a new player
        // owns, so reordering the content breaks more than the display order.
        Assert.Equal(new[] { "0002", "0003", "0004", "0005", "0006", "0007", "0008", "0009" }, RoleDataStorage.Instance.GetDataList().Select(r => r.id));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i.ToString("0000")), WeaponDataStorage.Instance.GetDataList().Select(w => w.id));
        Assert.Equal(5, MonsterDataStorage.Instance.GetDataList().Count);
    }

    [Fact]
    public void The_level_ladder_runs_from_one_without_gaps_and_the_last_is_the_top()
    {
        var levels = FightingLevelDataStorage.Instance.GetDataList();
        Assert.True(levels.Count >= 15);
        // Ids are texts that count up from "1"; MaxLevel is such a text too, equal to the last id.
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(i => i.ToString()), levels.Select(l => l.id));
        Assert.Equal(levels[^1].id, FightingLevelDataStorage.Instance.MaxLevel);
        Assert.True(levels[0].volume < 1);
        // Zip pairs each level with the next one, so volumes must rise strictly; two equal
        // neighbours fail.
        Assert.All(levels.Zip(levels.Skip(1)), pair => Assert.True(pair.Second.volume > pair.First.volume));
    }

    [Fact]
    public void Content_values_stay_in_playable_ranges()
    {
        Assert.All(RoleDataStorage.Instance.GetDataList(), r =>
        {
            Assert.InRange(r.velocity, 20f, 35f);
            Assert.InRange(r.mass, 5f, 30f);
            // The sprite name follows from the id: fighter "0002" must use "Role0002".
            Assert.Equal("Role" + r.id, r.sprite);
        });
        Assert.All(WeaponDataStorage.Instance.GetDataList(), w => Assert.InRange(w.density, 0.05f, 0.6f));
        Assert.All(MonsterDataStorage.Instance.GetDataList(), m =>
        {
            Assert.True(m.minVolume <= m.maxVolume && m.minHP <= m.maxHP && m.minHP >= 1);
        });
    }

    [Fact]
    public void An_unknown_id_names_the_record_type()
    {
        var e = Assert.ThrowsAny<Exception>(() => MonsterDataStorage.Instance.GetDataByID("9999"));
        // The message carries the record type's full name, namespace included, unlike the one for
        // a missing text, which says just LanguageData.
        Assert.Equal("Can't find Game.Data.MonsterData:9999", e.Message);
    }

    [Fact]
    public void Fighter_names_and_bot_names_follow_the_option_language()
    {
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        var role = RoleDataStorage.Instance.GetDataByID("0005");
        Assert.Equal("Ninja", role.Name);
        Assert.Equal("Katana", WeaponDataStorage.Instance.GetDataByID("0001").Name);

        var bots = BotNameDataStorage.Instance;
        bots.InitNameList();
        // One language at a time: the bots' names are drawn in the language on screen too.
        var english = BotNameDataStorage.Instance.GetDataList().Select(b => b.englishName).ToHashSet();
        Assert.Contains(bots.GetBotName(), english);

        MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
        // The role read before the switch now gives its Chinese name, so Name is worked out when
        // it is read and not fixed when the record is handed out.
        Assert.Equal("忍者", role.Name);
    }

    [Fact]
    public void Every_bot_name_is_drawn_exactly_once_per_match()
    {
        var bots = BotNameDataStorage.Instance;
        var all = bots.GetDataList();
        Assert.True(all.Count >= 24);
        bots.InitNameList();
        var drawn = Enumerable.Range(0, all.Count).Select(_ => bots.GetBotName()).ToList();
        // Draws come in no promised order, so both sides are sorted before comparing. Ordinal
        // sorting keeps the result independent of the machine's culture.
        Assert.Equal(all.Select(b => b.chineseName).OrderBy(n => n, StringComparer.Ordinal), drawn.OrderBy(n => n, StringComparer.Ordinal));

        // More bots than names: the table again, numbered, and then again with the next number.
        var second = Enumerable.Range(0, all.Count).Select(_ => bots.GetBotName()).ToList();
        Assert.Equal(all.Select(b => b.chineseName + " 2").OrderBy(n => n, StringComparer.Ordinal), second.OrderBy(n => n, StringComparer.Ordinal));
        // Numbering goes by whole passes through the table: with 24 names, draws 1 to 24 are
        // plain, 25 to 48 end in " 2", and the 49th ends in " 3".
        Assert.EndsWith(" 3", bots.GetBotName(), StringComparison.Ordinal);

        // A drawn name still counts as a bot's, and so does its other language's form: a player
        // named "Ace" would meet the bot "阿飞" after a language switch.
        Assert.True(bots.Contains(drawn[0]));
        Assert.True(bots.Contains(all[0].englishName));
        Assert.False(bots.Contains(""));
        bots.InitNameList();
        Assert.Equal(all.Count, bots.RemainingCount);
        // A new match starts with plain names again. The check finds a number by its space, so it
        // needs Chinese bot names without spaces.
        Assert.DoesNotContain(" ", bots.GetBotName(), StringComparison.Ordinal);
    }

    [Fact]
    public void GetText_formats_in_the_option_language()
    {
        var texts = LanguageDataStorage.Instance;
        Assert.Equal("第 3 名", texts.GetText("19", 3));
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        Assert.Equal("You finished #3", texts.GetText("19", 3));
        Assert.Equal("New fighter: Ninja", texts.GetText("23", RoleDataStorage.Instance.GetDataByID("0005").Name));
        Assert.Equal("Claim x3", texts.GetText("20"));
        var missing = Assert.ThrowsAny<Exception>(() => texts.GetText("9999"));
        Assert.Equal("Can't find LanguageData:9999", missing.Message);
        // Text "19" has a {0}, and formatting runs even without arguments, so leaving out the rank
        // throws. Text "20" has no placeholder and needs none.
        Assert.Throws<FormatException>(() => texts.GetText("19"));
    }

    [Fact]
    public void Every_text_exists_in_both_languages_with_the_same_placeholders()
    {
        var texts = LanguageDataStorage.Instance.GetDataList();
        // The second argument of Range is a count, so this covers the thirteen ids "11" to "23",
        // not 11 to 13.
        foreach (var id in Enumerable.Range(11, 13).Select(i => i.ToString()))
        {
            Assert.Contains(texts, t => t.id == id);
        }
        Assert.All(texts, t =>
        {
            Assert.False(string.IsNullOrWhiteSpace(t.chinese), t.id);
            Assert.False(string.IsNullOrWhiteSpace(t.english), t.id);
            // A {0} in one language alone would lose the value there, such as the rank in text
            // "19".
            Assert.Equal(t.chinese.Contains("{0}"), t.english.Contains("{0}"));
        });
    }

    [Theory]
    [InlineData("3.5,-2", 3.5f, -2f)]
    [InlineData("0,0", 0f, 0f)]
    public void StringToVector2_reads_x_and_y(string text, float x, float y)
    {
        Assert.Equal(new System.Numerics.Vector2(x, y), ParseTool.StringToVector2(text));
    }

    /// <summary>
    /// x is read before y, and the message names the first piece that fails. "1" has no comma, and
    /// its missing second piece is reported as a bad y, not as an index error.
    /// </summary>
    [Theory]
    [InlineData("a,1", "failed parse string x to vector2")]
    [InlineData("1,b", "failed parse string y to vector2")]
    [InlineData("1", "failed parse string y to vector2")]
    public void StringToVector2_names_the_piece_that_failed(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => ParseTool.StringToVector2(text)).Message);
    }
}
