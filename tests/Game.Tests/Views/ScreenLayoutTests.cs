using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class ScreenLayoutTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(1800, 600)]
    [InlineData(720, 1280)]
    public void The_lobby_stays_whole_and_apart_on_any_window_shape(int width, int height)
    {
        _game.Host.Input.SetScreenSize(width, height);
        MemoryManager.Instance.playerMemory.playerName = "Tester";
        _game.Host.Start("SelectRole");
        _game.Host.Step(2);
        var view = ViewManager.Instance.GetView<SelectView>()!;

        var parts = new Component[] { view._start, view._changeName, view._drawARole, view._drawAWeapon, view._blackCardCount, view._roleList, view._weaponList };
        foreach (var part in parts)
        {
            var r = ((RectTransform)part.Transform).WorldRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{part.SceneObject.Name} leaves the {width}x{height} screen: {r}");
        }
        var roles = ((RectTransform)view._roleList.Transform).WorldRect;
        var weapons = ((RectTransform)view._weaponList.Transform).WorldRect;
        var start = ((RectTransform)view._start.Transform).WorldRect;
        Assert.True(roles.XMax <= start.X && start.XMax <= weapons.X, "the lists overlap the middle column");
        Assert.Empty(_game.Errors);
    }
}
