/*
 * Checks how steering input becomes a movement vector, with X growing to the right and Y growing
 * upwards. Held builds an InputState with the given keys down; the tests pass that, or a plain
 * vector, to SteeringInput's static methods and compare length and direction. The keys and the
 * stick are tried alone, then together, and last against an on-screen joystick.
 */
using System.Numerics;
using Game.Input;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests.Input;

public sealed class SteeringInputTests
{
    private static InputState Held(params Key[] keys)
    {
        var input = new InputState();
        foreach (var k in keys)
        {
            input.KeyDown(k);
        }
        return input;
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.Right }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void Arrow_keys_give_a_unit_vector_and_a_diagonal_is_no_longer_than_a_straight_line(Key[] keys, float x, float y)
    {
        var v = SteeringInput.FromKeys(Held(keys));
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.True(v.Length() <= 1f + 1e-6f);
    }

    /// <summary>
    /// The rows fit a linear rescale past a dead zone of 0.24: 0.62 gives (0.62 - 0.24) / (1 -
    /// 0.24) = 0.5. A tilt of (0.1, 0.1) is about 0.14 long and rests, while (1, 1), about 1.41
    /// long, is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(0.24f, 0f, 0f)]
    [InlineData(0.62f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void The_stick_rests_inside_its_dead_zone_and_reaches_full_length_at_full_tilt(float x, float y, float length)
    {
        var v = SteeringInput.FromStick(new Vector2(x, y));
        Assert.Equal(length, v.Length(), 3);
        // A zero vector has no direction, so the angles are compared only for rows with a length.
        if (length > 0)
        {
            // The direction is the stick's.
            Assert.Equal(MathF.Atan2(y, x), MathF.Atan2(v.Y, v.X), 3);
        }
    }

    [Fact]
    public void Keys_and_stick_together_stay_within_length_one_and_a_pad_that_is_not_there_adds_nothing()
    {
        // Keys and stick point along the same diagonal at full length, so a plain sum would be 2
        // long.
        var input = Held(Key.Right, Key.Up);
        input.Gamepad.SetConnected(true);
        input.Gamepad.SetLeftStick(new Vector2(1, 1));
        Assert.Equal(1f, SteeringInput.FromDevices(input).Length(), 4);

        input.Gamepad.SetConnected(false);
        input.KeyUp(Key.Right);
        input.KeyUp(Key.Up);
        Assert.Equal(Vector2.Zero, SteeringInput.FromDevices(input));
    }

    [Fact]
    public void A_pointer_on_the_joystick_wins_even_at_rest_otherwise_the_keys_steer()
    {
        var keys = new Vector2(1, 0);
        Assert.Equal(Vector2.Zero, SteeringInput.Combine(Vector2.Zero, pointerOnJoystick: true, keys));
        Assert.Equal(new Vector2(0, 0.5f), SteeringInput.Combine(new Vector2(0, 0.5f), pointerOnJoystick: true, keys));
        Assert.Equal(keys, SteeringInput.Combine(Vector2.Zero, pointerOnJoystick: false, keys));
        Assert.Equal(new Vector2(0, 0.5f), SteeringInput.Combine(new Vector2(0, 0.5f), pointerOnJoystick: false, Vector2.Zero));
    }
}
