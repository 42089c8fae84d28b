/*
 * These tests drive the host frame by frame through the title, the loading scene and the scene
 * loaded after it, and read the bar, the active scene, the recorded sounds and the logged
 * messages. StartTitle must run first in a test, since it brings up the title from which
 * Loading.Instance is then used. A load passes through the loading scene, and the target becomes
 * active once the bar is full. The remaining tests start the title alone and check logging and the
 * language of its texts.
 */
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.Views;
using Game.Views.Scenes;
using TetherArena.Engine.Audio;

namespace TetherArena.Game.Tests.Views;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the theory on logging swaps in a fixture with another setting; Dispose
    /// releases whichever fixture is held at the end.
    /// </summary>
    private GameFixture _game = new(configure: s => s.IsTest = true);

    public void Dispose() => _game.Dispose();

    private void StartTitle()
    {
        _game.Host.Start(TitleScene.Name);
        _game.Host.Step();
    }

    [Fact]
    public void A_load_ready_at_once_fills_the_bar_in_18_steps_of_005_then_5_of_002_and_switches_on_the_23rd_frame()
    {
        var host = _game.Host;
        host.Scenes.Register("Target", s => s.CreateObject("Arrived"));
        StartTitle();
        Loading.Instance.LoadScene("Target");
        host.Step();
        Assert.Equal(Loading.LoadingSceneName, host.Scenes.Active.Name);
        // The bar is fetched while the loading scene is active and kept, so its final value can
        // still be read after the switch.
        var bar = host.FindObjectOfType<LoadingView>()!._bar;

        var fills = new List<float>();
        // Eighteen steps reach 0.9 and four more reach 0.98, which makes 22 frames still in the
        // loading scene; the fifth small step gives 1 on frame 23.
        for (var frame = 1; frame <= 22; frame++)
        {
            host.Step();
            Assert.Equal(Loading.LoadingSceneName, host.Scenes.Active.Name);
            fills.Add(bar.FillAmount);
        }
        var expected = Enumerable.Range(1, 18).Select(i => i * 0.05f).Concat(Enumerable.Range(1, 4).Select(i => 0.9f + i * 0.02f));
        // The comparison allows a small difference because a running float sum need not equal the
        // product i * 0.05f exactly.
        Assert.Equal(expected, fills, (a, b) => MathF.Abs(a - b) < 1e-4f);

        host.Step();
        Assert.Equal("Target", host.Scenes.Active.Name);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_title_start_button_goes_through_the_loading_scene_to_the_lobby_with_the_scene_change_sound()
    {
        var host = _game.Host;
        StartTitle();
        var device = host.Module<AudioModule>().Recording!;
        Assert.Contains(device.Plays, p => p.Clip.Name.Length > 0 && p.Loop);
        ViewTestScene.Click(host, TitleScene.FindStartButton(host)!);

        Assert.Equal("SelectRole", Loading.Instance.loadSceneName);
        Assert.Equal(Loading.LoadingSceneName, host.Scenes.Active.Name);
        Assert.Contains(device.Plays, p => p.Clip.Name == "SwitchScene");
        // The scene change sound stands in place of the usual click, so a button wired to play
        // both would fail here.
        Assert.DoesNotContain(device.Plays, p => p.Clip.Name == "Click");
        host.Step();
        Assert.True(host.FindObjectOfType<WaitingView>()!.SceneObject.ActiveSelf);

        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == "SelectRole", 30));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void An_unknown_scene_fails_with_the_scene_missing_error_and_stays_in_the_loading_scene()
    {
        var host = _game.Host;
        StartTitle();
        Loading.Instance.LoadScene("Nowhere");
        // Forty frames are well past the 23 that a load ready at once needs, so staying in the
        // loading scene is not mere slowness.
        host.Step(40);

        Assert.Equal(Loading.LoadingSceneName, host.Scenes.Active.Name);
        Assert.Contains(_game.Errors, e => e.EndsWith("场景不存在", StringComparison.Ordinal));
        Assert.Equal(0f, host.FindObjectOfType<LoadingView>()!._bar.FillAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_title_controller_is_made_the_log_speaks_only_in_a_test_build(bool isTest)
    {
        // The fixture made by the field initializer is released before its replacement starts; the
        // order keeps two hosts from running side by side.
        _game.Dispose();
        _game = new GameFixture(configure: s => s.IsTest = isTest);
        StartTitle();
        _game.Host.Log.Info("after the title");
        Runtime.Log.Error("an error after the title");

        // Both routes, the host's log and Runtime.Log, must follow the flag: with false even the
        // error leaves no message.
        Assert.Equal(isTest, _game.Messages.Any(m => m.Message == "after the title"));
        Assert.Equal(isTest, _game.Messages.Any(m => m.Message == "an error after the title"));
    }
    /// <summary>
    /// The logo's ribbon shows the game's name as text in the current language, the same text
    /// the window's title shows; the logo picture holds no words, so English shows no Chinese.
    /// </summary>
    [Fact]
    public void The_title_shows_one_name_in_the_current_language_and_nothing_of_the_other()
    {
        StartTitle();
        var name = LanguageDataStorage.Instance.GetDataByID(TitleScene.RibbonTextId);
        Assert.Equal("绳索竞技场", name.chinese);
        var ribbon = _game.Host.Scenes.FindObjectsOfType<TetherArena.Engine.UI.Text>().Single(t => t.SceneObject.Name == "Ribbon");
        Assert.Equal(name.chinese, ribbon.Value);

        // The ribbon found earlier is read again with no frame between, so the text must follow
        // the language at once.
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        Assert.Equal(name.english, ribbon.Value);
        var shown = _game.Host.Scenes.FindObjectsOfType<TetherArena.Engine.UI.Text>().Select(t => t.Value);
        // The range is the main block of CJK ideographs; one such character in any text found
        // fails the test.
        Assert.DoesNotContain(shown, s => s.Any(c => c >= 0x4E00 && c <= 0x9FFF));
        Assert.DoesNotContain(LanguageDataStorage.Instance.GetDataList(), t => t.chinese.Contains("系绳", StringComparison.Ordinal));
    }
}
