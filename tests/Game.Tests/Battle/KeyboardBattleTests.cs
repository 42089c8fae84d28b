/*
 * Feeds simulated keys, touches and the second mouse button into a battle bed and checks how the
 * player, its weapon and the open views respond. xUnit makes a new instance of the class for each
 * test, so `_bed` is never shared between tests, and Dispose tears it down. Each test sets input
 * on the host, steps the bed so the game reads it, then asserts. A test that sets held input by
 * hand calls BeginFrame itself before the next change.
 */
using System.Numerics;
using Game.Input;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

public sealed class KeyboardBattleTests : IDisposable
{
    private readonly BattleBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_arrow_keys_steer_the_player_at_its_full_speed_and_a_diagonal_no_faster()
    {
        _bed.Step();
        var speed = _bed.Player.RoleData.velocity;
        var input = _bed.Host.Input;
        input.KeyDown(Key.Left);
        _bed.Step(2);
        Assert.Equal(new Vector2(-speed, 0), _bed.Player.Rig2D.Velocity);
        input.KeyDown(Key.Down);
        _bed.Step(2);
        // With two keys held the length is checked, not the parts: without normalising, the
        // diagonal would run at about 1.41 times the speed.
        Assert.Equal(speed, _bed.Player.Rig2D.Velocity.Length(), 3);
        input.KeyUp(Key.Left);
        input.KeyUp(Key.Down);
        input.BeginFrame();
        _bed.Step(2);
        Assert.Equal(Vector2.Zero, _bed.Player.Rig2D.Velocity);
    }

    [Fact]
    public void Space_throws_and_recalls_like_the_HUD_button_while_the_A_key_keeps_its_log_line()
    {
        _bed.Step();
        Assert.True(_bed.Player.IsUnderArms);
        _bed.Host.Tap(Key.Space);
        Assert.False(_bed.Player.IsUnderArms);
        // The recall waits until the throw has nearly stopped, so the second tap meets a weapon
        // clearly in flight.
        Assert.True(_bed.RunUntil(() => _bed.Player.Weapon.Rig2D.Velocity.Length() < 1f, 300));
        _bed.Host.Tap(Key.Space);
        Assert.True(_bed.RunUntil(() => _bed.Player.IsUnderArms, 600));
        // Space is not one of the debugging keys.
        Assert.DoesNotContain(_bed.Game.Messages, m => m.Message.StartsWith("按下", StringComparison.Ordinal));

        // The weapon is back in hand by now, which is why the message must say True.
        _bed.Host.Tap(Key.A);
        Assert.Contains(_bed.Game.Messages, m => m.Message == "按下A isunderarms:True");
    }

    [Fact]
    public void The_right_mouse_button_throws_and_recalls_while_the_left_one_holds_the_stick()
    {
        _bed.Step(2);
        var input = _bed.Host.Input;
        var press = new Vector2(400, 400);
        input.SetTouches(new[] { new Touch(0, press, TouchPhase.Began) });
        _bed.Step();
        input.SetTouches(new[] { new Touch(0, press + new Vector2(200, 0), TouchPhase.Moved) });
        _bed.Step();
        Assert.True(_bed.Player.Rig2D.Velocity.X > 0);

        input.SetSecondaryButton(true);
        _bed.Step();
        Assert.False(_bed.Player.IsUnderArms);
        // Still steered by the left button's drag.
        Assert.True(_bed.Player.Rig2D.Velocity.X > 0);
        // Held down it is one press, not one a frame.
        input.BeginFrame();
        // Set again with no release between, this is still the same press. Taken as a new one, it
        // would recall the weapon and set IsCallWeapon.
        input.SetSecondaryButton(true);
        _bed.Step(5);
        Assert.False(_bed.Player.IsCallWeapon);

        input.SetSecondaryButton(false);
        // The game needs a step with the button up before the next press can count as new.
        _bed.Step();
        input.BeginFrame();
        input.SetSecondaryButton(true);
        _bed.Step();
        Assert.True(_bed.Player.IsCallWeapon);
    }

    [Fact]
    public void Escape_in_the_match_asks_before_leaving_and_the_match_goes_on_after_cancel()
    {
        _bed.Step(2);
        _bed.Host.Tap(Key.Escape);
        var confirm = _bed.Host.Scenes.FindObjectOfType<global::Game.Views.ConfirmView>();
        Assert.NotNull(confirm);
        // Under the question the arena takes no keys.
        var input = _bed.Host.Input;
        input.KeyDown(Key.Right);
        _bed.Step(2);
        Assert.Equal(Vector2.Zero, _bed.Player.Rig2D.Velocity);
        input.KeyUp(Key.Right);
        input.BeginFrame();
        // The second Escape answers the question with cancel, and the scene stays the same.
        _bed.Host.Tap(Key.Escape);
        Assert.Null(_bed.Host.Scenes.FindObjectOfType<global::Game.Views.ConfirmView>());
        Assert.Equal("BattleTest", _bed.Host.Scenes.Active.Name);
    }
}
