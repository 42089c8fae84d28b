using System.Numerics;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;
using TetherArena.Game.Tests.Battle;
using TetherArena.Game.Tests.Views;

namespace TetherArena.Game.Tests.Input;

/// <summary>Back goes to the topmost view willing to take it; a view answers it by itself.</summary>
public sealed class BackActionTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_dialog_answers_Escape_by_itself_before_the_top_bar_and_the_bar_answers_once_it_closes()
    {
        NoteView note = null!;
        var manager = ViewTestScene.Start(_game.Host, parent =>
        {
            var obj = UiObject.Create(nameof(NoteView), parent);
            obj.Rect().Stretch();
            note = obj.AddComponent<NoteView>();
            obj.SetActive(false);
        });
        var bar = manager.GetView<OptionBarView>()!;
        bar.Show(null, new object[] { true });
        note.Show(null, Array.Empty<object>());
        _game.Host.Step();

        _game.Host.Tap(Key.Escape);
        Assert.Equal(1, note.Backs);
        Assert.False(note.SceneObject.ActiveSelf);
        Assert.False(manager.GetView<ConfirmView>()!.SceneObject.ActiveSelf);

        // Closed, the dialog takes nothing more: the bar's back button asks before leaving.
        _game.Host.Tap(Key.Escape);
        Assert.Equal(1, note.Backs);
        Assert.True(manager.GetView<ConfirmView>()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_dialog_over_a_running_match_answers_Escape_with_its_own_cancel_and_the_match_asks_only_once_it_closed()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        // Made the way a screen's template makes a dialog, under the match's interface; nothing
        // outside the class below knows of it.
        var (root, dialog) = UiKit.ViewRoot<CancelNoteView>();
        UiKit.Backdrop(bed.Host, root);
        dialog._cancel = UiKit.TextButton(bed.Host, root, "Cancel", "143", Vector2.Zero, new Vector2(340, 110));
        root.SetActive(false);
        root.SetParent(ViewManager.Instance.SceneObject, false);
        dialog.Show(null, Array.Empty<object>());
        bed.Step();
        Assert.True(bed.Host.IsGameHeld);

        bed.Host.Tap(Key.Escape);
        Assert.Equal(1, dialog.Cancels);
        Assert.False(root.ActiveSelf);
        Assert.Null(bed.Host.Scenes.FindObjectOfType<ConfirmView>());
        Assert.False(bed.Host.IsGameHeld);

        // Closed, it takes nothing more: Back reaches the match, which asks before leaving.
        bed.Host.Tap(Key.Escape);
        Assert.Equal(1, dialog.Cancels);
        Assert.NotNull(bed.Host.Scenes.FindObjectOfType<ConfirmView>());
        Assert.Equal("BattleTest", bed.Host.Scenes.Active.Name);
    }

    /// <summary>A question the game does not have, with its own way out: Back presses it, as a click would.</summary>
    private sealed class CancelNoteView : AbstractView
    {
        internal Button _cancel = null!;

        public int Cancels { get; private set; }

        protected override bool IsUIEffectSound => false;

        protected internal override bool IsModal => true;

        public override string UIPath() => nameof(CancelNoteView);

        protected override bool OnBack() => PressToGoBack(_cancel);

        public override void UIEventRegester() => _cancel.OnClick.AddListener(() =>
        {
            Cancels++;
            Close(null, null);
        });

        public override void UIEventRemove() => _cancel.OnClick.RemoveAllListeners();
    }

    /// <summary>A dialog the game does not have, written as a new one would be: its Back is its own business.</summary>
    private sealed class NoteView : AbstractView
    {
        public int Backs { get; private set; }

        protected override bool IsUIEffectSound => false;

        public override string UIPath() => nameof(NoteView);

        public override void UIEventRegester()
        {
        }

        public override void UIEventRemove()
        {
        }

        protected override bool OnBack()
        {
            Backs++;
            Close(null, null);
            return true;
        }
    }
}
