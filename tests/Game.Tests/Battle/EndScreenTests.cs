/*
 * Follows the end screen from the player's defeat to the award and the way out. BeatThePlayer
 * stages a defeat with two bots in the match and returns the view once it has shown; the tests
 * then press its buttons and read the player's money from MemoryManager. A match without bots is
 * ended by calling Show directly. The last test watches the keyboard focus, with an arrow key held
 * across the defeat.
 */
using System.Numerics;
using Game.Memory;
using Game.Views;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

public class EndScreenTests
{
    /// <summary>
    /// Returns only after HasShown is true, so callers can read the rank and award at once. The
    /// view belongs to the bed and must be used before the bed is disposed.
    /// </summary>
    private static GameOverView BeatThePlayer(BattleBed bed)
    {
        global::Game.Battle.GameManager.Instance._aiRoleCount = 10;
        var bot = bed.AddBot(new Vector2(-30, 30), name: "Winner");
        bed.AddBot(new Vector2(30, -30), name: "Other");
        bed.Step(2);
        BattleBed.Fling(bot, bed.Player);
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        return bed.EndScreen!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Either_button_credits_its_award_once_and_heads_for_the_lobby(bool multiple)
    {
        using var bed = new BattleBed();
        var view = BeatThePlayer(bed);
        // Two bots are still standing when the player falls, which makes the player third,
        // although the count field was set to 10.
        Assert.Equal(3, view.Rank);
        Assert.Equal(64, view.Award);
        Assert.Contains(view.Multiple, new[] { 2, 3 });
        // The multiple may be 2 or 3, so the label is checked against whichever one this view has.
        Assert.Equal(view.Multiple == 3 ? "三倍领取" : "双倍领取", view._multipleAwardText!.Value);
        Assert.Equal("第 3 名", view._title!.Value);
        var before = MemoryManager.Instance.playerMemory.Money;

        (multiple ? view._multipleAward : view._ok)!.OnClick.Invoke();

        // With an award of 64 the plain button adds 64, and the other adds 128 or 192 by the
        // multiple.
        var expected = before + (multiple ? view.Award * view.Multiple : view.Award);
        Assert.Equal(expected, MemoryManager.Instance.playerMemory.Money);
        Assert.Equal("SelectRole", Loading.Instance.loadSceneName);
    }

    [Fact]
    public void A_match_without_bots_awards_nothing_rather_than_an_undefined_sum()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var view = global::Game.UI.ViewManager.Instance.GetView<GameOverView>()!;
        view.Show(null, Array.Empty<object>());
        Assert.Equal(1, view.Rank);
        Assert.Equal(0, view.Award);
        var before = MemoryManager.Instance.playerMemory.Money;
        // The button must still work with an award of zero and leave the money as it was.
        view._ok!.OnClick.Invoke();
        Assert.Equal(before, MemoryManager.Instance.playerMemory.Money);
    }

    [Fact]
    public void An_arrow_held_when_the_player_is_beaten_moves_nothing_on_the_end_screen_until_it_is_let_go()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(-12, 0), name: "Striker");
        bed.Step(2);
        var nav = bed.Host.Module<EventSystem>().Navigator;
        var input = bed.Host.Input;
        // The player steers right with the arrow and keeps it down through the defeat.
        input.KeyDown(Key.Right);
        bed.Step();
        input.BeginFrame();
        // Thrown faster than the player runs away from it.
        BattleBed.Fling(bot, bed.Player, speed: 60f);
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 60));
        var end = bed.EndScreen!;
        // Remembered before the wait, so that three seconds of a held arrow can be shown to have
        // moved nothing.
        var focused = nav.Focused;
        bed.Step(180);
        Assert.Same(focused, nav.Focused);
        // The ring stays hidden as well: a held key must not count as keyboard navigation.
        Assert.False(nav.RingVisible);

        // Let go and pressed again, the arrow works on the end screen.
        input.KeyUp(Key.Right);
        // The release needs a step of its own; let go and pressed within one step, the key might
        // never be seen as up.
        bed.Step();
        input.BeginFrame();
        input.KeyDown(Key.Right);
        bed.Step();
        input.KeyUp(Key.Right);
        input.BeginFrame();
        bed.Step();
        Assert.True(nav.RingVisible);
        Assert.Contains(nav.Focused, new Selectable?[] { end._ok, end._multipleAward });
        Assert.Empty(bed.Game.Errors);
    }
}
