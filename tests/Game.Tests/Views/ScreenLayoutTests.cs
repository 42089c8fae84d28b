/*
 * These tests start real scenes at several window sizes and compare the rectangles of interface
 * elements in screen pixels. The screen size is set before the scene starts, and a few frames are
 * run before anything is measured. One test checks that the lobby's parts stay on the screen and
 * that its columns keep apart. The other checks that graphics stay clear of the diagnostic
 * overlays, with Clipped first cutting each graphic down to what its masks let through.
 */
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class ScreenLayoutTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The sizes run from three times as wide as high (1800x600) to taller than wide (720x1280), so
    /// a layout that fits only one aspect ratio fails.
    /// </summary>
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

        var parts = new Component[] { view._start, view._changeName, view._drawARole, view._drawAWeapon, view._blackCardCount, view._roleList, view._weaponList, view._replays, view._record };
        foreach (var part in parts)
        {
            var r = ((RectTransform)part.Transform).WorldRect;
            // Half a pixel of slack on each side absorbs rounding from canvas scaling; anything
            // further out counts as off the screen.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{part.SceneObject.Name} leaves the {width}x{height} screen: {r}");
        }
        var roles = ((RectTransform)view._roleList.Transform).WorldRect;
        var weapons = ((RectTransform)view._weaponList.Transform).WorldRect;
        var start = ((RectTransform)view._start.Transform).WorldRect;
        // Touching edges are allowed, overlap is not: the role list must end before the start
        // button begins, and the button before the weapon list.
        Assert.True(roles.XMax <= start.X && start.XMax <= weapons.X, "the lists overlap the middle column");
        Assert.Empty(_game.Errors);
    }
    /// <summary>
    /// The frame-rate counter and the test build's log button sit in the two lower corners: on
    /// the title, in the lobby and in battle nothing drawn by the interface may lie under them
    /// (the full-width background bands aside).
    /// </summary>
    [Theory]
    [InlineData("Title", 800, 600)]
    [InlineData("Title", 1280, 720)]
    [InlineData("Title", 1920, 1080)]
    [InlineData("SelectRole", 800, 600)]
    [InlineData("SelectRole", 1280, 720)]
    [InlineData("SelectRole", 1920, 1080)]
    [InlineData("Game", 800, 600)]
    [InlineData("Game", 1280, 720)]
    [InlineData("Game", 1920, 1080)]
    public void The_diagnostic_overlays_sit_in_corners_that_hold_nothing(string scene, int width, int height)
    {
        _game.Host.Input.SetScreenSize(width, height);
        MemoryManager.Instance.playerMemory.playerName = "Tester";
        _game.Host.Start(scene);
        _game.Host.Step(3);

        // The overlays are placed from the top left; the interface's rectangles from the bottom left.
        Rect Flip(Rect r) => new(r.X, height - r.YMax, r.Width, r.Height);
        // Flip turns a top-left rectangle into a bottom-left one by measuring from its far edge:
        // at height 720, a rectangle with Y 680 and height 30 ends at 710 and so gets Y 10.
        var corners = new[]
        {
            ("frame rate", Flip(DiagnosticCorners.FpsCounter(width, height))),
            ("log button", Flip(DiagnosticCorners.LogButton(width, height))),
        };
        foreach (var graphic in _game.Host.Scenes.FindObjectsOfType<Graphic>())
        {
            var r = Clipped(graphic);
            // Skipped are graphics clipped away to nothing, those with no opacity, and those at
            // least 90% of the screen wide, which is 1152 pixels at 1280. A narrower background
            // band would be tested like any other graphic.
            if (r.Width <= 0 || r.Height <= 0 || r.Width >= width * 0.9f || graphic.DrawnColor(1f).A <= 0f)
            {
                continue;
            }
            foreach (var (what, corner) in corners)
            {
                Assert.False(r.Overlaps(corner), $"{graphic.SceneObject.Name} ({r}) lies under the {what} ({corner}) at {width}x{height} in {scene}");
            }
        }
        Assert.Empty(_game.Errors);
    }

    // What a graphic shows of itself inside the masks (scroll views) above it.
    private static Rect Clipped(Graphic graphic)
    {
        var r = graphic.RectTransform.WorldRect;
        // The walk starts at the parent, so a mask on the graphic's own object does not clip it.
        // Masks can be nested, so the loop goes on to the root and narrows the rectangle at each
        // one.
        for (var o = graphic.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() != null && o.Transform is RectTransform mask)
            {
                // When graphic and mask do not meet, the result has no area, and the caller's
                // width and height test drops it.
                r = Rect.Intersect(r, mask.WorldRect);
            }
        }
        return r;
    }
}
