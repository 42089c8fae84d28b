/*
 * Checks how button and stick state carries across frames and a disconnect, with BeginFrame as the
 * frame boundary that clears presses but keeps held buttons.
 */
using System.Numerics;
using TetherArena.Engine.Input;

namespace TetherArena.Engine.Tests;

public sealed class GamepadStateTests
{
    [Fact]
    public void Presses_last_one_frame_a_disconnect_lets_go_of_everything()
    {
        var input = new InputState();
        var pad = input.Gamepad;
        pad.SetConnected(true);
        pad.ButtonDown(GamepadButton.A);
        pad.SetLeftStick(new Vector2(3f, float.NaN));
        Assert.True(pad.WasPressed(GamepadButton.A));
        // The 3 is clamped to 1 and the NaN becomes 0.
        Assert.Equal(new Vector2(1f, 0f), pad.LeftStick);

        input.BeginFrame();
        Assert.False(pad.WasPressed(GamepadButton.A));
        Assert.True(pad.IsHeld(GamepadButton.A));

        pad.SetConnected(false);
        Assert.False(pad.IsHeld(GamepadButton.A));
        // The disconnect counts as a release although no button-up arrived.
        Assert.True(pad.WasReleased(GamepadButton.A));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
    }
}
