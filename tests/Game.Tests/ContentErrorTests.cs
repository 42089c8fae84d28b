/*
 * Runs the data tables, the sprite lookup and ContentCheck over a temporary content folder that
 * each test fills. The order matters throughout: a test writes or copies its files, damages them
 * if it needs to, and then calls Start to open a game on the folder. Single-table tests write a
 * few rows by hand, while the ContentCheck tests copy the repository's content first. Faults show
 * up in three ways: an exception on a table's first use, a list of problems from ContentCheck, or
 * logged errors for missing sprites.
 */
using System.Text.Json.Nodes;
using Game.Data;

namespace TetherArena.Game.Tests;

/// <summary>Tables and sprite lookup over content folders made by the test.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private readonly TempContent _content = new();
    /// <summary>
    /// Stays null until Start, so that a test can prepare the folder first; Dispose copes with a
    /// test that fails before then.
    /// </summary>
    private GameFixture? _game;

    public void Dispose()
    {
        // The game goes before the folder it was started on.
        _game?.Dispose();
        _content.Dispose();
    }

    private void Start() => _game = new GameFixture(_content.Root);

    /// <summary>
    /// A null text means the file is never written. The other rows each break one rule: valid JSON,
    /// an array at the top, unique ids, the right type for a member (2.5 is refused for the whole
    /// number maxHP), and an id on every row.
    /// </summary>
    [Theory]
    [InlineData(null, "Config/Monster: the file does not exist.")]
    [InlineData("{ not json", "Config/Monster: the text is not valid JSON")]
    [InlineData("{\"id\":\"0000\"}", "Config/Monster: the top level is not an array.")]
    [InlineData("[{\"id\":\"a\"},{\"id\":\"a\"}]", "Config/Monster: element 1 repeats the id \"a\".")]
    [InlineData("[{\"id\":\"a\",\"maxHP\":\"many\"}]", "Config/Monster: element 0 (id \"a\"): member \"maxHP\" has the wrong type.")]
    [InlineData("[{\"id\":\"a\",\"maxHP\":2.5}]", "Config/Monster: element 0 (id \"a\"): member \"maxHP\" has the wrong type.")]
    [InlineData("[{\"name\":\"no id\"}]", "Config/Monster: element 0 has no text member \"id\".")]
    public void A_broken_table_file_is_reported_with_its_name_and_fault(string? text, string message)
    {
        if (text != null)
        {
            _content.Text("Config/Monster", text);
        }
        Start();
        // Reading Instance loads the table, so the fault comes out here and not in Start.
        var e = Assert.Throws<InvalidDataException>(() => MonsterDataStorage.Instance);
        // Only the beginning is compared, because the message for bad JSON goes on with further
        // detail.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>The game's own content in the test's folder (tables, settings, pictures and their numbers).</summary>
    private void CopyGameContent()
    {
        // Copies into the temporary folder, so the tests can damage files without touching the
        // repository.
        foreach (var file in Directory.GetFiles(GameFixture.RepositoryContent, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameFixture.RepositoryContent, file);
            // Other content is left out of the copy. If ContentCheck comes to read another folder,
            // that folder must be added here, or the test of the game's own content will fail.
            if (relative.StartsWith("Config", StringComparison.Ordinal) || relative.StartsWith("Textures", StringComparison.Ordinal)
                || relative.StartsWith("Scenes", StringComparison.Ordinal) || relative == "Settings.json")
            {
                var target = Path.Combine(_content.Root, relative);
                // File.Copy does not make missing folders, so the target's folder is made first.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }

    /// <summary>Changes one table file's rows as JSON.</summary>
    private void EditTable(string table, Action<JsonArray> edit)
    {
        var file = Path.Combine(_content.Root, "Config", table + ".json");
        var rows = JsonNode.Parse(File.ReadAllText(file))!.AsArray();
        // The edit changes the array in place, and the same array is then written back over the
        // file.
        edit(rows);
        File.WriteAllText(file, rows.ToJsonString());
    }

    /// <summary>
    /// Replaces the whole file. The folder must already exist, so this comes after CopyGameContent.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_content.Root, relative), text);

    // A copy that stopped half way: the header and the first bytes stay.
    private void CutShort(string relative, int length)
    {
        // The file must already exist and be longer than the given length, since SetLength would
        // pad a shorter one instead of cutting it.
        using var file = new FileStream(Path.Combine(_content.Root, relative), FileMode.Open);
        file.SetLength(length);
    }

    /// <summary>
    /// Each row pairs a kind of damage with a piece of the message it must cause. The first text is
    /// also the case label in the test's switch, so a new row needs a matching case there.
    /// </summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { "truncated fighter table", "Config/Role: the text is not valid JSON" },
        { "truncated sprite settings", "Textures/Sprites/Role/sprites.json: the settings are not valid" },
        { "sprite settings repeat a member", "Textures/Sprites/Weapon/sprites.json: the settings are not valid (Duplicate property" },
        { "truncated shapes", "Textures/Sprites/Role/bodies: the text is not valid JSON" },
        { "shape entry of the wrong kind", "Textures/Sprites/Weapon/bodies: entry \"default\":" },
        { "picture of 12000 pixels", "Textures/Sprites/Monster/Huge.png: the picture is 12000×12000 pixels; it must be 1 to 4096 pixels on a side." },
        { "picture that is no PNG", "Monster/NotAPicture.png' is not a PNG file." },
        { "picture cut short", "Textures/Sprites/Role/Role0002.png: the picture is damaged (its IDAT chunk runs past the end of the file)." },
        { "level ladder with a gap", "Config/FightingLevel: element 4 has the id \"6\"; the ladder must run \"1\", \"2\", \"3\"... without gaps, so it must be \"5\"." },
        { "level of size 0", "Config/FightingLevel: level \"3\": \"volume\" is 0; it must be a number above 0." },
        { "empty level ladder", "Config/FightingLevel: the level ladder has no levels." },
        { "monster below 1 hit point", "Config/Monster: monster \"0000\": \"maxHP\" is 0; it must be at least 1." },
        { "monster of size 0", "Config/Monster: monster \"0001\": \"minVolume\" is 0; it must be a number above 0." },
        { "no bot names for the bots", "Config/BotName: the table has no bot names, and a match has 10 bots." },
        { "bot name without English", "Config/BotName: bot name \"01\" needs both \"chineseName\" and \"englishName\"." },
        { "text without English", "Config/Language: text \"101\" needs both \"chinese\" and \"english\"; \"english\" is missing or empty." },
        { "text the code shows is missing", "Config/Language: there is no \"19\", a text the game shows." },
        { "text a label shows is missing", "Config/Language: there is no \"100\", a text the game shows." },
        { "text of the save notice is missing", "Config/Language: there is no \"24\", a text the game shows." },
        { "first fighter missing", "Config/Role: there is no \"0002\", the fighter every player starts with." },
        { "weapon of density 0", "Config/Weapon: weapon \"0000\": \"density\" is 0; it must be a number above 0." },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_is_checked_before_play_and_each_fault_is_named_with_its_file(string kind, string message)
    {
        // The damage is done to a complete and valid copy, so the expected problem comes from that
        // one change.
        CopyGameContent();
        switch (kind)
        {
            // Forty characters end inside the table, which leaves JSON that is never closed.
            case "truncated fighter table": Write("Config/Role.json", File.ReadAllText(Path.Combine(_content.Root, "Config", "Role.json"))[..40]); break;
            case "truncated sprite settings": Write("Textures/Sprites/Role/sprites.json", "{\"Role0002.png\": {\"ppu\": 8"); break;
            case "sprite settings repeat a member": Write("Textures/Sprites/Weapon/sprites.json", "{\"Weapon0000.png\": {\"ppu\": 8, \"ppu\": 9}}"); break;
            case "truncated shapes": Write("Textures/Sprites/Role/bodies.json", "{\"default\": {\"pieces\": [[[1, 0],"); break;
            case "shape entry of the wrong kind": Write("Textures/Sprites/Weapon/bodies.json", "{\"default\": {\"anchor\": \"top\"}}"); break;
            case "picture of 12000 pixels": _content.Png("Textures/Sprites/Monster", "Huge.png", 12000, 12000); break;
            case "picture cut short": CutShort("Textures/Sprites/Role/Role0002.png", 1000); break;
            case "picture that is no PNG": Write("Textures/Sprites/Monster/NotAPicture.png", "GIF89a and more"); break;
            // Index 4 is level "5". With it gone, level "6" moves up to element 4, which is the
            // place the message names.
            case "level ladder with a gap": EditTable("FightingLevel", rows => rows.RemoveAt(4)); break;
            // Index 2 is level "3", counting from 0 while the ids count from 1.
            case "level of size 0": EditTable("FightingLevel", rows => rows[2]!["volume"] = 0); break;
            case "empty level ladder": EditTable("FightingLevel", rows => rows.Clear()); break;
            case "monster below 1 hit point": EditTable("Monster", rows => rows[0]!["maxHP"] = 0); break;
            case "monster of size 0": EditTable("Monster", rows => rows[1]!["minVolume"] = 0); break;
            case "no bot names for the bots": EditTable("BotName", rows => rows.Clear()); break;
            case "bot name without English": EditTable("BotName", rows => rows[0]!.AsObject().Remove("englishName")); break;
            // Here the member stays but is empty, while the bot name case above removes it; both
            // must be reported as lacking a text.
            case "text without English": EditTable("Language", rows => rows.First(r => (string)r!["id"]! == "101")!["english"] = ""); break;
            // First throws if the id is not in the table, so the case cannot pass by removing
            // nothing.
            case "text a label shows is missing": EditTable("Language", rows => rows.Remove(rows.First(r => (string)r!["id"]! == "100"))); break;
            case "text of the save notice is missing": EditTable("Language", rows => rows.Remove(rows.First(r => (string)r!["id"]! == "24"))); break;
            case "text the code shows is missing": EditTable("Language", rows => rows.Remove(rows.First(r => (string)r!["id"]! == "19"))); break;
            case "first fighter missing": EditTable("Role", rows => rows.Remove(rows.First(r => (string)r!["id"]! == "0002"))); break;
            case "weapon of density 0": EditTable("Weapon", rows => rows[0]!["density"] = 0); break;
            // Catches a row of BrokenContent that has no case here, which would otherwise test
            // undamaged content.
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        Start();

        var problems = global::Game.ContentCheck.Run(_game!.Host);

        // One fault may lead to several problems, so it is enough that one of them contains the
        // message. On failure the whole list is printed.
        Assert.True(problems.Any(p => p.Contains(message, StringComparison.Ordinal)), $"expected \"{message}\" among: {string.Join(" | ", problems)}");
        // The check itself throws nothing and logs nothing: what it finds is its answer.
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_games_own_content_passes_the_check()
    {
        CopyGameContent();
        Start();
        Assert.Empty(global::Game.ContentCheck.Run(_game!.Host));
        // Checking reads no saved record and writes none: broken content must leave the save alone.
        Assert.Empty(_game.Host.Storage.Keys);
    }

    [Fact]
    public void The_check_asks_for_every_text_of_the_shipped_table()
    {
        // A text added to the table (and shown by a new screen) must be added to the check's list too.
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(GameFixture.RepositoryContent, "Config", "Language.json")))!.AsArray()
            .Select(r => (string)r!["id"]!).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so order does not matter, but an id missing from
        // either side or listed twice fails.
        Assert.Equal(shipped, global::Game.ContentCheck.GameTextIds.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_table_that_failed_keeps_what_it_read_and_is_not_loaded_again()
    {
        _content.Text("Config/BotName", "[{\"id\":\"1\",\"chineseName\":\"甲\"},{\"id\":\"1\"}]");
        Start();
        // The second row repeats the id "1", so the first use throws after the first row has been
        // read.
        Assert.Throws<InvalidDataException>(() => BotNameDataStorage.Instance);
        // The second use does not throw again; it returns the table with the one row read before
        // the fault.
        var table = BotNameDataStorage.Instance;
        Assert.Single(table.GetDataList());
        Assert.Equal("甲", table.GetBotName());
    }

    [Fact]
    public void MaxLevel_is_the_last_record_even_below_an_earlier_one()
    {
        _content.Text("Config/FightingLevel", "[{\"id\":\"1\",\"exp\":2,\"volume\":0.6},{\"id\":\"9\",\"exp\":3,\"volume\":1},{\"id\":\"2\",\"exp\":3,\"volume\":0.8}]");
        _content.Text("Config/Role", "[]");
        Start();
        // The ids run "1", "9", "2", and the answer is "2": the place in the file decides, not the
        // highest number.
        Assert.Equal("2", FightingLevelDataStorage.Instance.MaxLevel);
        // An empty array is a valid table at this level: it loads without an exception and has no
        // rows.
        Assert.Empty(RoleDataStorage.Instance.GetDataList());
    }

    [Fact]
    public void Sprites_are_found_by_name_without_the_ending_and_missing_ones_are_logged()
    {
        // Png returns the content folder object, so the calls can be chained.
        _content.Png("Textures/Sprites/Role", "Role0002.png")
            .Png("Textures/Sprites/Weapon", "Weapon0000.png")
            .Png("Textures/Sprites/UI", "ThrowWeapon.png");
        Start();
        var tool = ResourceTool.Instance;
        // The lookup takes the name without ".png", but the sprite's own Name keeps the ending.
        Assert.Equal("Role0002.png", tool.LoadRoleSprite("Role0002")!.Name);
        Assert.Equal("Weapon0000.png", tool.LoadWeaponSprite("Weapon0000")!.Name);
        Assert.Equal("ThrowWeapon.png", tool.LoadSprite("Textures/Sprites/UI", "ThrowWeapon")!.Name);
        // Nothing may be logged for sprites that are found, so the list checked at the end holds
        // just the four misses.
        Assert.Empty(_game!.Errors);

        // With the ending included the name matches nothing, although the file is there.
        Assert.Null(tool.LoadRoleSprite("Role0002.png"));
        Assert.Null(tool.LoadWeaponSprite("Nope"));
        Assert.Null(tool.LoadMonsterSprite("Monster0000"));
        Assert.Null(tool.LoadSprite("Textures/Sprites/UI", "Missing"));
        // Each miss logs one error in the order of the calls, and the wording tells fighter,
        // weapon, monster and general sprites apart.
        Assert.Equal(new[] { "角色Role0002.png不存在", "武器Nope不存在", "怪物Monster0000不存在", "精灵Missing不存在" }, _game.Errors);
    }
}
