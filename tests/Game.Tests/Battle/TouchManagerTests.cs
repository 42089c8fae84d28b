/*
 * Checks how TouchManager hands out fingers and records them in useTouchList, and how
 * MultiPlatformTouch reads a position. Each test makes a fixture first, then sets the host's
 * touches directly and asks without running a frame.
 */
using System.Numerics;
using Game.Input;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests.Battle;

public class TouchManagerTests
{
    [Fact]
    public void With_one_finger_down_the_id_is_always_zero_and_is_recorded_each_time()
    {
        using var game = new GameFixture();
        game.Host.Input.SetTouches(new[] { new Touch(5, new Vector2(10, 10), TouchPhase.Began) });

        // The touch's own id is 5, yet the finger handed out is 0.
        Assert.Equal(0, TouchManager.Instance.GetFinger().FingerID);
        Assert.Equal(0, TouchManager.Instance.GetFinger().FingerID);
        // Each call adds an entry, even for the same finger.
        Assert.Equal(2, TouchManager.Instance.useTouchList.Count);
        Assert.Contains(game.Messages, m => m.Message == "Input.touchCount:   1");
    }

    [Fact]
    public void With_two_fingers_down_a_new_press_takes_a_touch_no_control_holds()
    {
        using var game = new GameFixture();
        game.Host.Input.SetTouches(new[]
        {
            new Touch(0, new Vector2(10, 10), TouchPhase.Stationary),
            new Touch(1, new Vector2(900, 10), TouchPhase.Began),
        });
        var first = TouchManager.Instance.GetFinger();
        // Finger 1 goes first although 0 stands earlier in the list; the second call gets 0
        // because 1 is now held.
        Assert.Equal(1, first.FingerID);
        var second = TouchManager.Instance.GetFinger();
        Assert.Equal(0, second.FingerID);

        TouchManager.Instance.RemoveFinger(first);
        Assert.Equal(new[] { 0 }, TouchManager.Instance.useTouchList.Select(t => t.FingerID));
    }

    [Fact]
    public void A_touch_is_read_at_its_place_in_the_current_touches()
    {
        using var game = new GameFixture();
        game.Host.Input.SetTouches(new[] { new Touch(3, new Vector2(40, 60), TouchPhase.Moved) });
        // The argument is the index among the current touches, not the touch's id, which is 3
        // here.
        Assert.Equal(new Vector2(40, 60), new MultiPlatformTouch(0).position);
        game.Host.Input.ClearTouches();
        Assert.Throws<ArgumentOutOfRangeException>(() => new MultiPlatformTouch(0).position);
    }
}
