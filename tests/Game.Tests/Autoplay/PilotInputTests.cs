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
        BattleBed.Fling(bot, bed.Player);
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        var view = bed.EndScreen!;
        view._ok!.OnClick.AddListener(() => clicks++);
        view._multipleAward!.OnClick.AddListener(() => clicks++);
        var before = MemoryManager.Instance.playerMemory.Money;

        // The pilot reads the screen for a moment, then a finger goes down on one of the buttons.
        Assert.True(bed.RunUntil(() => clicks > 0, 60 * 5));
        var after = MemoryManager.Instance.playerMemory.Money;
        Assert.Contains(after - before, new[] { view.Award, view.Award * view.Multiple });
        Assert.Equal("SelectRole", Loading.Instance.loadSceneName);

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
        for (var i = 0; i < frames && bed.EndScreen is not { HasShown: true }; i++)
        {
            bed.Step();
            var value = JoyStick.Instance.Value2D;
            Assert.InRange(value.Length(), 0f, 1.0001f);
            if (value.Length() > 0.5f)
            {
                steered++;
            }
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
}
