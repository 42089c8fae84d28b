/*
 * Checks where the game's settings come from and which source wins: built-in defaults, then the
 * content's Settings file, then overrides from the command line. Most of the state is static, so
 * each test either runs inside a GameFixture, which resets it, or resets it by hand. The parsing
 * tests need no host, as they work on text alone.
 */
using Game.Data;
using Game.Framework;
using Game.Memory;

namespace TetherArena.Game.Tests;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempContent _content = new();
    private GameFixture? _game;

    /// <summary>
    /// The game goes first because its host was given the temporary content folder; it is null in
    /// tests that start none.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void The_shipped_settings_are_the_defaults()
    {
        _game = new GameFixture();
        var settings = GameSettings.Current;
        Assert.Equal("QuietRiverStones", settings.PassPhrase);
        Assert.False(settings.IsTest);
        Assert.Equal(LanguageType.SIMPLIFIED_CHINESE, settings.DefaultLanguage);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_settings_file_reaches_the_memory_manager_and_the_command_line_overrides_it()
    {
        _content.Text("Settings", "{\"isTest\":true,\"defaultLanguage\":1,\"passPhrase\":\"Another\"}");
        // The fixture calls this after attaching the host and before registering the game, so the
        // override is in place when the managers read the settings. Only isTest is overridden; the
        // language and the pass phrase still come from the file.
        _game = new GameFixture(_content.Root, s => GameSettings.ApplyOverrides(isTest: false));
        var manager = MemoryManager.Instance;
        Assert.False(manager.isTest);
        Assert.Equal(LanguageType.ENGLISH, manager.defaultLanguage);
        Assert.Equal("Another", DESEncrypt.passPhrase);
        // Decrypting with the file's phrase shows that the options were saved under it, and
        // language 1 is the file's English.
        Assert.Equal("{\"language\":1,\"realAllVolume\":1,\"realBGMVolume\":1,\"realEffectSoundVolume\":1,\"realOtherVolume\":1}",
            DESEncrypt.Decrypt(_game.Host.Storage.Get("OptionMemory")!, "Another"));
    }

    [Fact]
    public void Overrides_given_before_the_host_is_attached_still_apply()
    {
        // No host exists yet, so the override has to be remembered on its own and laid over the
        // file's values at the attach: isTest then comes from the file, the language from here.
        GameSettings.ApplyOverrides(defaultLanguage: LanguageType.ENGLISH);
        Assert.Equal(LanguageType.ENGLISH, GameSettings.Current.DefaultLanguage);
        _content.Text("Settings", "{\"isTest\":true}");
        var host = new TetherArena.Engine.Hosting.HeadlessHost(new TetherArena.Engine.HostSettings { ContentRoot = _content.Root });
        Runtime.Attach(host);
        try
        {
            Assert.True(GameSettings.Current.IsTest);
            Assert.Equal(LanguageType.ENGLISH, GameSettings.Current.DefaultLanguage);
        }
        finally
        {
            // No fixture cleans up in this test; without the reset the English override would leak
            // into later ones.
            Runtime.Detach(host);
            host.Dispose();
            GameStatics.ResetForTests();
        }
    }

    [Theory]
    [InlineData("{\"isTest\":\"yes\"}", "\"isTest\"")]
    [InlineData("{\"defaultLanguage\":7}", "\"defaultLanguage\"")]
    [InlineData("{\"passPhrase\":12}", "\"passPhrase\"")]
    [InlineData("[]", "not an object")]
    [InlineData("{", "not valid JSON")]
    public void A_bad_setting_is_reported_and_keeps_its_default(string json, string named)
    {
        var problems = new List<string>();
        var settings = GameSettings.Parse(json, problems.Add);
        // Each bad text gives exactly one problem, which names the setting or says what is wrong
        // with the whole text. Parsing does not throw, even for "{".
        Assert.Contains(named, Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal("QuietRiverStones", settings.PassPhrase);
        Assert.False(settings.IsTest);
        Assert.Equal(LanguageType.SIMPLIFIED_CHINESE, settings.DefaultLanguage);
    }

    [Theory]
    [InlineData("zh", LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData("EN", LanguageType.ENGLISH)]
    [InlineData("fr", null)]
    public void Languages_on_the_command_line(string text, LanguageType? expected)
    {
        // Case is ignored, and an unknown language gives null, not the default, so the caller can
        // tell it was not understood.
        Assert.Equal(expected, GameSettings.ParseLanguage(text));
    }
}
