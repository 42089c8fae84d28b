/*
 * Pins down the life of the two saved records, the player's and the options: first-run defaults,
 * loading, saving, change events and the handling of bad or incomplete data. The records load when
 * MemoryManager.Instance is first read after a fixture starts, so tests that need a special stored
 * value put it into storage before that read. StoredJson shows what has been stored, while the
 * record objects show what is in memory; many checks rest on the difference between the two.
 * Restart ends the game and starts it again on the same data.
 */
using Game.Data;
using Game.Framework;
using Game.Memory;

namespace TetherArena.Game.Tests;

public sealed class MemoryTests : IDisposable
{
    private GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Deciphers the stored value, not the live record. The key must already be in storage, so the
    /// manager has to have loaded first.
    /// </summary>
    private string StoredJson(string key) => DESEncrypt.Decrypt(_game.Host.Storage.Get(key)!);

    [Fact]
    public void A_first_run_stores_both_records_with_the_defaults_at_once()
    {
        var manager = MemoryManager.Instance;

        // The whole text is compared, so a changed default, a renamed member or a different member
        // order fails here.
        Assert.Equal(
            "{\"money\":500,\"playerName\":\"\",\"roleID\":\"0002\",\"weaponID\":\"0000\",\"ownRoleIDList\":[\"0002\"],\"ownWeaponIDList\":[\"0000\"]}",
            StoredJson("PlayerMemory"));
        Assert.Equal(
            "{\"language\":0,\"realAllVolume\":1,\"realBGMVolume\":1,\"realEffectSoundVolume\":1,\"realOtherVolume\":1}",
            StoredJson("OptionMemory"));
        Assert.Equal(500, manager.playerMemory.Money);
        Assert.Equal(LanguageType.SIMPLIFIED_CHINESE, manager.optionMemory.Language);
        // The message says that the save does not exist; it is logged once for each of the two
        // records.
        Assert.Equal(2, _game.Messages.Count(m => m.Message == "存档不存在"));
        Assert.Contains(_game.Messages, m => m.Message == "初始化玩家数据");
        // On disk too, not only in memory.
        Assert.Contains("PlayerMemory", File.ReadAllText(Path.Combine(_game.DataDirectory, "save.json")));
    }

    [Fact]
    public void A_test_build_in_English_starts_rich_and_in_English()
    {
        // The game made by the field initializer has to end before its replacement starts. Dispose
        // later ends the replacement, because the field then points to it.
        _game.Dispose();
        _game = new GameFixture(configure: s => GameSettings.ApplyOverrides(isTest: true, defaultLanguage: LanguageType.ENGLISH));
        var manager = MemoryManager.Instance;
        Assert.True(manager.isTest);
        Assert.Equal(50000, manager.playerMemory.money);
        Assert.Equal(LanguageType.ENGLISH, manager.optionMemory.language);
    }

    [Fact]
    public void A_second_run_loads_both_records_unchanged()
    {
        var player = MemoryManager.Instance.playerMemory;
        // Plain field writes do not save by themselves; the name's setter does. The two option
        // fields below have no save of their own and rely on the game's end during Restart.
        player.roleID = "0005";
        player.ownRoleIDList.Add("0005");
        player.PlayerName = "小明";
        MemoryManager.Instance.optionMemory.language = LanguageType.ENGLISH;
        MemoryManager.Instance.optionMemory.realBGMVolume = 0.25f;
        var playerJson = player.ToJson();

        _game.Restart();

        var manager = MemoryManager.Instance;
        // The message says that the save exists, once per record, so neither record was started
        // anew.
        Assert.Equal(2, _game.Messages.Count(m => m.Message == "存档存在"));
        Assert.DoesNotContain(_game.Messages, m => m.Message == "存档不存在");
        Assert.Equal(playerJson, manager.playerMemory.ToJson());
        Assert.Equal("小明", manager.playerMemory.PlayerName);
        Assert.Equal(LanguageType.ENGLISH, manager.optionMemory.Language);
        Assert.Equal(0.25f, manager.optionMemory.realBGMVolume);
    }

