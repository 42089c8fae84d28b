using Game.Data;
using Game.Input;
using Game.Memory;
using TetherArena.Engine.Storage;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Input;

public sealed class ControlsHintTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private void StartBattle()
    {
        var host = _game.Host;
        host.Service<DesktopControls>()!.ShowHintHeadless = true;
        // A stand-in arena: the hint only cares that the battle scene loaded.
        host.Scenes.Register(DesktopControls.BattleScene, scene => UiFactory.Canvas(scene, "Canvas"));
        host.Start(DesktopControls.BattleScene);
        host.Step();
    }

    private ControlsHint? Hint => _game.Host.FindObjectOfType<ControlsHint>();

    [Theory]
    [InlineData(LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData(LanguageType.ENGLISH)]
    public void The_first_battle_shows_the_controls_in_the_current_language_once_and_the_marker_lives_beside_the_save(LanguageType language)
    {
        MemoryManager.Instance.optionMemory.Language = language;
        StartBattle();
        var hint = Hint;
        Assert.NotNull(hint);
        var texts = hint!.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var id in ControlsHint.Lines)
        {
            var record = LanguageDataStorage.Instance.GetDataByID(id);
            Assert.Contains(language == LanguageType.ENGLISH ? record.english : record.chinese, texts);
        }
        // It catches no presses: the arena under it stays playable.
        Assert.Null(_game.Host.Module<EventSystem>().Raycast(new System.Numerics.Vector2(960, 200)));

        var file = Path.Combine(_game.DataDirectory, WindowSettings.FileName);
        Assert.Contains(DesktopControls.HintShownFlag, File.ReadAllText(file));

        _game.Host.RunSeconds(ControlsHint.ShowSeconds + ControlsHint.FadeSeconds + 0.5f);
        Assert.Null(Hint);

        _game.Restart();
        StartBattle();
        Assert.Null(Hint);
        Assert.DoesNotContain(DesktopControls.HintShownFlag, _game.Host.Storage.Keys);
    }

    [Fact]
    public void Without_the_settings_file_the_hint_comes_again()
    {
        StartBattle();
        Assert.NotNull(Hint);
        _game.Restart();
        File.Delete(Path.Combine(_game.DataDirectory, WindowSettings.FileName));
        _game.Restart();
        StartBattle();
        Assert.NotNull(Hint);
    }
}
