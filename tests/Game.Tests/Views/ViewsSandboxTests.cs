/*
 * Runs the sandbox scene on a headless host and goes through its five buttons by screen clicks,
 * then drags its long list. The dialogs open one after another in the same scene, so each step
 * starts from the state the previous one left. The fixture supplies the host and collects messages
 * and errors, and is disposed after the test.
 */
using Game.UI;
using Game.Views;
using Game.Views.Sandbox;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class ViewsSandboxTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_sandbox_opens_every_dialog_from_its_buttons_and_scrolls_a_long_list_in_a_small_pool()
    {
        var host = _game.Host;
        host.Start(ViewsSandbox.SceneName);
        host.Step(5);
        var controller = host.FindObjectOfType<SandboxController>()!;
        var manager = ViewManager.Instance;
        Assert.True(manager.GetViewIsShow<OptionBarView>());
        Assert.Equal(ViewsSandbox.ItemCount, controller.List.TotalCount);
        // The list holds one icon per column and pool row, so the number of icon objects does not
        // follow ItemCount.
        Assert.Equal(ViewsSandbox.Columns * ViewsSandbox.PoolRows, controller.List._iconList.Count);

        ViewTestScene.Click(host, controller.Buttons[0]);
        Assert.True(manager.GetViewIsShow<ConfirmView>());
        ViewTestScene.Click(host, manager.GetView<ConfirmView>()!._confirm);
        Assert.Contains(_game.Messages, m => m.Message == "Confirmed");

        ViewTestScene.Click(host, controller.Buttons[1]);
        Assert.True(manager.GetViewIsShow<ChangeNameView>());
        manager.GetView<ChangeNameView>()!.Close(null, null);

        ViewTestScene.Click(host, controller.Buttons[2]);
        host.RunSeconds(1f);
        // The copies are counted after a simulated second, not straight after the click.
        Assert.Equal(3, manager.GetView<TipView>()!.CopyCount);

        ViewTestScene.Click(host, controller.Buttons[3]);
        Assert.True(manager.GetViewIsShow<WaitingView>());
        // Nothing here closes the waiting view; it has to be gone by itself within 2.2 simulated
        // seconds.
        host.RunSeconds(2.2f);
        Assert.False(manager.GetViewIsShow<WaitingView>());

        ViewTestScene.Click(host, controller.Buttons[4]);
        Assert.True(manager.GetViewIsShow<OptionView>());
        manager.GetView<OptionView>()!.SaveOption();

        var list = controller.List;
        var centre = ViewTestScene.ScreenCentre(list);
        for (var i = 0; i < 6; i++)
        {
            ViewTestScene.Drag(host, centre + new System.Numerics.Vector2(0, -300), centre + new System.Numerics.Vector2(0, 300), frames: 3);
            // Time after each release lets the list come to rest before the next drag and before
            // the position check.
            host.RunSeconds(0.3f);
        }
        Assert.True(list.FirstIndex > 0);
        // A remainder of zero, to two decimals, means the content rests on a whole row.
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y % list.Interval.Y, 2);
        Assert.Empty(_game.Errors);
    }
}
