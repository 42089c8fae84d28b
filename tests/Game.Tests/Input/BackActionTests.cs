using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;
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
