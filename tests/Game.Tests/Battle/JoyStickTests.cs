using System.Numerics;
using Game.Battle;
using Game.Input;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests.Battle;

public class JoyStickTests
{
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
        var padRest = pad.LocalPosition;

        var press = new Vector2(400, 500);
        Finger(bed, press, TouchPhase.Began);
        // The pad jumps under the finger.
        Assert.Equal(press, pad.LocalToScreenPoint(Vector2.Zero));
        Assert.Equal(Vector2.Zero, stick.Value2D);

        Finger(bed, press + new Vector2(64, 0), TouchPhase.Moved);
        Assert.Equal(0.5f, stick.Value2D.X, 3);
        Assert.Equal(0f, stick.Value2D.Y, 3);
        bed.Step();
        Assert.Equal(stick.Value2D * bed.Player.RoleData.velocity, bed.Player.Rig2D.Velocity);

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
        Finger(bed, new Vector2(1700, 500), TouchPhase.Moved);
        Assert.Equal(Vector2.Zero, JoyStick.Instance.Value2D);
    }
}