    [Fact]
    public void Money_and_name_changes_save_at_once_even_when_unchanged()
    {
        var player = MemoryManager.Instance.playerMemory;
        player.roleID = "0003";
        var heard = 0;
        EventCenter.AddListener("MONEY_CHANGE", () => heard++);
        // The money is already 500, so the event and the save must come from the assignment itself
        // and not from a difference in value.
        player.Money = 500;
        Assert.Equal(1, heard);
        // The direct write of the selection went along with the money save.
        Assert.Contains("\"roleID\":\"0003\"", StoredJson("PlayerMemory"));

        player.PlayerName = "Ann";
        Assert.Contains("\"playerName\":\"Ann\"", StoredJson("PlayerMemory"));
    }

    [Fact]
    public void Volumes_read_as_products_and_announce_on_their_channel()
    {
        var options = MemoryManager.Instance.optionMemory;
        // Writing the fields raises no event. The volume read back is the overall volume times the
        // channel's own: 0.5 * 0.8 = 0.4, compared to five places because of float rounding.
        options.realAllVolume = 0.5f;
        options.realBGMVolume = 0.8f;
        Assert.Equal(0.4f, options.BgmVolume, 5);

        var heard = new List<string>();
        // The listener receives the product, not the value assigned: setting 0.8 below is heard as
        // 0.4. The invariant culture keeps the decimal point the same on any machine.
        EventCenter.AddListener<float>("CHANGE_VOLUMEbgm", v => heard.Add("bgm " + v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));
        EventCenter.AddListener("CHANGE_VOLUMEall", () => heard.Add("all"));
        EventCenter.AddListener("CHANGE_LANGUAGE", () => heard.Add("language"));
        options.BgmVolume = 0.8f;
        // The overall volume is announced on its own channel without a value. The list checked
        // below has a single bgm entry, so this change is not repeated on the bgm channel.
        options.AllVolume = 0.5f;
        options.EffectSoundVolume = 1f; // nobody listens: no error
        options.Language = LanguageType.ENGLISH;
        Assert.Equal(new[] { "bgm 0.4", "all", "language" }, heard);
    }

    [Fact]
    public void Options_reach_storage_only_when_the_manager_is_destroyed()
    {
        var options = MemoryManager.Instance.optionMemory;
        var stored = _game.Host.Storage.Get("OptionMemory");
        options.Language = LanguageType.ENGLISH;
        options.AllVolume = 0.3f;
        // The setters changed the record in memory but not the stored text, in contrast to Money
        // and PlayerName, which save at once. The restart below is what carries the new values
        // over.
        Assert.Equal(stored, _game.Host.Storage.Get("OptionMemory"));

        _game.Restart();
        Assert.Equal(LanguageType.ENGLISH, MemoryManager.Instance.optionMemory.Language);
        Assert.Equal(0.3f, MemoryManager.Instance.optionMemory.AllVolume);
        Assert.Contains(_game.Messages, m => m.Message == "存档存在");
    }

    [Fact]
    public void A_second_manager_removes_itself_without_touching_the_saved_records()
    {
        var first = MemoryManager.Instance;
        // Written to the field so that memory holds 123 while storage still holds 500. If adding
        // or removing the second manager saved the first one's record, the last check would find
        // 123.
        first.playerMemory.money = 123; // not saved yet
        var second = _game.Host.CreateObject("Another").AddComponent<MemoryManager>();
        _game.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(second.IsLoaded);
        Assert.Empty(_game.Errors);
        Assert.Contains("\"money\":500", StoredJson("PlayerMemory"));
    }

