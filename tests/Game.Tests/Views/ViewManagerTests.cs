/*
 * These tests cover how the view manager makes, finds, shows and drops views, and the sounds tied
 * to showing, closing and clicking. ViewTestScene.Start builds a scene with a manager, and GetView
 * returns a view already placed or kept under it, or builds one from its registered template.
 * CountingView counts its set-up calls, so a second initialisation would be noticed. A kept view
 * lives as long as its scene, and a new scene starts with a fresh manager.
 */
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class ViewManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stands in for a game view; its counters show how often the manager ran InitView and how
    /// often the events were registered.
    /// </summary>
    private sealed class CountingView : AbstractView
    {
        public int InitViews;
        public int Registers;

        protected override bool IsUIEffectSound => true;

        public override string UIPath() => string.Empty;

        public override void InitView() => InitViews++;

        public override void UIEventRegester() => Registers++;

        public override void UIEventRemove()
        {
        }
    }

    [Fact]
    public void A_view_is_made_hidden_from_its_template_once_and_then_kept()
    {
        var builds = 0;
        // The template key is the folder plus the type's name, the same path that the error for a
        // missing template reports.
        _game.Host.Templates.Register("Prefabs/UI/CountingView", _ =>
        {
            builds++;
            var root = UiObject.Create("CountingView");
            root.AddComponent<CountingView>();
            return root;
        });
        var manager = ViewTestScene.Start(_game.Host);

        var view = manager.GetView<CountingView>();
        Assert.NotNull(view);
        // Look-up by type and by name share one kept view, so the template is built once for three
        // requests.
        Assert.Same(view, manager.GetView<CountingView>());
        Assert.Same(view, manager.GetView("CountingView"));
        Assert.Equal(1, builds);
        // The template's root is active when built, so it is the manager that hides the view
        // before handing it out.
        Assert.False(view!.SceneObject.ActiveSelf);
        Assert.Same(manager.SceneObject, view.SceneObject.Parent);
        Assert.Equal(1, view.InitViews);
        // Saved active, so its wiring ran while it was instantiated.
        Assert.Equal(1, view.Registers);
        Assert.False(manager.GetViewIsShow<CountingView>());
        view.Show(null, Array.Empty<object>());
        Assert.True(manager.GetViewIsShow<CountingView>());
        manager.CloseView<CountingView>();
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_view_placed_under_the_manager_is_found_without_loading_even_while_inactive()
    {
        CountingView? placed = null;
        var manager = ViewTestScene.Start(_game.Host, m =>
        {
            var obj = UiObject.Create(nameof(CountingView), m);
            placed = obj.AddComponent<CountingView>();
            // Switched off after the component is added, so the manager has to search inactive
            // children too.
            obj.SetActive(false);
        });
        Assert.Same(placed, manager.GetView<CountingView>());
        // A placed view still gets its InitView call from the manager, exactly once.
        Assert.Equal(1, placed!.InitViews);
        Assert.Empty(manager.LoadedTemplates);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_missing_template_is_reported_on_every_request_and_gives_nothing()
    {
        var manager = ViewTestScene.Start(_game.Host);
        Assert.Null(manager.GetView<CountingView>());
        Assert.Null(manager.GetView<CountingView>());
        // A failure is not remembered: both requests try the template again, and each logs the
        // same pair of errors.
        Assert.Equal(
            new[] { "ui prefab lose: Prefabs/UI/CountingView", "the CountingView is not exist", "ui prefab lose: Prefabs/UI/CountingView", "the CountingView is not exist" },
            _game.Errors);
        // Asking about or closing a view never registered loads nothing.
        Assert.False(manager.GetViewIsShow<TipView>());
        manager.CloseView<TipView>();
        // Asking and closing must not create an entry in Views as a side effect, or a mere
        // question would register a view.
        Assert.False(manager.Views.ContainsKey(nameof(TipView)));
    }

    [Fact]
    public void A_new_scene_has_its_own_manager_with_no_views()
    {
        var first = ViewTestScene.Start(_game.Host);
        // Made in the first scene on purpose, so that there is a kept view which could wrongly
        // survive the change.
        var confirm = first.GetView<ConfirmView>()!;
        _game.Host.Scenes.Register("Next", scene =>
        {
            var canvas = UiObject.Create("Canvas");
            scene.Add(canvas);
            canvas.AddComponent<Canvas>();
            UiObject.Create("ViewManager", canvas).AddComponent<ViewManager>();
        });
        _game.Host.Scenes.Load("Next");
        _game.Host.Step(2);

        var next = ViewManager.Instance;
        Assert.NotSame(first, next);
        Assert.True(confirm.IsDestroyed);
        // Checked before the next GetView call, since that call adds a view.
        Assert.Empty(next.Views);
        Assert.NotSame(confirm, next.GetView<ConfirmView>());
    }

    /// <summary>
    /// Views are requested by type name, so renaming a view class without its template breaks the
    /// look-up at run time, not at compile time; this theory catches that.
    /// </summary>
    [Theory]
    [InlineData(nameof(OptionBarView))]
    [InlineData(nameof(OptionView))]
    [InlineData(nameof(ChangeNameView))]
    [InlineData(nameof(ConfirmView))]
    [InlineData(nameof(TipView))]
    [InlineData(nameof(WaitingView))]
    public void Every_view_of_the_game_loads_from_its_template(string name)
    {
        var manager = ViewTestScene.Start(_game.Host);
        var view = manager.GetView(name);
        Assert.NotNull(view);
        Assert.Equal(name, view!.GetType().Name);
        Assert.Equal(string.Empty, view.UIPath());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Sounds_play_on_every_show_and_close_of_views_that_have_them()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var confirm = manager.GetView<ConfirmView>()!;
        var tips = manager.GetView<TipView>()!;

        confirm.Show(null, new object[] { "?" });
        // The second Show finds the view already open and the second Close finds it already
        // closed; both still play, so the sound follows the call and not a change of state.
        confirm.Show(null, new object[] { "?" });
        confirm.Close(null, null);
        confirm.Close(null, null);
        Assert.Equal(new[] { "UIShow", "UIShow", "UIClose", "UIClose" }, ViewTestScene.UiSounds(_game));

        tips.Show(null, new object[] { "hello" });
        // The tip view has no show sound of its own; only the tip's sound plays.
        Assert.Equal("TipShow", ViewTestScene.UiSounds(_game).Last());
        // Four sounds from the confirm view plus one from the tip: a show sound added to the tip
        // view would make six.
        Assert.Equal(5, ViewTestScene.UiSounds(_game).Count);
    }

    [Fact]
    public void A_button_wired_with_sound_plays_click_before_its_action_once_per_click()
    {
        var manager = ViewTestScene.Start(_game.Host, m =>
        {
            var obj = UiObject.Create("Button", m);
            obj.Rect().SizeDelta = new System.Numerics.Vector2(200, 100);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
        });
        var button = manager.SceneObject.Find("Button")!.GetComponent<Button>()!;
        var order = new List<string>();
        // The action records the sounds played so far, which proves the order: the first run
        // already sees one click and the second sees two.
        button.AddOnClickListenerWithEffectSound(() => order.Add("action after " + string.Join(",", ViewTestScene.UiSounds(_game))));
        ViewTestScene.Click(_game.Host, button);
        ViewTestScene.Click(_game.Host, button);
        Assert.Equal(new[] { "action after Click", "action after Click,Click" }, order);
    }
}
