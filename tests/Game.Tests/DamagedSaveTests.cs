/*
 * Feeds broken save data to the game's loading code at two levels: single stored values, and the
 * whole save file on disk. For values, Make derives a case and its required outcome from an index
 * and a shared random generator, and LoadOnce runs it over a new HeadlessHost and checks the
 * records, the backups and the log. For files, one GameFixture writes a save, the test spoils it,
 * and a second GameFixture loads from the same directory. Both ways go through static game state,
 * reached by MemoryManager.Instance, so runs must follow one another and not overlap.
 */
using System.Text;
using System.Text.Json.Nodes;
using Game;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;
using Xunit.Abstractions;

namespace TetherArena.Game.Tests;

/// <summary>
/// A thousand damaged stored values, and damaged save files: every load goes on without a
/// crash; a damaged value is kept as a backup and its record starts afresh; a value that is
/// merely incomplete loads, its missing members at their first-run values.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    private const string Player = "PlayerMemory";
    private const string Options = "OptionMemory";

    /// <summary>
    /// Compared as text with what ToJson returns, so member order, spacing and number format
    /// matter. Each value differs from the one in PlayerDefaults, so a member that is lost on load
    /// shows.
    /// </summary>
    private const string PlayerJson = "{\"money\":12345,\"playerName\":\"小明 Ming\",\"roleID\":\"0005\",\"weaponID\":\"0003\",\"ownRoleIDList\":[\"0002\",\"0005\"],\"ownWeaponIDList\":[\"0000\",\"0003\"]}";
    private const string OptionsJson = "{\"language\":1,\"realAllVolume\":0.5,\"realBGMVolume\":0.25,\"realEffectSoundVolume\":0.75,\"realOtherVolume\":0}";
    /// <summary>
    /// The first-run record, which replaces a damaged value and fills missing or null members. It
    /// must change together with the game's own starting values.
    /// </summary>
    private const string PlayerDefaults = "{\"money\":500,\"playerName\":\"\",\"roleID\":\"0002\",\"weaponID\":\"0000\",\"ownRoleIDList\":[\"0002\"],\"ownWeaponIDList\":[\"0000\"]}";
    private const string OptionsDefaults = "{\"language\":0,\"realAllVolume\":1,\"realBGMVolume\":1,\"realEffectSoundVolume\":1,\"realOtherVolume\":1}";

    /// <summary>Texts that are not a record at all, or a record with one of its members of the wrong type.</summary>
    private static readonly string[] WrongShapes =
    {
        "[]", "[1,2]", "\"text\"", "42", "null", "true", "{}x", new string('[', 2000) + new string(']', 2000),
    };

    /// <summary>
    /// Each text holds one member that the loader must refuse. 2147483648 and -2147483649 lie just
    /// outside the signed 32-bit range: money must neither wrap round nor be clamped.
    /// </summary>
    private static readonly string[] WrongPlayerMembers =
    {
        "{\"money\":\"lots\"}", "{\"money\":1.5}", "{\"money\":1e20}", "{\"money\":{}}", "{\"money\":2147483648}", "{\"money\":-2147483649}",
        "{\"playerName\":5}", "{\"playerName\":[]}", "{\"roleID\":{\"a\":1}}", "{\"weaponID\":false}", "{\"ownRoleIDList\":\"0002\"}",
        "{\"ownRoleIDList\":[1,2]}", "{\"ownRoleIDList\":[[]]}", "{\"ownWeaponIDList\":{}}",
    };

    /// <summary>
    /// A text is refused where a number belongs, even "NaN", which a JSON reader can be set to
    /// accept in quotes.
    /// </summary>
    private static readonly string[] WrongOptionMembers =
    {
        "{\"language\":\"ENGLISH\"}", "{\"language\":1.5}", "{\"language\":[]}", "{\"realAllVolume\":\"loud\"}", "{\"realAllVolume\":[]}",
        "{\"realBGMVolume\":true}", "{\"realEffectSoundVolume\":{}}", "{\"realOtherVolume\":\"NaN\"}",
    };

    private readonly ITestOutputHelper _output;
    private GameFixture? _fixture;

    public DamagedSaveTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _fixture?.Dispose();
        // The thousand-case test leaves _fixture null and makes its own hosts, so the statics are
        // reset here too.
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// Make casts i / 2 % 10 to this type, so the values must run from 0 to 9 without gaps, and a
    /// new member needs a new divisor there.
    /// </summary>
    private enum Damage
    {
        FlippedHexDigits,
        Truncated,
        BrokenJson,
        WrongPassPhrase,
        WrongShape,
        MissingMembers,
        NotHex,
        LowerCase,
        HugeGarbage,
        HugeRecord,
    }

    /// <summary>What a damage must lead to: a backup and a fresh record, a plain load, or (a flip that may land inside a text) either.</summary>
    private enum Expect
    {
        Backup,
        Load,
        Either,
    }

    /// <summary>
    /// LoadedJson is the exact text a loaded record must have, or null where none can be required:
    /// for a backup or a flip.
    /// </summary>
    private sealed record Case(int Index, string Key, Damage Damage, string Value, Expect Expect, string? LoadedJson);

    [Fact]
    public void A_thousand_damaged_values_each_load_without_a_crash_and_damage_is_kept_aside()
    {
        // The fixed seed gives the same cases on each run. They share one generator, so adding or
        // removing a draw in Make changes the later cases as well.
        var random = new Random(8_2026);
        var tally = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < 1000; i++)
        {
            var c = Make(i, random);
            var outcome = LoadOnce(c);
            var name = $"{c.Damage} -> {outcome}";
            tally[name] = tally.GetValueOrDefault(name) + 1;
        }
        foreach (var (name, count) in tally)
        {
            _output.WriteLine($"{count,4}  {name}");
        }
        Assert.Equal(1000, tally.Values.Sum());
    }

    private static Case Make(int i, Random random)
    {
        var key = i % 2 == 0 ? Player : Options;
        var json = key == Player ? PlayerJson : OptionsJson;
        var cipher = DESEncrypt.Encrypt(json);
        // Neighbouring indexes give both records the same damage: 14 and 15 both yield 14 / 2 % 10
        // = 7, LowerCase, for the player and then the options. The cycle repeats after 20 cases.
        var damage = (Damage)(i / 2 % 10);
        // The huge ones are few: they are slow and show nothing new after the first dozens.
        if (damage is Damage.HugeGarbage or Damage.HugeRecord && i / 20 % 4 != 0)
        {
            // One round of 20 in four keeps its huge cases: index 16 has 16 / 20 % 4 = 0 and stays
            // HugeGarbage, while 36 has 1 and becomes a flip. That leaves 13 of the 50 rounds, or
            // 52 huge cases.
            damage = Damage.FlippedHexDigits;
        }
        switch (damage)
        {
            case Damage.FlippedHexDigits:
            {
                var chars = cipher.ToCharArray();
                var flips = random.Next(1, 5);
                for (var f = 0; f < flips; f++)
                {
                    var at = random.Next(chars.Length);
                    // Taking out the present digit leaves 15 others, so a flip changes the
                    // character. A second flip at the same place may restore it, which
                    // Expect.Either allows.
                    chars[at] = "0123456789ABCDEF".Replace(chars[at].ToString(), string.Empty)[random.Next(15)];
                }
                // In CBC mode a changed digit garbles its own eight-byte block and flips the
                // matching bits in the next one. That may break the padding or the JSON, or leave
                // a readable record with other values.
                return new Case(i, key, damage, new string(chars), Expect.Either, null);
            }
            case Damage.Truncated:
                // The upper bound is exclusive, so at least two digits are lost. The cut may also
                // leave nothing: an empty stored value counts as damaged.
                return new Case(i, key, damage, cipher[..random.Next(0, cipher.Length - 1)], Expect.Backup, null);
            case Damage.BrokenJson:
            {
                // The broken text is encrypted properly below, so decryption succeeds and the JSON
                // reader has to find the fault: a cut end, a surplus brace or a missing first
                // colon.
                var broken = random.Next(3) switch
                {
                    0 => json[..random.Next(0, json.Length - 1)],
                    1 => json + "}",
                    _ => json.Remove(json.IndexOf(':', StringComparison.Ordinal), 1),
                };
                return new Case(i, key, damage, DESEncrypt.Encrypt(broken), Expect.Backup, null);
            }
            case Damage.WrongPassPhrase:
                return new Case(i, key, damage, DESEncrypt.Encrypt(json, "phrase-" + random.Next()), Expect.Backup, null);
            case Damage.WrongShape:
            {
                var members = key == Player ? WrongPlayerMembers : WrongOptionMembers;
                var shape = random.Next(3) == 0 ? WrongShapes[random.Next(WrongShapes.Length)] : members[random.Next(members.Length)];
                return new Case(i, key, damage, DESEncrypt.Encrypt(shape), Expect.Backup, null);
            }
            case Damage.MissingMembers:
            {
                // stored is what gets saved, expected what must come back. The latter starts from
                // the defaults and takes over the members that survive.
                var stored = JsonNode.Parse(json)!.AsObject();
                var expected = JsonNode.Parse(key == Player ? PlayerDefaults : OptionsDefaults)!.AsObject();
                // Walks a separate parse, because stored is changed inside the loop and a
                // JsonObject must not change while it is enumerated.
                foreach (var (name, value) in JsonNode.Parse(json)!.AsObject())
                {
                    // Of four equally likely draws, one removes the member, one writes null and
                    // two keep it. Removed and null must both load as the default.
                    switch (random.Next(4))
                    {
                        case 0:
                            stored.Remove(name);
                            break;
                        case 1:
                            stored[name] = null;
                            break;
                        default:
                            // A JsonNode can have only one parent, so the value is cloned before
                            // it joins another object.
                            expected[name] = value!.DeepClone();
                            break;
                    }
                }
                stored["unknownMember" + random.Next(10)] = random.Next();
                if (key == Player)
                {
                    // A selection left unowned by a missing list is set to the first owned item on load.
                    OwnedSelection(expected, "roleID", "ownRoleIDList");
                    OwnedSelection(expected, "weaponID", "ownWeaponIDList");
                }
                // LoadOnce compares texts, so the expected record is written with the game's JSON
                // options; other escaping of the Chinese name would look like a changed value.
                return new Case(i, key, damage, DESEncrypt.Encrypt(stored.ToJsonString()), Expect.Load, expected.ToJsonString(AbstractMemory<PlayerMemory>.Json));
            }
            case Damage.NotHex:
            {
                // The space lands before the last digit at the latest. At the very end it would be
                // the odd trailing character that Decrypt ignores, and the value would load.
                var text = random.Next(3) switch
                {
                    0 => string.Empty,
                    1 => cipher.Insert(random.Next(cipher.Length), " "),
                    _ => new string(Enumerable.Range(0, random.Next(1, 64)).Select(_ => (char)random.Next(32, 0x3000)).ToArray()),
                };
                return new Case(i, key, damage, text, Expect.Backup, null);
            }
            case Damage.LowerCase:
                return new Case(i, key, damage, cipher.ToLowerInvariant(), Expect.Load, json);
            case Damage.HugeGarbage:
            {
                // 1,048,576 valid hex digits make 65,536 whole DES blocks, so neither the hex nor
                // the length gives this value away. It has to fail on its padding or its content.
                var builder = new StringBuilder(1 << 20);
                for (var n = 0; n < 1 << 20; n++)
                {
                    builder.Append("0123456789ABCDEF"[random.Next(16)]);
                }
                return new Case(i, key, damage, builder.ToString(), Expect.Backup, null);
            }
            default:
            {
                // A record of a size no player types: it is still a record, and loads.
                var record = JsonNode.Parse(json)!.AsObject();
                if (key == Player)
                {
                    record["playerName"] = new string('名', 200_000);
                    // Still owning the selected weapon "0003", which a selection must be.
                    record["ownWeaponIDList"] = new JsonArray(Enumerable.Range(0, 20_000).Select(n => (JsonNode?)JsonValue.Create(n % 2 == 0 ? "0000" : "0003")).ToArray());
                }
                else
                {
                    // An unknown member is ignored, however large.
                    record["padding"] = new string(' ', 500_000);
                }
                var text = record.ToJsonString(AbstractMemory<PlayerMemory>.Json);
                // The player's record must come back in full, repeated weapon ids included; the
                // options must come back without the padding.
                return new Case(i, key, damage, DESEncrypt.Encrypt(text), Expect.Load, key == Player ? text : json);
            }
        }
    }

    /// <summary>
    /// Applies to the expected record the rule the loader keeps, that a selected id is in its owned
    /// list. If roleID "0005" survives but ownRoleIDList is lost, the list is the default ["0002"]
    /// and roleID becomes "0002". The list must not be empty.
    /// </summary>
    private static void OwnedSelection(JsonObject record, string selected, string owned)
    {
        var list = record[owned]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        if (!list.Contains(record[selected]!.GetValue<string>()))
        {
            record[selected] = list[0];
        }
    }

    /// <summary>Starts a run over an in-memory store holding the damaged value (and a sound value for the other record), loads, checks.</summary>
    private static string LoadOnce(Case c)
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(new HostSettings { ContentRoot = GameFixture.RepositoryContent, Seed = c.Index, UseSystemFonts = false });
        var messages = new List<(string Message, LogKind Kind)>();
        // Listening starts before the records are loaded, so that the errors counted below are
        // caught.
        host.Log.MessageLogged += (message, _, kind) => messages.Add((message, kind));
        GameRegistry.RegisterAll(host);
        var other = c.Key == Player ? Options : Player;
        var otherJson = other == Player ? PlayerJson : OptionsJson;
        host.Storage.Set(c.Key, c.Value);
        host.Storage.Set(other, DESEncrypt.Encrypt(otherJson));
        var what = $"case {c.Index} ({c.Damage} of {c.Key}, value of {c.Value.Length} characters)";

        // Both values must be in storage before this first use of the manager in the run, since
        // the records are read from there.
        var manager = MemoryManager.Instance;

        var player = manager.playerMemory;
        Assert.True(player.playerName != null && player.roleID != null && player.weaponID != null, what);
        Assert.True(player.ownRoleIDList != null && player.ownWeaponIDList != null, what);
        Assert.DoesNotContain(null, player.ownRoleIDList!);
        Assert.DoesNotContain(null, player.ownWeaponIDList!);
        var loaded = c.Key == Player ? player.ToJson() : manager.optionMemory.ToJson();
        var otherLoaded = c.Key == Player ? manager.optionMemory.ToJson() : player.ToJson();
        Assert.True(otherJson == otherLoaded, $"{what}: the sound record changed: {otherLoaded}");

        var backups = host.Storage.Keys.Where(k => k.StartsWith(c.Key + ".damaged-", StringComparison.Ordinal)).ToList();
        var errors = messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Message).ToList();
        Assert.DoesNotContain(host.Storage.Keys, k => k.StartsWith(other + ".damaged-", StringComparison.Ordinal));
        string outcome;
        // The presence of a backup picks the branch. Expect.Either passes in both, as each refuses
        // only the opposite expectation.
        if (backups.Count > 0)
        {
            Assert.True(c.Expect != Expect.Load, $"{what}: kept as damaged, yet it should load: {errors.FirstOrDefault()}");
            var backup = Assert.Single(backups);
            Assert.True(c.Value == host.Storage.Get(backup), $"{what}: the backup differs from the damaged value");
            Assert.Equal(c.Key == Player ? PlayerDefaults : OptionsDefaults, loaded);
            // The fresh record is stored at once, under the record's own key.
            Assert.Equal(loaded, DESEncrypt.Decrypt(host.Storage.Get(c.Key)!));
            // Exactly one error, naming the backup's key, tells a reader of the log where the old
            // value went.
            var error = Assert.Single(errors);
            Assert.Contains(backup, error);
            outcome = "kept aside, fresh record";
        }
        else
        {
            Assert.True(c.Expect != Expect.Backup, $"{what}: loaded as {Shorten(loaded)} though it is damaged");
            Assert.True(errors.Count == 0, $"{what}: {string.Join("; ", errors)}");
            // A damaged block inside a quoted text must not pass as a garbled name or id.
            Assert.True(!loaded.Contains('\uFFFD', StringComparison.Ordinal), $"{what}: loaded a garbled record {Shorten(loaded)}");
            if (c.LoadedJson != null)
            {
                Assert.True(c.LoadedJson == loaded, $"{what}: loaded {Shorten(loaded)}, expected {Shorten(c.LoadedJson)}");
            }
            outcome = "loaded";
        }
        host.Shutdown();
        Runtime.Detach(host);
        return outcome;
    }

    private static string Shorten(string text) => text.Length > 300 ? text[..300] + "…" : text;

    [Theory]
    [InlineData("truncated", true)]
    [InlineData("truncated", false)]
    [InlineData("not json", true)]
    [InlineData("not json", false)]
    [InlineData("wrong version", true)]
    [InlineData("wrong version", false)]
    [InlineData("repeated member", true)]
    [InlineData("repeated member", false)]
    public void A_damaged_save_file_starts_the_game_from_the_previous_save_or_afresh_with_the_file_kept(string damage, bool previousSave)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tetherarena-damaged-" + Guid.NewGuid().ToString("N"));
        // A run that ends with money 900 in the save and in the previous save.
        _fixture = new GameFixture(dataDirectory: dir);
        MemoryManager.Instance.playerMemory.Money = 900;
        _fixture.Dispose();
        var file = Path.Combine(dir, KeyValueStore.FileName);
        var whole = File.ReadAllText(file);
        // The replacements depend on the store writing "version": 1 with just this spacing.
        // Without a match the file would stay whole, and the error count checked below would be
        // wrong.
        File.WriteAllText(file, damage switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "not json" => "PlayerMemory=ABCDEF",
            "repeated member" => whole.Replace("\"version\": 1", "\"version\": 1, \"version\": 1", StringComparison.Ordinal),
            _ => whole.Replace("\"version\": 1", "\"version\": 7", StringComparison.Ordinal),
        });
        if (!previousSave)
        {
            // With the previous saves gone there is nothing to fall back on, so money must be the
            // first-run 500 and not 900.
            foreach (var backup in Directory.GetFiles(dir, KeyValueStore.FileName + KeyValueStore.BackupSuffix + "*"))
            {
                File.Delete(backup);
            }
        }

        _fixture = new GameFixture(dataDirectory: dir);
        var manager = MemoryManager.Instance;

        Assert.Equal(previousSave ? 900 : 500, manager.playerMemory.Money);
        // Logged while the host was made, before anyone listened: the log keeps the count and the text.
        Assert.Equal(1, _fixture.Host.Log.ErrorCount);
        var error = _fixture.Host.Log.LastError!;
        Assert.Contains("could not be read", error);
        Assert.Contains(previousSave ? "were read from" : "starts empty", error);
        Assert.Single(Directory.GetFiles(dir, KeyValueStore.FileName + KeyValueStore.UnreadableSuffix + "*"));
        // And the player is told on screen.
        Assert.Equal(new[] { previousSave ? MemoryTexts.Restored : MemoryTexts.Reset }, manager.Notice!.Showing);
        // The next save writes a whole file again.
        manager.playerMemory.Money = 1000;
        // Setting Money stores the record at once, so the file can be read with no save call or
        // shutdown in between.
        Assert.Contains("PlayerMemory", File.ReadAllText(file));
        _fixture.Dispose();
        // Cleared so that Dispose does not dispose the fixture a second time.
        _fixture = null;
        Directory.Delete(dir, recursive: true);
    }
}
