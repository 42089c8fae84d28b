using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Input;

/// <summary>The keys walk the screens as a person reads them, and start where a person goes next.</summary>
public sealed class ReadingOrderTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private FocusNavigator Nav => _game.Host.Module<EventSystem>().Navigator;

    // Fighters 0002, 0003 and 0006 fill the first rows; 0008 waits in the fourth, out of view.
    private SelectView StartLobby(int width, int height, string name = "Tester")
    {
        var player = MemoryManager.Instance.playerMemory;
        player.playerName = name;
        player.ownRoleIDList = new List<string> { "0002", "0003", "0006", "0008" };
        player.ownWeaponIDList = new List<string> { "0000", "0002" };
        _game.Host.Input.SetScreenSize(width, height);
        _game.Host.Start("SelectRole");
        _game.Host.Step(2);
        return ViewManager.Instance.GetView<SelectView>()!;
    }

    // What the focus is on, in words: a list entry by its item, a button by its object's name.
    private static string Describe(SelectView view, Selectable? s)
    {
        if (s == null)
        {
            return "nothing";
        }
        foreach (var icon in view.RoleIcons)
        {
            if (icon.BoundToggle == s)
            {
                return "fighter " + icon.ID;
            }
        }
        foreach (var icon in view.WeaponIcons)
        {
            if (icon.BoundToggle == s)
            {
                return "weapon " + icon.ID;
            }
        }
        return s.SceneObject.Name;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Tab_reads_the_lobby_top_bar_then_the_fighters_then_the_centre_then_the_weapons(int width, int height)
    {
        var view = StartLobby(width, height);
        var walked = new List<string>();
        for (var i = 0; i < 15; i++)
        {
            _game.Host.Tap(Key.Tab);
            walked.Add(Describe(view, Nav.Focused));
        }
        // From Fight!, where the keys start, round the whole lobby and back. The top bar's
        // buttons are read as they stand: on a 4:3 window the gear sits above the name; the
        // replays and the record, one over the other, are read together.
        var top = width * 9 == height * 16
            ? new[] { "ChangeName", "Replays", "Record", "OptionButton" }
            : new[] { "OptionButton", "ChangeName", "Replays", "Record" };
        var expected = new[]
        {
            "weapon 0000", "weapon 0002",
            top[0], top[1], top[2], top[3],
            "fighter 0002", "fighter 0003", "fighter 0006", "fighter 0008",
            "DrawARole", "DrawAWeapon", "ArenaSize", "Start",
            "weapon 0000",
        };
        Assert.Equal(expected, walked);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_arrows_keep_to_a_list_s_grid_scroll_it_to_an_entry_out_of_view_and_leave_it_at_its_edge()
    {
        var view = StartLobby(1280, 720);
        var toggles = view.RoleIcons.ToDictionary(i => i.ID, i => i.BoundToggle!);
        // Below Fight! lies nothing on the screen: the fighter scrolled out of its list below
        // is not reached from there.
        Nav.Focus(view._start);
        _game.Host.Step();
        _game.Host.Tap(Key.Down);
        Assert.Same(view._start, Nav.Focused);

        Nav.Focus(toggles["0002"]);
        _game.Host.Step();

        _game.Host.Tap(Key.Right);
        Assert.Equal("fighter 0003", Describe(view, Nav.Focused));
        _game.Host.Tap(Key.Left);
        _game.Host.Tap(Key.Down);
        Assert.Equal("fighter 0006", Describe(view, Nav.Focused));
        _game.Host.Tap(Key.Down);
        Assert.Equal("fighter 0008", Describe(view, Nav.Focused));
        // The entry that was out of view is scrolled into it.
        var viewport = view._roleList.Viewport!.WorldRect;
        var entry = ((RectTransform)toggles["0008"].Transform).WorldRect;
        Assert.True(entry.Y >= viewport.Y - 0.5f && entry.YMax <= viewport.YMax + 0.5f, $"{entry} lies outside {viewport}");
        // Nothing of the list lies to the right of the first column's last fighter: the centre does.
        _game.Host.Tap(Key.Right);
        Assert.Contains(Describe(view, Nav.Focused), new[] { "DrawARole", "DrawAWeapon", "ArenaSize", "Start" });
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Back_in_the_lobby_after_a_match_the_keys_start_on_Fight()
    {
        MemoryManager.Instance.playerMemory.playerName = "Tester";
        _game.Host.Start("Game");
        _game.Host.Step(10);
        Loading.Instance.LoadScene("SelectRole");
        Assert.True(_game.Host.RunUntil(() => _game.Host.Scenes.Active.Name == "SelectRole", 1200));
        _game.Host.Step(2);
        var view = ViewManager.Instance.GetView<SelectView>()!;
        Assert.Same(view._start, Nav.Focused);

        // The first key shows where the focus is; Enter then fights.
        _game.Host.Tap(Key.Down);
        Assert.True(Nav.RingVisible);
        Assert.Same(view._start, Nav.Focused);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_question_asked_again_starts_on_its_safe_answer_not_on_the_button_pressed_last_time()
    {
        var view = StartLobby(1280, 720);
        MemoryManager.Instance.playerMemory.money = 5000;
        var confirm = ViewManager.Instance.GetView<ConfirmView>()!;
        Nav.Focus(view._drawARole);
        _game.Host.Tap(Key.Enter);
        Assert.Same(confirm._cancel, Nav.Focused);
        _game.Host.Tap(Key.Tab);
        Assert.Same(confirm._confirm, Nav.Focused);
        _game.Host.Tap(Key.Enter);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Equal(5000 - SelectView.Price, MemoryManager.Instance.playerMemory.Money);

        // Back on the draw, Enter asks again: the ring is on cancel, so a second Enter spends nothing.
        Assert.Same(view._drawARole, Nav.Focused);
        _game.Host.Tap(Key.Enter);
        Assert.True(confirm.SceneObject.ActiveSelf);
        Assert.Same(confirm._cancel, Nav.Focused);
        _game.Host.Tap(Key.Enter);
        Assert.Equal(5000 - SelectView.Price, MemoryManager.Instance.playerMemory.Money);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rename_dialog_opens_with_the_focus_in_the_name_field_taking_the_typing(bool byKeys)
    {
        var view = StartLobby(1280, 720);
        // Once before, the dialog was left from its OK button.
        var rename = ViewManager.Instance.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        _game.Host.Step();
        Nav.Focus(rename._confirm);
        _game.Host.Step();
        rename.Close(null, null);
        _game.Host.Step();

        if (byKeys)
        {
            Nav.Focus(view._changeName);
            _game.Host.Tap(Key.Enter);
        }
        else
        {
            ViewTestSceneClick(view._changeName);
        }
        _game.Host.Step();
        Assert.True(rename.SceneObject.ActiveSelf);
        Assert.Same(rename._nameField, Nav.Focused);
        Assert.Equal(byKeys, Nav.RingVisible);
        Assert.True(rename._nameField.IsFocused);
        _game.Host.Input.AddText("Kit");
        _game.Host.Step();
        _game.Host.Input.BeginFrame();
        Assert.Equal("Kit", rename._nameField.Text);

        // Escape, which reaches the field being edited, backs out of the dialog in one press.
        _game.Host.Input.AddText("\u001b");
        _game.Host.Tap(Key.Escape);
        Assert.False(rename.SceneObject.ActiveSelf);
        Assert.Equal("Tester", MemoryManager.Instance.playerMemory.PlayerName);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("Kit", true)]
    [InlineData("Ace", false)]
    [InlineData("   ", false)]
    public void Enter_after_typing_a_name_answers_as_OK_would(string typed, bool accepted)
    {
        StartLobby(1280, 720);
        var rename = ViewManager.Instance.GetView<ChangeNameView>()!;
        rename.Show(null, Array.Empty<object>());
        _game.Host.Step();
        _game.Host.Input.AddText(typed);
        _game.Host.Step();
        _game.Host.Input.BeginFrame();

        _game.Host.Input.AddText("\r");
        _game.Host.Tap(Key.Enter);
        _game.Host.Step();

        Assert.Equal(!accepted, rename.SceneObject.ActiveSelf);
        Assert.Equal(accepted ? typed : "Tester", MemoryManager.Instance.playerMemory.PlayerName);
        if (!accepted)
        {
            // Refused: the emptied field takes the next try at once.
            Assert.Equal(string.Empty, rename._nameField.Text);
            Assert.True(rename._nameField.IsFocused);
        }
        Assert.Empty(_game.Errors);
    }

    private void ViewTestSceneClick(Component c) => Views.ViewTestScene.Click(_game.Host, c);
}
