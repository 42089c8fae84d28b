/*
 * Plays a real match in a BattleBed and opens a dialog over it by touch or by key, to show that
 * the dialog holds the game and that closing it lets the match go on. Press and TapKey feed the
 * host's input and step it, so opening and closing go through the interface itself. OpenQuestion
 * finds the modal view, and Host.IsGameHeld tells whether the match is stopped. The first test
 * freezes a strike in flight and lets it land afterwards; the second ends the match while a dialog
 * is open.
 */
using System.Numerics;
using Game.Audio;
using Game.Battle;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

public class DialogPauseTests
{
    /// <summary>
    /// Down and up need a step each, at the same point, for the interface to see a whole press. The
    /// last step runs with no touch, so the next press starts afresh.
    /// </summary>
    private static void Press(BattleBed bed, Component control)
    {
        var at = ((RectTransform)control.Transform).WorldRect.Center;
        bed.Host.Input.SetTouches(new[] { new Touch(0, at, TouchPhase.Began) });
        bed.Step();
        bed.Host.Input.SetTouches(new[] { new Touch(0, at, TouchPhase.Ended) });
        bed.Step();
        bed.Host.Input.ClearTouches();
        bed.Step();
    }

    /// <summary>
    /// The tap is set before the step that is to see it, and a new input frame is begun afterwards.
    /// </summary>
    private static void TapKey(BattleBed bed, Key key)
    {
        bed.Host.Input.TapKey(key);
        bed.Step();
        bed.Host.Input.BeginFrame();
    }

    /// <summary>
    /// Gives null when no modal view is found, which the tests use as the sign that nothing is
    /// being asked.
    /// </summary>
    private static AbstractView? OpenQuestion(BattleBed bed) =>
        bed.Host.Scenes.FindObjectsOfType<AbstractView>().FirstOrDefault(v => v.IsModal);

    [Theory]
    [InlineData("back button", true)]
    [InlineData("back button", false)]
    [InlineData("Escape", true)]
    [InlineData("gear", true)]
    [InlineData("gear", false)]
    public void A_question_over_the_match_stops_it_until_it_is_answered_and_then_the_match_goes_on(string opener, bool closeWithEscape)
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(-12, 0), name: "Striker");
        bed.Step(2);
        var bar = ViewManager.Instance.GetView<OptionBarView>()!;
        var device = bed.Host.Module<AudioModule>().Recording!;
        var music = AudioManager.Instance.BgmSource;

        // A strike on its way and a hit sound playing when the question comes.
        BattleBed.Fling(bot, bed.Player, speed: 20f);
        var weapon = bot.Weapon;
        // A fifth of a second away.
        weapon.Rig2D.Position -= new Vector2(4, 0);
        // Searches anew at each call, so comparing a call before the hit sound with one after it
        // singles out the new source. No step may come in between, or another sound could start
        // and Single would throw.
        AudioSource[] BattleSounds() => bed.Host.Scenes.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying && s.PausesWithGame).ToArray();
        var before = BattleSounds();
        AudioManager.Instance.PlayWeaponHitEffectSound(Vector2.Zero);
        var hit = BattleSounds().Except(before).Single();
        switch (opener)
        {
            case "back button":
                Press(bed, bar._backButton);
                break;
            case "gear":
                Press(bed, bar._optionButton);
                break;
            default:
                TapKey(bed, Key.Escape);
                break;
        }
        var question = OpenQuestion(bed);
        Assert.NotNull(question);
        Assert.True(bed.Host.IsGameHeld);

        // Taken only once the dialog is open, because opening it runs steps of its own in which
        // the weapon may still move.
        var clock = bed.Host.Time.FixedTime;
        var at = weapon.Rig2D.Position;
        var botAt = bot.Rig2D.Position;
        var heard = hit.Time;
        // Ample time for the strike: 4 units at speed 20 take about 12 steps at 60 a second, so a
        // match that was not held would be over by now.
        bed.Step(120);
        // Nothing moves, nothing strikes, no clock runs; the hit sound waits where it was.
        Assert.Equal(clock, bed.Host.Time.FixedTime);
        Assert.Equal(at, weapon.Rig2D.Position);
        Assert.Equal(botAt, bot.Rig2D.Position);
        Assert.False(bed.EndScreen is { HasShown: true });
        Assert.Equal(heard, hit.Time);
        Assert.True(hit.IsPlaying);
        // The interface is heard (the press's click) and the music goes on.
        Assert.NotEmpty(device.PlaysOf("Click"));
        Assert.True(music.IsPlaying);

        if (closeWithEscape)
        {
            TapKey(bed, Key.Escape);
        }
        else
        {
            // Each opener leads to one of two views, and each view has its own button for going
            // back to the match. Another kind of view fails the test by name.
            var back = question switch
            {
                ConfirmView confirm => confirm._cancel,
                OptionView options => options._back,
                _ => throw new InvalidOperationException(question!.GetType().Name),
            };
            Press(bed, back);
        }
        Assert.Null(OpenQuestion(bed));
        Assert.False(bed.Host.IsGameHeld);
        // Still the battle scene: closing the question must not have left the match.
        Assert.Equal("BattleTest", bed.Host.Scenes.Active.Name);

        // The strike that was on its way lands, and the end screen is the only thing showing.
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 120));
        Assert.True(bed.Host.Time.FixedTime > clock);
        Assert.Null(OpenQuestion(bed));
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void The_end_of_the_match_closes_an_open_question_and_nothing_opens_over_the_end_screen()
    {
        using var bed = new BattleBed();
        bed.AddBot(new Vector2(-12, 0), name: "Striker");
        bed.Step(2);
        var bar = ViewManager.Instance.GetView<OptionBarView>()!;
        Press(bed, bar._backButton);
        var confirm = ViewManager.Instance.GetView<ConfirmView>()!;
        Assert.True(confirm.SceneObject.ActiveSelf);

        // However the match ends while the question shows (here it is ended directly).
        ViewManager.Instance.GetView<GameOverView>()!.Show(null, Array.Empty<object>());
        // Checked without a step in between: showing the end screen must itself close the question
        // and release the game.
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.False(bed.Host.IsGameHeld);

        // Escape on the end screen asks nothing.
        TapKey(bed, Key.Escape);
        Assert.Null(OpenQuestion(bed));
        Assert.True(bed.EndScreen!.SceneObject.ActiveSelf);
        Assert.Empty(bed.Game.Errors);
    }
}
