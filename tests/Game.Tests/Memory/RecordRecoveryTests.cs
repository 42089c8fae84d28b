/*
 * Exercises what loading does with a bad stored record, from the files on disk up to the notice on
 * screen. A test first writes saves into its own folder through KeyValueStore, then starts a
 * GameFixture on that folder, and reads the outcome from MemoryManager, the log, the storage keys
 * and the notice. That order matters, because the fixture must find the bad record already there.
 * Several tests then restart the game to prove that the recovered record was itself saved and is
 * not reported again.
 */
using Game.Memory;
using Game.UI;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Storage;

namespace TetherArena.Game.Tests.Memory;

/// <summary>
/// A stored record that is damaged, missing, or holds values the game no longer knows: it comes
/// back from the newest sound earlier save, or is reset or repaired, the original is kept, the
/// player is told once on screen, and what the game prints stays private.
/// </summary>
public sealed class RecordRecoveryTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case a folder of its own, so saves and their backups cannot
    /// leak from one case into the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-recovery-" + Guid.NewGuid().ToString("N"));
    private GameFixture? _game;

    public void Dispose()
    {
        // The game goes first, since it works on this folder until it is disposed. It is null when
        // a test failed before starting one.
        _game?.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The owned parameter is raw JSON, quotes and commas included, because it is spliced between
    /// the brackets as it stands. Members are written in the order ToJson uses, which lets the
    /// tests compare pieces of text.
    /// </summary>
    private static string PlayerJson(int money, string roleID = "0002", string weaponID = "0000", string owned = "\"0002\"") =>
        $"{{\"money\":{money},\"playerName\":\"Ming\",\"roleID\":\"{roleID}\",\"weaponID\":\"{weaponID}\",\"ownRoleIDList\":[{owned}],\"ownWeaponIDList\":[\"0000\"]}}";

    /// <summary>
    /// Spelled exactly as ToJson prints it, since a test compares the loaded options with this
    /// whole string.
    /// </summary>
    private const string OptionsJson = "{\"language\":1,\"realAllVolume\":0.5,\"realBGMVolume\":0.25,\"realEffectSoundVolume\":0.75,\"realOtherVolume\":0}";

    /// <summary>One flipped hex digit: the cipher text no longer deciphers to a record.</summary>
    private static string Damaged(string json)
    {
        var cipher = DESEncrypt.Encrypt(json).ToCharArray();
        // Choosing B when the digit is already A guarantees a real change, whatever the cipher
        // text happens to be.
        cipher[^3] = cipher[^3] == 'A' ? 'B' : 'A';
        return new string(cipher);
    }

    /// <summary>Four saves on disk, the oldest first (money 100, 200, 300, 400); those named in <paramref name="damaged"/> hold a damaged player record.</summary>
    private void WriteGenerations(params int[] damaged)
    {
        // Each Save pushes the previous file one step back, so after four rounds save.json holds
        // money 400, .bak 300, .bak2 200 and .bak3 100. The options record is written sound in
        // every round, so damage stays limited to the player record. With no arguments, all four
        // saves are sound.
        var store = new KeyValueStore(_dir);
        for (var g = 1; g <= 4; g++)
        {
            var json = PlayerJson(g * 100);
            store.Set("PlayerMemory", damaged.Contains(g) ? Damaged(json) : DESEncrypt.Encrypt(json));
            store.Set("OptionMemory", DESEncrypt.Encrypt(OptionsJson));
            store.Save();
        }
    }

    private static SaveNotice Notice => MemoryManager.Instance.Notice!;

    /// <summary>
    /// With saves 4 and 3 damaged, for example, the load passes over save.json (400) and .bak (300)
    /// and takes 200 from .bak2. The options must stay untouched by the player record's recovery.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, 300, "save.json.bak")]
    [InlineData(new[] { 4, 3 }, 200, "save.json.bak2")]
    [InlineData(new[] { 4, 3, 2 }, 100, "save.json.bak3")]
    public void A_damaged_record_comes_back_from_the_newest_sound_earlier_save(int[] damaged, int money, string from)
    {
        WriteGenerations(damaged);
        _game = new GameFixture(dataDirectory: _dir);

        Assert.Equal(money, MemoryManager.Instance.playerMemory.Money);
        Assert.Equal(OptionsJson, MemoryManager.Instance.optionMemory.ToJson());
        var error = _game.Host.Log.LastError!;
        Assert.Contains("restored from the earlier save '" + from + "'", error);
        Assert.Equal(1, _game.Host.Log.ErrorCount);
        Assert.Equal(new[] { MemoryTexts.Restored }, Notice.Showing);
        // The damaged value is kept, and the restored record is the save now.
        Assert.Single(_game.Host.Storage.Keys, k => k.StartsWith("PlayerMemory.damaged-", StringComparison.Ordinal));
        // A fresh store reads the file itself, so this proves the restored record reached the disk
        // and not just the running game's memory.
        Assert.Contains($"\"money\":{money}", DESEncrypt.DecryptRecord(new KeyValueStore(_dir).Get("PlayerMemory")!));

        // The restart loads the save written by the recovery. An error or a notice here would mean
        // that the same damage is reported to the player again.
        _game.Restart();
        Assert.Equal(money, MemoryManager.Instance.playerMemory.Money);
        Assert.Empty(_game.Errors);
        Assert.Empty(Notice.Showing);
    }

    [Fact]
    public void A_record_damaged_in_every_save_is_reset_said_so_and_kept()
    {
        WriteGenerations(1, 2, 3, 4);
        _game = new GameFixture(dataDirectory: _dir);

        Assert.Equal(500, MemoryManager.Instance.playerMemory.Money);
        Assert.Contains("a new record is started", _game.Host.Log.LastError);
        Assert.Equal(new[] { MemoryTexts.Reset }, Notice.Showing);
        var kept = Assert.Single(_game.Host.Storage.Keys, k => k.StartsWith("PlayerMemory.damaged-", StringComparison.Ordinal));
        // The value set aside is the one from the newest save (400), kept in its damaged form.
        // Building it again gives the same text because encrypting equal JSON yields equal cipher
        // text.
        Assert.Equal(Damaged(PlayerJson(400)), _game.Host.Storage.Get(kept));
    }

    [Fact]
    public void A_record_missing_from_the_save_comes_back_from_the_earlier_save()
    {
        WriteGenerations();
        // This fifth save lacks the player record and pushes the complete one with money 400 back
        // to the first backup. A missing record is restored with a notice but, unlike a damaged
        // one, without an error in the log.
        var store = new KeyValueStore(_dir);
        store.Delete("PlayerMemory");
        store.Save();
        _game = new GameFixture(dataDirectory: _dir);
        Assert.Equal(400, MemoryManager.Instance.playerMemory.Money);
        Assert.Equal(new[] { MemoryTexts.Restored }, Notice.Showing);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Each row holds the record's key, the stored JSON and a piece of the JSON expected after
    /// repair. Unknown owned fighters stay in the list; just the selection moves to a known one.
    /// Volumes are brought into 0 to 1: 5 becomes 1, -1 becomes 0, and 1e39, too large for a float,
    /// ends at 1. The unknown language 7 falls back to 0.
    /// </summary>
    public static TheoryData<string, string, string> UnknownValues => new()
    {
        // A fighter an update removed: the first owned fighter the game still has.
        { "PlayerMemory", PlayerJson(700, roleID: "0999", owned: "\"0999\",\"0005\""), "\"roleID\":\"0005\",\"weaponID\":\"0000\",\"ownRoleIDList\":[\"0999\",\"0005\"]" },
        // Nothing owned is left: the first fighter is given back.
        { "PlayerMemory", PlayerJson(700, roleID: "0999", owned: "\"0999\""), "\"roleID\":\"0002\",\"weaponID\":\"0000\",\"ownRoleIDList\":[\"0999\",\"0002\"]" },
        // A selected weapon not owned, and money below nothing.
        { "PlayerMemory", PlayerJson(-1431, weaponID: "0004"), "{\"money\":0,\"playerName\":\"Ming\",\"roleID\":\"0002\",\"weaponID\":\"0000\"" },
        { "OptionMemory", "{\"language\":7,\"realAllVolume\":5,\"realBGMVolume\":-1,\"realEffectSoundVolume\":0.5,\"realOtherVolume\":1e39}", "{\"language\":0,\"realAllVolume\":1,\"realBGMVolume\":0,\"realEffectSoundVolume\":0.5,\"realOtherVolume\":1}" },
    };

    [Theory]
    [MemberData(nameof(UnknownValues))]
    public void Values_the_game_no_longer_knows_are_repaired_once_with_the_original_kept(string key, string stored, string repaired)
    {
        var store = new KeyValueStore(_dir);
        store.Set("PlayerMemory", DESEncrypt.Encrypt(PlayerJson(700)));
        store.Set("OptionMemory", DESEncrypt.Encrypt(OptionsJson));
        // Overwrites one of the two sound records, so the other loads normally and the single
        // notice below can come from this key alone.
        store.Set(key, DESEncrypt.Encrypt(stored));
        store.Save();
        _game = new GameFixture(dataDirectory: _dir);

        _ = MemoryManager.Instance;
        Assert.Empty(_game.Errors);
        var record = key == "PlayerMemory" ? MemoryManager.Instance.playerMemory.ToJson() : MemoryManager.Instance.optionMemory.ToJson();
        Assert.Contains(repaired, record);
        Assert.Empty(_game.Errors);
        Assert.Equal(new[] { MemoryTexts.Repaired }, Notice.Showing);
        // A repaired record was readable, so its copy goes under ".original-" rather than
        // ".damaged-", and it must decipher to exactly what was stored.
        var kept = Assert.Single(_game.Host.Storage.Keys, k => k.StartsWith(key + ".original-", StringComparison.Ordinal));
        Assert.Equal(stored, DESEncrypt.DecryptRecord(_game.Host.Storage.Get(kept)!));
        // The lobby and a match build whole on the repaired record.
        _game.Host.Start("SelectRole");
        _game.Host.Step(5);
        _game.Host.Start(global::Game.Battle.BattleContent.SceneName);
        _game.Host.Step(5);
        Assert.Empty(_game.Errors);

        // Reported once: the repaired record is the save now.
        _game.Restart();
        Assert.Contains(repaired, key == "PlayerMemory" ? MemoryManager.Instance.playerMemory.ToJson() : MemoryManager.Instance.optionMemory.ToJson());
        Assert.Empty(Notice.Showing);
        Assert.DoesNotContain(_game.Messages, m => m.Kind == LogKind.Warning);
        // Still one copy after the restart: a second would mean that the repaired record was
        // judged in need of repair again.
        Assert.Single(_game.Host.Storage.Keys, k => k.StartsWith(key + ".original-", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("SelectRole")]
    [InlineData("Game")]
    public void A_normal_build_logs_no_deciphered_record_whatever_scene_it_starts_in(string scene)
    {
        WriteGenerations();
        _game = new GameFixture(dataDirectory: _dir);
        _game.Host.Start(scene);
        _game.Host.Step(5);
        // Changing and saving the record covers the log lines of a save as well as those of the
        // load. Member names serve as markers, since they would appear in a printed record
        // whatever its values.
        MemoryManager.Instance.playerMemory.Money = 1234;
        MemoryManager.Instance.SaveMemory();
        _game.Host.Step();
        Assert.DoesNotContain(_game.Messages, m => m.Message.Contains("\"money\"", StringComparison.Ordinal) || m.Message.Contains("realAllVolume", StringComparison.Ordinal));
    }

    [Fact]
    public void A_test_build_logs_the_records()
    {
        WriteGenerations();
        _game = new GameFixture(dataDirectory: _dir, configure: s => s.IsTest = true);
        // Reading Instance makes the records load; the value itself is not needed. The newest
        // save, with money 400, must then appear in the log word for word.
        _ = MemoryManager.Instance;
        Assert.Contains(_game.Messages, m => m.Message == PlayerJson(400));
    }
}
