/*
 * Checks the controls hint that appears when the battle scene starts: its language, its one
 * showing, and its place on the screen. Each test drives a whole game through the fixture, starts
 * the battle scene, steps frames and then searches the scene for the hint. The marker that the
 * hint was shown lives in the window settings file, so the tests restart the game over the same
 * data directory to play a second run.
 */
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
        // Set before the scene starts, and on every call, so that a battle begun after a restart
        // has the flag as well.
        host.Service<DesktopControls>()!.ShowHintHeadless = true;
        // A stand-in arena: the hint only cares that the battle scene loaded.
        host.Scenes.Register(DesktopControls.BattleScene, scene => UiFactory.Canvas(scene, "Canvas"));
        host.Start(DesktopControls.BattleScene);
        host.Step();
    }

    /// <summary>
    /// Searched afresh on each read, so null means that no hint is found at that moment.
    /// </summary>
    private ControlsHint? Hint => _game.Host.FindObjectOfType<ControlsHint>();

    [Theory]
    [InlineData(LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData(LanguageType.ENGLISH)]
    public void The_first_battle_shows_the_controls_in_the_current_language_once_and_the_marker_lives_beside_the_save(LanguageType language)
    {
        // The language has to be chosen before the battle starts, because the hint's texts are
        // read right after it.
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

        // Read from the disk, not from memory, to prove that the marker is written while the hint
        // is still showing.
        var file = Path.Combine(_game.DataDirectory, WindowSettings.FileName);
        Assert.Contains(DesktopControls.HintShownFlag, File.ReadAllText(file));

        // Half a second beyond showing and fading together; by then the object itself must be
        // gone, not merely transparent.
        _game.Host.RunSeconds(ControlsHint.ShowSeconds + ControlsHint.FadeSeconds + 0.5f);
        Assert.Null(Hint);

        _game.Restart();
        StartBattle();
        Assert.Null(Hint);
        Assert.DoesNotContain(DesktopControls.HintShownFlag, _game.Host.Storage.Keys);
    }

    /// <summary>
    /// The plate lies between the stick's pad and the weapon button at every window size (at
    /// 800x600 the three used to overlap), also after a resize while it shows, and its lines stay on it.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1920, 1080, 800, 600)]
    public void The_hint_keeps_clear_of_the_stick_and_the_weapon_button(int width, int height, int laterWidth, int laterHeight)
    {
        var host = _game.Host;
        host.Input.SetScreenSize(width, height);
        host.Service<DesktopControls>()!.ShowHintHeadless = true;
        MemoryManager.Instance.playerMemory.playerName = "Tester";
        host.Start(DesktopControls.BattleScene);
        host.Step(3);
        // Changes the size only in the last case, 1920x1080 to 800x600; the other cases set the
        // same size again.
        host.Input.SetScreenSize(laterWidth, laterHeight);
        host.Step(3);

        var plate = (RectTransform)Hint!.SceneObject.Find("Plate")!.Transform;
        var pad = host.FindObjectOfType<JoyStick>()!._pad!;
        var button = host.Scenes.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "WeaponController").SceneObject;
        var r = plate.WorldRect;
        foreach (var (what, other) in new[] { ("stick's pad", pad.WorldRect), ("weapon button", ((RectTransform)button.Transform).WorldRect) })
        {
            Assert.False(r.Overlaps(other), $"the hint ({r}) lies over the {what} ({other}) at {laterWidth}x{laterHeight}");
        }
        foreach (var text in plate.SceneObject.GetComponentsInChildren<Text>())
        {
            // Compares the left and right edges, with half a unit allowed for rounding.
            var t = text.RectTransform.WorldRect;
            Assert.True(t.X >= r.X - 0.5f && t.XMax <= r.XMax + 0.5f, $"{text.SceneObject.Name} leaves the plate at {laterWidth}x{laterHeight}");
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Without_the_settings_file_the_hint_comes_again()
    {
        StartBattle();
        Assert.NotNull(Hint);
        _game.Restart();
        // Deleted between two restarts, so the run that follows starts with no marker on the disk.
        File.Delete(Path.Combine(_game.DataDirectory, WindowSettings.FileName));
        _game.Restart();
        StartBattle();
        Assert.NotNull(Hint);
    }
}
