/*
 * Copies the real tables into a temporary content folder, breaks one thing there, and starts the
 * game on it. In most cases a probe component runs the failing call in its update, so the test
 * sees whether the callback was cut short and whether later frames still come. The other cases
 * fail while the first scene is built, or read a failed table directly. The content must be broken
 * before the fixture is created, because the game reads it from then on.
 */
using System.Numerics;
using Game.Audio;
using Game.Data;
using Game.Framework;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace TetherArena.Game.Tests;

/// <summary>
/// Broken content of every kind, met by the game inside a component's callback: the message
/// names the file or path and the fault; a failing call abandons only its callback and the
/// frame loop goes on; a missing picture, sound or template yields nothing and the caller goes
/// on; a content error while the game starts shows as a message in place of the first scene.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    private readonly TempContent _content = new();
    /// <summary>
    /// Stays null until a test has broken its content and starts the game on it.
    /// </summary>
    private GameFixture? _game;

    public BadContentTests()
    {
        // The game's own tables and settings; each case then breaks one thing.
        foreach (var file in Directory.GetFiles(Path.Combine(GameFixture.RepositoryContent, "Config")))
        {
            File.Copy(file, Path.Combine(_content.Root, "Config", Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(GameFixture.RepositoryContent, "Settings.json"), Path.Combine(_content.Root, "Settings.json"));
        // Created empty, so that the missing fighter sprite is a file lacking in an existing
        // folder, while the missing sprite folder is a case of its own.
        Directory.CreateDirectory(Path.Combine(_content.Root, "Textures", "Sprites", "Role"));
    }

    public void Dispose()
    {
        // The game goes first, since it still works on the folder that is deleted after it. It is
        // null if the test failed before starting it.
        _game?.Dispose();
        _content.Dispose();
    }

    /// <summary>Runs <see cref="Act"/> once, in its first update, and counts its updates.</summary>
    private sealed class Probe : Component
    {
        public Action? Act;
        public bool Finished;
        public int Updates;

        protected override void OnUpdate()
        {
            // Counted before the call, so an update that throws is counted as well.
            Updates++;
            if (Act is { } act)
            {
                // Cleared before the call: if the call throws, the next update must not run it
                // again and log the error twice.
                Act = null;
                act();
                // Reached only when the call returns, which is how the test tells an abandoned
                // callback from a completed one.
                Finished = true;
            }
        }
    }

    /// <summary>
    /// Each name must have an arm in `Case`; a name without one throws there.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "role table missing", "weapon table not JSON", "monster table not an array", "weapon row repeats a member", "bot names repeat an id",
        "level table member of the wrong type", "text table missing", "settings not JSON", "view template missing",
        "fighter sprite missing", "sprite folder missing", "sound clip missing", "music folder missing", "scene unknown",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Broken_content_is_reported_by_path_and_fault_and_the_game_goes_on(string kind)
    {
        var (breakIt, act, message, abandons) = Case(kind);
        breakIt();
        _game = new GameFixture(_content.Root);
        var host = _game.Host;
        host.Scenes.Register("Arena", scene => scene.CreateObject("Ticker").AddComponent<Probe>());
        host.Start("Arena");
        // The probe's first update has nothing to do and gets the game past its start, so the
        // coming failure is not taken for a startup problem.
        host.Step();
        var probe = host.FindObjectOfType<Probe>()!;
        probe.Act = () => act(host);

        host.Step();

        // A copy taken right after the failure; its count is compared later to show that further
        // frames log nothing new.
        var errors = _game.Errors.ToList();
        Assert.True(errors.Any(e => e.Contains(message, StringComparison.Ordinal)), $"expected \"{message}\" among: {string.Join(" | ", errors)}");
        // A throwing call abandons its callback (the rest of it does not run); a missing
        // picture, sound or template gives nothing and the caller carries on.
        Assert.Equal(!abandons, probe.Finished);
        host.Step(3);
        // One update before the call, one with it and three after: 1 + 1 + 3 = 5. An update lost
        // after the failure would give fewer.
        Assert.Equal(5, probe.Updates);
        Assert.Equal("Arena", host.Scenes.Active.Name);
        Assert.Equal(errors.Count, _game.Errors.Count());
        Assert.Null(host.StartupProblem);
    }

    /// <summary>
    /// Gives what to break, the call that meets it, a part of the expected message, and whether
    /// that call throws. Tables that cannot be read and unknown scenes throw; missing pictures,
    /// sounds and templates, like bad settings, are only logged. Some messages stop early because
    /// the rest is the JSON parser's own wording. An assertion inside a call that should not throw
    /// also fails within the callback, so it shows up as a probe that did not finish.
    /// </summary>
    private (Action Break, Action<GameHost> Act, string Message, bool Abandons) Case(string kind)
    {
        var config = Path.Combine(_content.Root, "Config");
        void Write(string file, string text) => File.WriteAllText(Path.Combine(config, file + ".json"), text);
        void Delete(string file) => File.Delete(Path.Combine(config, file + ".json"));
        return kind switch
        {
            "role table missing" => (() => Delete("Role"), _ => RoleDataStorage.Instance.GetDataList(), "Config/Role: the file does not exist.", true),
            "weapon table not JSON" => (() => Write("Weapon", "[{\"id\":\"0000\","), _ => WeaponDataStorage.Instance.GetDataByID("0000"), "Config/Weapon: the text is not valid JSON", true),
            "monster table not an array" => (() => Write("Monster", "{\"id\":\"0000\"}"), _ => MonsterDataStorage.Instance.GetDataList(), "Config/Monster: the top level is not an array.", true),
            "weapon row repeats a member" => (() => Write("Weapon", "[{\"id\":\"0000\",\"density\":1,\"density\":2}]"), _ => WeaponDataStorage.Instance.GetDataList(),
                "Config/Weapon: the text is not valid JSON (Duplicate property 'density'", true),
            "bot names repeat an id" => (() => Write("BotName", "[{\"id\":\"1\",\"chineseName\":\"甲\",\"englishName\":\"A\"},{\"id\":\"1\",\"chineseName\":\"乙\",\"englishName\":\"B\"}]"),
                _ => BotNameDataStorage.Instance.InitNameList(), "Config/BotName: element 1 repeats the id \"1\".", true),
            "level table member of the wrong type" => (() => Write("FightingLevel", "[{\"id\":\"1\",\"exp\":\"ten\",\"volume\":1}]"),
                _ => Assert.NotNull(FightingLevelDataStorage.Instance.MaxLevel), "Config/FightingLevel: element 0 (id \"1\"): member \"exp\" has the wrong type.", true),
            "text table missing" => (() => Delete("Language"), _ => LanguageDataStorage.Instance.GetText("11"), "Config/Language: the file does not exist.", true),
            "settings not JSON" => (() => File.WriteAllText(Path.Combine(_content.Root, "Settings.json"), "passPhrase=x"),
                _ => Assert.Equal("QuietRiverStones", GameSettings.Load().PassPhrase), "Settings: not valid JSON", false),
            "view template missing" => (() => { }, _ => Assert.Null(ViewManager.Instance.GetView("NoSuchView")), "ui prefab lose: Prefabs/UI/NoSuchView", false),
            "fighter sprite missing" => (() => { }, _ => Assert.Null(ResourceTool.Instance.LoadRoleSprite("Role9999")), "角色Role9999不存在", false),
            "sprite folder missing" => (() => { }, _ => Assert.Null(ResourceTool.Instance.LoadSprite("Textures/Sprites/Nowhere", "ThrowWeapon")), "精灵ThrowWeapon不存在", false),
            "sound clip missing" => (() => { }, _ => AudioManager.Instance.PlayEffectSound("NoSuchClip", Vector3.Zero), "Audio:NoSuchClip 未找到", false),
            "music folder missing" => (() => { }, _ => AudioManager.Instance.PlayBGM(string.Empty), "Audio:Audio/LoginAndSelect 未找到", false),
            "scene unknown" => (() => { }, host => host.Scenes.Load("Nowhere"), "Scene 'Nowhere' is not registered.", true),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Fact]
    public void A_table_that_failed_is_not_read_again_and_its_later_users_get_what_it_held()
    {
        File.Delete(Path.Combine(_content.Root, "Config", "Role.json"));
        _game = new GameFixture(_content.Root);
        // The first access loads the table and throws. The second returns the same storage without
        // rows, so a list is empty and a lookup by id fails with its own message, not with the
        // file error again.
        Assert.Throws<InvalidDataException>(() => RoleDataStorage.Instance);
        Assert.Empty(RoleDataStorage.Instance.GetDataList());
        var e = Assert.Throws<KeyNotFoundException>(() => RoleDataStorage.Instance.GetDataByID("0002"));
        Assert.Equal("Can't find Game.Data.RoleData:0002", e.Message);
    }

    /// <summary>A first scene whose creation reads the text table, as the title's labels do.</summary>
    private sealed class TitleLabel : Component
    {
        /// <summary>
        /// Runs while the scene is being created, so the failure falls into the start of the game
        /// and not into a later frame.
        /// </summary>
        protected override void OnCreate() => LanguageDataStorage.Instance.GetText("11");
    }

    [Fact]
    public void A_content_error_while_the_game_starts_is_shown_in_place_of_the_first_scene()
    {
        // The text breaks off inside the first row, so the parser fails before any text is
        // available.
        File.WriteAllText(Path.Combine(_content.Root, "Config", "Language.json"), "[{\"id\":\"11\",\"chinese\":\"名字\"");
        _game = new GameFixture(_content.Root);
        var host = _game.Host;
        host.Scenes.Register("Title", scene => scene.CreateObject("Label").AddComponent<TitleLabel>());

        host.Start("Title");
        host.Step();

        Assert.NotNull(host.StartupProblem);
        Assert.Contains("Config/Language: the text is not valid JSON", host.StartupProblem);
        // The message also names the content folder, so a player can tell which installation is
        // meant.
        Assert.Contains(_content.Root, host.StartupProblem);
        // The frame shows the message (and nothing of the scene) over a plain background.
        var shown = string.Concat(Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Text));
        Assert.Contains("The game cannot start", shown);
        Assert.Contains("Config/Language:", shown);
        Assert.NotEqual(new Color(0.08f, 0.09f, 0.12f), host.DrawList.Background);

        // Later frames go on, and the message stays until the game clears it.
        host.Step(5);
        // The problem does not expire with the frames; only setting it to null, as below, takes
        // the message off the screen.
        Assert.Contains("Config/Language", host.StartupProblem);
        host.StartupProblem = null;
        host.Step();
        Assert.DoesNotContain(Enumerable.Range(0, host.DrawList.Count), i => host.DrawList[i].Text?.Contains("cannot start") == true);
    }

    [Fact]
    public void A_first_scene_that_fails_to_build_and_a_tiny_screen_still_give_a_readable_message()
    {
        // The content is intact here; the scene's own builder throws, which must be caught in the
        // same way as a bad table.
        _game = new GameFixture(_content.Root);
        var host = _game.Host;
        host.Scenes.Register("Title", _ => throw new InvalidDataException("Prefabs/UI/LoginView: the template is missing."));
        // The first frame with the message is laid out for a single pixel and must not fail. After
        // the screen grows to 320 by 200, the next step must draw something.
        host.Input.SetScreenSize(1, 1);

        host.Start("Title");
        host.Step();

        Assert.Contains("Prefabs/UI/LoginView: the template is missing.", host.StartupProblem);
        host.Input.SetScreenSize(320, 200);
        host.Step();
        Assert.True(host.DrawList.Count > 0);
    }

    [Fact]
    public void A_content_error_after_the_start_is_logged_but_does_not_stop_the_game()
    {
        File.Delete(Path.Combine(_content.Root, "Config", "Monster.json"));
        _game = new GameFixture(_content.Root);
        var host = _game.Host;
        host.Scenes.Register("Title", scene => scene.CreateObject("Ticker").AddComponent<Probe>());
        host.Start("Title");
        // This step completes the start before the probe is given its call, so the missing table
        // is met in a running game. The table was deleted beforehand but goes unnoticed until it
        // is first used.
        host.Step();
        host.FindObjectOfType<Probe>()!.Act = () => MonsterDataStorage.Instance.GetDataList();
        host.Step();
        Assert.Contains(_game.Errors, e => e.Contains("Config/Monster: the file does not exist.", StringComparison.Ordinal));
        Assert.Null(host.StartupProblem);
    }
}
