/*
 * Plays through the rename dialog, the confirmation, the rising tips and the waiting overlay on a
 * running host, and checks what each shows, runs, announces and saves. Each test starts a view
 * scene, takes its view from the returned manager and opens it with Show, which gets an action (or
 * null) and an array of arguments that each view reads in its own way. Clicks, typed text and
 * stepped time then move it on. The fixture is made anew for each test, and the rename tests rely
 * on no name being saved at their start.
 */
using System.Numerics;
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class DialogTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The click comes first because typed text goes to the focused field; the step then lets the
    /// field take the queued letters.
    /// </summary>
    private void Type(InputField field, string text)
    {
        ViewTestScene.Click(_game.Host, field);
        _game.Host.Input.AddText(text);
        _game.Host.Step();
    }

    [Fact]
    public void Rename_cancel_is_offered_only_once_a_name_is_saved()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var rename = manager.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        Assert.False(rename._cancel.Interactable);
        // Clicking the disabled button must do nothing: with no name saved there is nothing to go
        // back to, so the dialog stays open.
        ViewTestScene.Click(_game.Host, rename._cancel);
        Assert.True(rename.SceneObject.ActiveSelf);

        Type(rename._nameField, "Wanderer");
        ViewTestScene.Click(_game.Host, rename._confirm);
        Assert.False(rename.SceneObject.ActiveSelf);

        rename.Show(null, Array.Empty<object>());
        Assert.True(rename._cancel.Interactable);
        ViewTestScene.Click(_game.Host, rename._cancel);
        Assert.False(rename.SceneObject.ActiveSelf);
        Assert.Equal("Wanderer", MemoryManager.Instance.playerMemory.PlayerName);
    }

    /// <summary>
    /// The cases cover no text, plain blanks, blanks around an ideographic space (U+3000), and a
    /// Chinese and an English bot name. Each bot name is refused under both languages, so the check
    /// may not depend on the current one. The padded bot name shows that blanks are trimmed before
    /// comparing.
    /// </summary>
    [Theory]
    [InlineData("", LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData("   ", LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData(" \u3000 ", LanguageType.ENGLISH)]
    [InlineData("阿飞", LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData(" 阿飞 ", LanguageType.SIMPLIFIED_CHINESE)]
    [InlineData("阿飞", LanguageType.ENGLISH)]
    [InlineData("Ace", LanguageType.ENGLISH)]
    [InlineData("Ace", LanguageType.SIMPLIFIED_CHINESE)]
    public void Rename_refuses_empty_names_and_bot_names_with_tip_11(string name, LanguageType language)
    {
        var manager = ViewTestScene.Start(_game.Host);
        MemoryManager.Instance.optionMemory.Language = language;
        var heard = new List<string>();
        _ = MemoryManager.Instance;
        EventCenter.AddListener<string>(nameof(GameEvent.CHANGE_NAME), heard.Add);
        var rename = manager.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        Type(rename._nameField, name);
        ViewTestScene.Click(_game.Host, rename._confirm);

        // A refusal leaves the dialog open with an empty field, announces nothing, saves nothing
        // and shows exactly one tip.
        Assert.True(rename.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, rename._nameField.Text);
        Assert.Empty(heard);
        Assert.Equal(string.Empty, MemoryManager.Instance.playerMemory.PlayerName);
        var tips = manager.GetView<TipView>()!;
        Assert.Equal(LanguageDataStorage.Instance.GetText("11", Array.Empty<object>()), Assert.Single(tips.BusyList).Value);
    }

    /// <summary>
    /// A refused name empties the field, which takes the typing again at once: the next letters
    /// (no press on the field first) and the focus ring go there, not to the OK button just pressed.
    /// </summary>
    [Fact]
    public void After_a_refused_name_the_field_takes_the_typing_again()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var rename = manager.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        Type(rename._nameField, "Ace");
        // The typed letters are gone by the next frame, as the window's devices read them.
        _game.Host.Input.BeginFrame();
        ViewTestScene.Click(_game.Host, rename._confirm);
        Assert.Equal(string.Empty, rename._nameField.Text);

        _game.Host.Input.AddText("Wanderer");
        _game.Host.Step();
        Assert.Equal("Wanderer", rename._nameField.Text);
        // Typing and focus ring are checked apart: the letters arriving above does not by itself
        // prove that the navigator's focus moved back.
        Assert.Same(rename._nameField, _game.Host.Module<EventSystem>().Navigator.Focused);
    }

    [Fact]
    public void Rename_takes_the_name_trimmed_up_to_twelve_characters_and_announces_it()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var heard = new List<string>();
        // The bare read makes sure the memory manager exists before the test adds its own
        // listener.
        _ = MemoryManager.Instance;
        EventCenter.AddListener<string>(nameof(GameEvent.CHANGE_NAME), heard.Add);
        var rename = manager.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        Assert.Equal(12, rename._nameField.CharacterLimit);
        // The limit cuts before the trim: the field keeps 12 characters, " Sir Lancelo" with its
        // leading blank, and trimming leaves the 11 of "Sir Lancelo".
        Type(rename._nameField, " Sir Lancelot of the Lake");
        ViewTestScene.Click(_game.Host, rename._confirm);

        Assert.False(rename.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Sir Lancelo" }, heard);
        Assert.Equal("Sir Lancelo", MemoryManager.Instance.playerMemory.PlayerName);
    }

    [Fact]
    public void Confirm_runs_the_action_once_before_closing_and_cancel_never_runs_it()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var confirm = manager.GetView<ConfirmView>()!;
        var runs = new List<bool>();

        // The action records whether the dialog is still open when it runs, so one list shows both
        // how often it ran and when.
        confirm.Show(() => runs.Add(confirm.SceneObject.ActiveSelf), new object[] { "Leave?" });
        Assert.Equal("Leave?", confirm._description.Value);
        ViewTestScene.Click(_game.Host, confirm._cancel);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Empty(runs);

        // Each show starts with only the action it adds.
        confirm.Show(() => runs.Add(confirm.SceneObject.ActiveSelf), new object[] { "Really?" });
        ViewTestScene.Click(_game.Host, confirm._confirm);
        // A single true means one run, before closing. Had the cancelled show's action stayed
        // attached, there would be two entries.
        Assert.Equal(new[] { true }, runs);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Equal(0, confirm._confirm.OnClick.ListenerCount);

        // A null action is allowed: confirming then only closes the dialog, and the list keeps its
        // one earlier entry.
        confirm.Show(null, new object[] { "No action" });
        ViewTestScene.Click(_game.Host, confirm._confirm);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Single(runs);
    }

    /// <summary>
    /// The first tip starts at 0 s and the other two at 0.5 s. The checks fall at 0.5 s, at 1.6 s
    /// (ages 1.6 and 1.1: one fading, two still rising) and at 4.2 s, when all three are released.
    /// A change to the rise or fade times must keep these ages on the right side of each phase.
    /// </summary>
    [Fact]
    public void Tips_rise_and_fade_on_their_own_copies_and_reuse_them_once_released()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var tips = manager.GetView<TipView>()!;
        tips.Show(null, new object[] { "one" });
        _game.Host.RunSeconds(0.5f);
        tips.Show(null, new object[] { "two" });
        tips.Show(null, new object[] { "three" });
        Assert.Equal(3, tips.CopyCount);
        Assert.Equal(3, tips.BusyList.Distinct().Count());
        // The tip in the view is only the pattern for the copies and stays hidden itself.
        Assert.False(tips._tip.SceneObject.ActiveSelf);

        var first = tips.BusyList[0];
        Assert.True(first.RectTransform.AnchoredPosition.Y > 50);
        Assert.True(tips.BusyList[1].RectTransform.AnchoredPosition.Y < first.RectTransform.AnchoredPosition.Y);

        _game.Host.RunSeconds(1.1f);
        // The first tip has risen all the way and is fading; the others are still rising.
        Assert.Equal(TipView.RiseTo, first.RectTransform.AnchoredPosition);
        Assert.True(first.Color.A < 1f);
        Assert.Equal(1f, tips.BusyList[1].Color.A);

        _game.Host.RunSeconds(2.6f);
        Assert.Empty(tips.BusyList);
        Assert.Equal(3, tips.TextList.Count);
        Assert.All(tips.TextList, t => Assert.Equal(0f, t.Color.A, 3));
        // Released copies are hidden by their alpha alone; their objects stay active.
        Assert.All(tips.TextList, t => Assert.True(t.SceneObject.ActiveSelf));

        var released = tips.TextList.ToList();
        tips.Show(null, new object[] { "four" });
        tips.Show(null, new object[] { "five" });
        tips.Show(null, new object[] { "six" });
        Assert.Equal(3, tips.CopyCount);
        // The copies come back in the order of their release, so the lists match element by
        // element.
        Assert.Equal(released, tips.BusyList);
        // A reused copy was left risen and fully faded. Unless position and alpha are both reset,
        // the new tip would start at the top and unseen.
        Assert.Equal(new Vector2(0, 0), tips.BusyList[2].RectTransform.AnchoredPosition);
        Assert.Equal(1f, tips.BusyList[2].Color.A);
        Assert.Equal("six", tips.BusyList[2].Value);
    }

    [Fact]
    public void The_overlay_without_arguments_stays_until_closed()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var waiting = manager.GetView<WaitingView>()!;
        var runs = 0;
        // Without a time or a condition nothing ends the overlay, so its action does not run
        // either.
        waiting.Show(() => runs++, Array.Empty<object>());
        _game.Host.RunSeconds(5f);
        Assert.True(waiting.SceneObject.ActiveSelf);
        Assert.Equal(0, runs);
        Assert.NotNull(waiting._sprite.Sprite);
    }

    [Fact]
    public void The_overlay_timer_runs_the_action_and_closes_when_the_time_is_up()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var waiting = manager.GetView<WaitingView>()!;
        var runs = 0;
        waiting.Show(() => runs++, new object[] { 2.0f });
        // Checked 0.1 s before and after the 2 s mark, which leaves room for the length of a
        // frame.
        _game.Host.RunSeconds(1.9f);
        Assert.True(waiting.SceneObject.ActiveSelf);
        Assert.Equal(0, runs);
        _game.Host.RunSeconds(0.2f);
        Assert.False(waiting.SceneObject.ActiveSelf);
        Assert.Equal(1, runs);
        Assert.Equal(new[] { "UIShow", "UIClose" }, ViewTestScene.UiSounds(_game));
    }

    [Fact]
    public void The_overlay_ends_at_the_end_of_the_first_frame_when_its_condition_already_holds()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var waiting = manager.GetView<WaitingView>()!;
        var runs = 0;
        // The second argument is a condition that ends the wait early. With 10 s on the timer,
        // only the condition can end it within one step. Show itself does not act on it, hence no
        // run until the step.
        waiting.Show(() => runs++, new object[] { 10f, (Func<bool>)(() => true) });
        Assert.Equal(0, runs);
        Assert.True(waiting.SceneObject.ActiveSelf);
        _game.Host.Step();
        Assert.Equal(1, runs);
        Assert.False(waiting.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void The_overlay_with_no_time_left_finishes_at_once(float time)
    {
        var manager = ViewTestScene.Start(_game.Host);
        var waiting = manager.GetView<WaitingView>()!;
        var runs = 0;
        // No step follows: with zero or negative time, Show runs the action and closes before it
        // returns, unlike a condition that already holds.
        waiting.Show(() => runs++, new object[] { time });
        Assert.Equal(1, runs);
        Assert.False(waiting.SceneObject.ActiveSelf);
    }
}
