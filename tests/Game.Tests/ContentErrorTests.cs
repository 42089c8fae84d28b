using Game.Data;

namespace TetherArena.Game.Tests;

/// <summary>Tables and sprite lookup over content folders made by the test.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private readonly TempContent _content = new();
    private GameFixture? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _content.Dispose();
    }

    private void Start() => _game = new GameFixture(_content.Root);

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
        var e = Assert.Throws<InvalidDataException>(() => MonsterDataStorage.Instance);
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_that_failed_keeps_what_it_read_and_is_not_loaded_again()
    {
        _content.Text("Config/BotName", "[{\"id\":\"1\",\"chineseName\":\"甲\"},{\"id\":\"1\"}]");
        Start();
        Assert.Throws<InvalidDataException>(() => BotNameDataStorage.Instance);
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
        Assert.Equal("2", FightingLevelDataStorage.Instance.MaxLevel);
        Assert.Empty(RoleDataStorage.Instance.GetDataList());
    }

    [Fact]
    public void Sprites_are_found_by_name_without_the_ending_and_missing_ones_are_logged()
    {
        _content.Png("Textures/Sprites/Role", "Role0002.png")
            .Png("Textures/Sprites/Weapon", "Weapon0000.png")
            .Png("Textures/Sprites/UI", "ThrowWeapon.png");
        Start();
        var tool = ResourceTool.Instance;
        Assert.Equal("Role0002.png", tool.LoadRoleSprite("Role0002")!.Name);
        Assert.Equal("Weapon0000.png", tool.LoadWeaponSprite("Weapon0000")!.Name);
        Assert.Equal("ThrowWeapon.png", tool.LoadSprite("Textures/Sprites/UI", "ThrowWeapon")!.Name);
        Assert.Empty(_game!.Errors);

        Assert.Null(tool.LoadRoleSprite("Role0002.png"));
        Assert.Null(tool.LoadWeaponSprite("Nope"));
        Assert.Null(tool.LoadMonsterSprite("Monster0000"));
        Assert.Null(tool.LoadSprite("Textures/Sprites/UI", "Missing"));
        Assert.Equal(new[] { "角色Role0002.png不存在", "武器Nope不存在", "怪物Monster0000不存在", "精灵Missing不存在" }, _game.Errors);
    }
}
