/*
 * Runs the autopilot in the battle scene and checks that it acts through the same buttons and
 * stick as a player. The test bed builds the arena, the pilot is attached to its host, and each
 * step lets the pilot move its finger and the game read it. The tests then compare what the game
 * received, as clicks, money or stick values, with what the pilot meant.
 */
using System.Numerics;
using Game.Autoplay;
using Game.Battle;
using Game.Input;
using Game.Memory;
using Game.Views;
using TetherArena.Game.Tests.Battle;

namespace TetherArena.Game.Tests.Autoplay;

public sealed class PilotInputTests
{
    [Fact]
    public void The_pilot_takes_an_award_by_pressing_the_button_and_it_is_credited_once()
    {
        using var bed = new BattleBed(scene: BattleContent.SceneName);
        GameManager.Instance._aiRoleCount = 10;
        var bot = bed.AddBot(new Vector2(-30, 30), name: "Winner");
        bed.AddBot(new Vector2(30, -30), name: "Other");
        Pilot.Attach(bed.Host);
        var clicks = 0;
        bed.Step(2);
        // Ends the player's match so that the award screen opens; the pilot, attached earlier, has
        // to notice it by itself.
        BattleBed.Fling(bot, bed.Player);
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        var view = bed.EndScreen!;
        // Both buttons feed one counter, because the pilot may choose either. The money is read
        // before the pilot has pressed, so the difference is exactly what the press credited.
        view._ok!.OnClick.AddListener(() => clicks++);
        view._multipleAward!.OnClick.AddListener(() => clicks++);
        var before = MemoryManager.Instance.playerMemory.Money;

        // The pilot reads the screen for a moment, then a finger goes down on one of the buttons.
        Assert.True(bed.RunUntil(() => clicks > 0, 60 * 5));
        var after = MemoryManager.Instance.playerMemory.Money;
        Assert.Contains(after - before, new[] { view.Award, view.Award * view.Multiple });
        Assert.Equal("SelectRole", Loading.Instance.loadSceneName);

        // Two more seconds of frames give the pilot the chance to press again, which would change
        // the count or the money.
        bed.Step(120);
        Assert.Equal(1, clicks);
        Assert.Equal(after, MemoryManager.Instance.playerMemory.Money);
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void In_the_arena_the_pilot_steers_through_the_stick_whose_value_stays_within_the_rim()
    {
        using var bed = new BattleBed(monsters: 30, bots: 3, scene: BattleContent.SceneName);
        Pilot.Attach(bed.Host);
        var start = bed.Player.Rig2D.Position;
        var steered = 0;
        var frames = 60 * 15;
        var travelled = 0f;
        var last = start;
        // The fighter may lose before the 900 frames are over, so the loop also ends when the
        // award screen shows.
        for (var i = 0; i < frames && bed.EndScreen is not { HasShown: true }; i++)
        {
            bed.Step();
            var value = JoyStick.Instance.Value2D;
            // The small excess over 1 allows for rounding when the stick is pushed to its rim.
            Assert.InRange(value.Length(), 0f, 1.0001f);
            if (value.Length() > 0.5f)
            {
                steered++;
            }
            // The fighter can be gone before the end screen shows, so its body is read only while
            // it exists. The sum is the length of the path, so circling counts as travel too.
            if (global::Game.Battle.GameManager.Instance.playerController is { } p && global::TetherArena.Engine.Component.Exists(p))
            {
                travelled += Vector2.Distance(last, p.Rig2D.Position);
                last = p.Rig2D.Position;
            }
        }
        // The finger is down and sliding nearly all the time, and the fighter goes places.
        Assert.True(steered > 60 * 5, $"steered in {steered} frames");
        Assert.True(travelled > 30f, $"travelled {travelled}");
        Assert.Empty(bed.Game.Errors);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_pilot_holds_the_stick_on_the_drawn_pad_and_gets_the_speed_it_aims_for_at_every_window_size(int width, int height)
    {
        using var bed = new BattleBed(monsters: 30, bots: 3, scene: BattleContent.SceneName, screen: (width, height));
        var pilot = Pilot.Attach(bed.Host);
        var aimed = Vector2.Zero;
        var compared = 0;
        var atFullSpeed = 0;
        for (var i = 0; i < 60 * 6 && bed.EndScreen is not { HasShown: true }; i++)
        {
            bed.Step();
            // Outside the battle another pilot may be in charge, and then there is no aim to
            // compare.
            if (pilot.Current is not BattlePilot battle)
            {
                continue;
            }
            // The finger written this frame carries last frame's aim.
            if (aimed != Vector2.Zero && pilot.Hands.HoldFrames > 2)
            {
                // The reading must match the aim at each window size, so an error in turning
                // screen pixels into pad units shows here.
                var value = JoyStick.Instance.Value2D;
                Assert.True(Vector2.Distance(aimed, value) < 0.02f, $"{width}x{height}: aimed {aimed}, the stick reads {value}");
                compared++;
                if (value.Length() > 0.98f)
                {
                    atFullSpeed++;
                }
            }
            // Stored after the comparison, because the aim of this frame reaches the stick only in
            // the next one. Moving this line up would compare values from different frames.
            aimed = battle.IntendedStick;
        }
        Assert.True(compared > 60 * 3, $"compared in {compared} frames");
        Assert.True(atFullSpeed > 60, $"at full speed in {atFullSpeed} frames");
        Assert.Empty(bed.Game.Errors);
    }
}
