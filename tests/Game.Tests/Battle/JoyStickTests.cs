/*
 * Drives the on-screen stick with simulated touches and checks the value it reports, where its pad
 * and dot are drawn, and the velocity the player gets from it. A press inside the touch area
 * brings the pad under the finger, later moves are measured from that point, and a release returns
 * the pad to rest. Touch changes take effect only when the bed is stepped, so each change is
 * followed by a step before anything is read. The last test repeats this at several window sizes,
 * measuring in screen pixels.
 */
using System.Numerics;
using Game.Battle;
using Game.Input;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests.Battle;

public class JoyStickTests
{
    /// <summary>
    /// Feeds one touch with a fixed id and steps, so successive calls read as the same finger going
    /// through its phases.
    /// </summary>
    private static void Finger(BattleBed bed, Vector2 at, TouchPhase phase)
    {
        bed.Host.Input.SetTouches(new[] { new Touch(0, at, phase) });
        bed.Step();
    }

    [Fact]
    public void A_finger_on_the_touch_area_steers_from_zero_to_one_at_the_rim_and_back_to_zero_on_release()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var stick = JoyStick.Instance;
        Assert.Equal(JoyStickMode.FOLLOWING, stick.StickMode);
        Assert.Equal(128f, stick.Radius);
        var pad = stick._pad!;
        // Must be read before the press, which moves the pad.
        var padRest = pad.LocalPosition;

        var press = new Vector2(400, 500);
        Finger(bed, press, TouchPhase.Began);
        // The pad jumps under the finger.
        Assert.Equal(press, pad.LocalToScreenPoint(Vector2.Zero));
        Assert.Equal(Vector2.Zero, stick.Value2D);

        // 64 of the 128 radius gives 0.5.
        Finger(bed, press + new Vector2(64, 0), TouchPhase.Moved);
        Assert.Equal(0.5f, stick.Value2D.X, 3);
        Assert.Equal(0f, stick.Value2D.Y, 3);
        // The player's velocity is compared one step after the stick's value has changed.
        bed.Step();
        Assert.Equal(stick.Value2D * bed.Player.RoleData.velocity, bed.Player.Rig2D.Velocity);

        // Far past the rim the value is cut to length 1 and the dot stops at 128. In the 3D value
        // the stick's vertical axis lies on Z, and Y stays zero.
        Finger(bed, press + new Vector2(0, -900), TouchPhase.Moved);
        Assert.Equal(1f, stick.Value2D.Length(), 3);
        Assert.Equal(-1f, stick.Value2D.Y, 3);
        Assert.Equal(-1f, stick.Value.Z, 3);
        Assert.Equal(0f, stick.Value.Y);
        Assert.Equal(-128f, stick._dot!.LocalPosition.Y, 2);

        bed.Host.Input.ClearTouches();
        bed.Step();
        Assert.Equal(Vector2.Zero, stick.Value2D);
        Assert.Equal(padRest, pad.LocalPosition);
        Assert.Empty(TouchManager.Instance.useTouchList);
        bed.Step();
        Assert.Equal(Vector2.Zero, bed.Player.Rig2D.Velocity);
    }

    [Fact]
    public void A_press_outside_the_touch_area_leaves_the_stick_alone()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        Finger(bed, new Vector2(1500, 500), TouchPhase.Began);
        // A 200 pixel drag would read as full deflection had the press been accepted, so zero
        // shows that it was not.
        Finger(bed, new Vector2(1700, 500), TouchPhase.Moved);
        Assert.Equal(Vector2.Zero, JoyStick.Instance.Value2D);
    }

    // The window sizes a player meets, and two resizes in the middle of a match (from the first
    // size to the second).
    [Theory]
    [InlineData(800, 600, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(2560, 1440, 0, 0)]
    [InlineData(1280, 720, 2560, 1440)]
    [InlineData(1920, 1080, 800, 600)]
    public void At_every_window_size_the_stick_takes_the_lower_left_third_and_reads_one_on_its_drawn_rim(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var bed = new BattleBed(screen: (width, height));
        bed.Step(2);
        // Zero in the resize columns means the window keeps its first size. After a resize a step
        // runs before the pad's rest position is measured, and the expected sizes below use the
        // new window.
        if (resizedWidth > 0)
        {
            bed.Host.Input.SetScreenSize(resizedWidth, resizedHeight);
            bed.Step();
            (width, height) = (resizedWidth, resizedHeight);
        }
        var stick = JoyStick.Instance;
        var pad = stick._pad!;
        var size = $"{width}x{height}";
        var restCentre = pad.WorldRect.Center;

        // The touch area is a third of the width and two thirds of the height, from the lower left.
        var third = width / 3f;
        // At 1280x720 the area ends at about x = 427 and y = 480. The points below lie 4 pixels
        // inside its corners, then 4 pixels beyond its right and top edges.
        var twoThirds = height * 2f / 3f;
        foreach (var inside in new[] { new Vector2(4, 4), new Vector2(third - 4, 4), new Vector2(4, twoThirds - 4), new Vector2(third - 4, twoThirds - 4) })
        {
            Finger(bed, inside, TouchPhase.Began);
            Assert.True(Vector2.Distance(inside, pad.WorldRect.Center) < 0.5f, $"{size}: a press at {inside} does not bring the pad");
            bed.Host.Input.ClearTouches();
            bed.Step();
        }
        foreach (var outside in new[] { new Vector2(third + 4, height / 3f), new Vector2(width / 6f, twoThirds + 4) })
        {
            Finger(bed, outside, TouchPhase.Began);
            // From the point above the top edge this slides the finger down into the area, and the
            // stick must still read zero: where the press began decides.
            Finger(bed, outside + new Vector2(0, -60), TouchPhase.Moved);
            Assert.Equal(Vector2.Zero, stick.Value2D);
            Assert.True(Vector2.Distance(restCentre, pad.WorldRect.Center) < 0.5f, $"{size}: a press at {outside} moved the pad");
            bed.Host.Input.ClearTouches();
            bed.Step();
        }

        // The finger reaches full speed where it meets the rim as drawn on the screen.
        var press = new Vector2(width / 6f, height / 3f);
        Finger(bed, press, TouchPhase.Began);
        // Half the drawn width is the rim in screen pixels at this window size, so the drags below
        // scale with the window instead of relying on the fixed 128.
        var rim = pad.WorldRect.Width * 0.5f;
        Finger(bed, press + new Vector2(rim * 0.5f, 0), TouchPhase.Moved);
        Assert.Equal(0.5f, stick.Value2D.X, 2);
        Finger(bed, press + new Vector2(0, rim), TouchPhase.Moved);
        Assert.Equal(1f, stick.Value2D.Y, 2);
        Assert.Equal(0f, stick.Value2D.X, 2);
        Finger(bed, press + new Vector2(-5 * rim, 0), TouchPhase.Moved);
        Assert.Equal(-1f, stick.Value2D.X, 3);
        // Dragged past the rim, the dot stays on the drawn rim.
        Assert.Equal(rim, Vector2.Distance(stick._dot!.WorldRect.Center, pad.WorldRect.Center), 1);
        bed.Host.Input.ClearTouches();
        bed.Step();
        Assert.Equal(Vector2.Zero, stick.Value2D);
        Assert.Empty(bed.Game.Errors);
    }
}
