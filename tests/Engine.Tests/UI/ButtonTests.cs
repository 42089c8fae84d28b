/*
 * Clicks once on a button and once beside it, through UiFixture, and expects only the first to
 * count.
 */
using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "Start", "Start", new Vector2(100, 50), new Vector2(300, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Click(ui.Screen(new Vector2(100, 50)));
        Assert.Equal(1, clicks);

        // The button spans x from -50 to 250, so 400 misses it.
        ui.Click(ui.Screen(new Vector2(400, 50)));
        Assert.Equal(1, clicks);
    }
}