    /// <summary>
    /// The first value is not hex, the second has 14 digits and so is a byte short of an eight-byte
    /// cipher block, and the third deciphers but cannot be parsed. The three must end in the same
    /// recovery.
    /// </summary>
    [Theory]
    [InlineData("not hex at all")]
    [InlineData("35A54CCFA59DB1")]
    [InlineData("35A54CCFA59DB17D")] // deciphers to the empty text, which is no JSON
    public void A_damaged_record_is_kept_aside_logged_and_replaced_by_a_first_run(string damaged)
    {
        _game.Host.Storage.Set("PlayerMemory", damaged);
        // The options fail differently: they decipher to valid JSON, but an array is not a record.
        // Both values have to be in place before Instance is read, as that read loads them.
        _game.Host.Storage.Set("OptionMemory", DESEncrypt.Encrypt("[1,2]"));

        var manager = MemoryManager.Instance;

        Assert.Equal(500, manager.playerMemory.Money);
        Assert.Equal(new[] { "0002" }, manager.playerMemory.ownRoleIDList);
        var backups = _game.Host.Storage.Keys.Where(k => k.StartsWith("PlayerMemory.damaged-", StringComparison.Ordinal)).ToList();
        Assert.Single(backups);
        Assert.Equal(damaged, _game.Host.Storage.Get(backups[0]));
        Assert.Single(_game.Host.Storage.Keys, k => k.StartsWith("OptionMemory.damaged-", StringComparison.Ordinal));
        // One error per record. This fixture's folder has no earlier save to restore from, so both
        // fall back to first-run values.
        Assert.Equal(2, _game.Errors.Count(e => e.Contains("could not be read", StringComparison.Ordinal)));
        Assert.Contains("\"money\":500", StoredJson("PlayerMemory"));
    }

    /// <summary>
    /// A text where a number belongs spoils the whole record, and so does a repeated member:
    /// neither 900 nor 901 is taken, and the money is the default 500.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("{\"money\":900,\"money\":901}")]
    public void A_record_with_a_member_of_the_wrong_type_or_repeated_counts_as_damaged(string json)
    {
        _game.Host.Storage.Set("PlayerMemory", DESEncrypt.Encrypt(json));
        Assert.Equal(500, MemoryManager.Instance.playerMemory.money);
        Assert.Contains(_game.Host.Storage.Keys, k => k.StartsWith("PlayerMemory.damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_missing_from_a_stored_record_take_first_run_values()
    {
        // One record covers several gaps: a null name becomes empty, an unknown member is ignored,
        // a null list entry is dropped, and absent members take their defaults. The money of 900
        // survives and no error is logged, so incomplete is not treated as damaged.
        _game.Host.Storage.Set("PlayerMemory", DESEncrypt.Encrypt("{\"money\":900,\"playerName\":null,\"unknown\":1,\"ownWeaponIDList\":[null,\"0000\",\"0004\"]}"));
        _game.Host.Storage.Set("OptionMemory", DESEncrypt.Encrypt("{\"language\":1}"));

        var manager = MemoryManager.Instance;

        var player = manager.playerMemory;
        Assert.Equal(900, player.money);
        Assert.Equal(string.Empty, player.playerName);
        Assert.Equal("0002", player.roleID);
        Assert.Equal("0000", player.weaponID);
        Assert.Equal(new[] { "0002" }, player.ownRoleIDList);
        Assert.Equal(new[] { "0000", "0004" }, player.ownWeaponIDList);
        Assert.Equal(LanguageType.ENGLISH, manager.optionMemory.language);
        Assert.Equal(1f, manager.optionMemory.realOtherVolume);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_records_save_their_announced_changes_only_once_loaded()
    {
        var manager = MemoryManager.Instance;
        // The bare draw keys save; the suffixed ones that the lobby broadcasts do not reach them.
        manager.playerMemory.weaponID = "0003";
        // The field write alone stores nothing. The loaded record listens for this event and saves
        // itself in response, which is how the new weapon reaches storage.
        EventCenter.Broadcast("SELECTVIEW_GET_WEAPON");
        Assert.Contains("\"weaponID\":\"0003\"", StoredJson("PlayerMemory"));
    }
}
