/*
 * Runs the lobby scene with a chosen amount of money, name and set of owned items, and checks
 * drawing, selecting, renaming, switching the language, the descriptions and leaving. StartLobby
 * fills the player's memory before the scene starts, since the lobby shows it as it opens. The
 * tests then press buttons and toggles through the host's input and read the outcome from the
 * player's memory, the views, the recorded sounds and the newest tip. A draw costs 777, so 776 and
 * 777 are the cases on either side of the price.
 */
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using UnlimitedScrollRectIcon.SelectViewIcon;

namespace TetherArena.Game.Tests.Views;

public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// Both lists have to name every item that can be drawn. If the tables gain one that is missing
    /// here, the tests that own everything would still have something left to draw and fail. The
    /// first entry of each is what StartLobby gives by default, and the last fighter is the one
    /// that a later test leaves undrawn.
    /// </summary>
    private static readonly string[] AllRoles = { "0002", "0003", "0004", "0005", "0006", "0007", "0008", "0009" };
    private static readonly string[] AllWeapons = { "0000", "0001", "0002", "0003", "0004", "0005", "0006", "0007" };

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private PlayerMemory Player => MemoryManager.Instance.playerMemory;

    /// <summary>
    /// A running total of the recorded plays, so a test notes it before an action and compares
    /// afterwards.
    /// </summary>
    private int Clicks => _game.Host.Module<AudioModule>().Recording!.PlaysOf("Click").Count();

    /// <summary>
    /// Sets the fields rather than the Money and PlayerName properties, because the lobby is not
    /// there yet to follow a change and reads them at its start. A null list means only the first
    /// fighter or weapon is owned. ToList makes a new list, so a draw adds to the player's copy and
    /// leaves the shared arrays as they are.
    /// </summary>
    private SelectView StartLobby(int money = 500, string name = "Tester", string[]? roles = null, string[]? weapons = null)
    {
        var player = Player;
        player.money = money;
        player.playerName = name;
        player.ownRoleIDList = (roles ?? new[] { "0002" }).ToList();
        player.ownWeaponIDList = (weapons ?? new[] { "0000" }).ToList();
        _game.Host.Start("SelectRole");
        _game.Host.Step();
        return ViewManager.Instance.GetView<SelectView>()!;
    }

    private void Click(Component c) => ViewTestScene.Click(_game.Host, c);

    /// <summary>
    /// The newest tip still showing, or null when there is none.
    /// </summary>
    private string? LastTip() => ViewManager.Instance.GetView<TipView>()!.BusyList.LastOrDefault()?.Value;

    private ConfirmView Confirm => ViewManager.Instance.GetView<ConfirmView>()!;

    private static string Text(string id, params object[] args) => LanguageDataStorage.Instance.GetText(id, args);

    /// <summary>
    /// Too little money is told first: with 500 and everything owned the tip is 12, not 14. From
    /// exactly 777 on, the money suffices, and only then does owning everything count. Weapons
    /// follow the same order with tips 15 and 17.
    /// </summary>
    [Theory]
    [InlineData(true, 776, false, "12")]
    [InlineData(true, 500, true, "12")]
    [InlineData(true, 777, true, "14")]
    [InlineData(true, 5000, true, "14")]
    [InlineData(false, 776, false, "15")]
    [InlineData(false, 0, true, "15")]
    [InlineData(false, 777, true, "17")]
    public void A_draw_without_the_money_or_with_nothing_left_ends_in_a_tip_and_changes_nothing(bool fighter, int money, bool ownAll, string tip)
    {
        var view = StartLobby(money, roles: ownAll ? AllRoles : null, weapons: ownAll ? AllWeapons : null);
        // Copies, because comparing the live list with itself would pass whatever the draw did to
        // it.
        var rolesBefore = Player.ownRoleIDList.ToList();
        var weaponsBefore = Player.ownWeaponIDList.ToList();

        Click(fighter ? view._drawARole : view._drawAWeapon);

        Assert.Equal(Text(tip), LastTip());
        Assert.False(ViewManager.Instance.GetViewIsShow<ConfirmView>());
        Assert.Equal(money, Player.Money);
        Assert.Equal(rolesBefore, Player.ownRoleIDList);
        Assert.Equal(weaponsBefore, Player.ownWeaponIDList);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_exactly_777_a_confirmed_draw_spends_it_all_and_gives_a_new_item_while_the_selection_stays(bool fighter)
    {
        var view = StartLobby(777);
        Click(fighter ? view._drawARole : view._drawAWeapon);
        Assert.True(ViewManager.Instance.GetViewIsShow<ConfirmView>());
        Assert.Equal(Text(fighter ? "13" : "16"), Confirm._description.Value);

        Click(Confirm._confirm);

        Assert.Equal(0, Player.Money);
        Assert.Equal("0", view._blackCardCount.Value);
        var owned = fighter ? Player.ownRoleIDList : Player.ownWeaponIDList;
        Assert.Equal(2, owned.Count);
        // A draw appends to the owned list, so the new item stands after the single one owned at
        // the start.
        var drawn = owned[1];
        Assert.NotEqual(fighter ? "0002" : "0000", drawn);
        var drawnName = fighter ? RoleDataStorage.Instance.GetDataByID(drawn).Name : WeaponDataStorage.Instance.GetDataByID(drawn).Name;
        Assert.Equal(Text(fighter ? "23" : "22", drawnName), LastTip());
        // Drawing does not select: the fighter and weapon chosen before stay chosen.
        Assert.Equal("0002", Player.roleID);
        Assert.Equal("0000", Player.weaponID);

        // The new item's entry is unlocked at once.
        var toggle = fighter
            ? view.RoleIcons.Single(i => i.ID == drawn).BoundToggle!
            : view.WeaponIcons.Single(i => i.ID == drawn).BoundToggle!;
        Assert.True(toggle.Interactable);
        Assert.Equal(Color.White, toggle.Image!.Color);

        // The draw was saved with the money.
        _game.Restart();
        Assert.Equal(0, MemoryManager.Instance.playerMemory.Money);
        Assert.Contains(drawn, fighter ? MemoryManager.Instance.playerMemory.ownRoleIDList : MemoryManager.Instance.playerMemory.ownWeaponIDList);
    }

    [Fact]
    public void A_first_run_may_start_in_the_lobby()
    {
        // Nothing is put in the player's memory here, so the 500 and the missing name that opens
        // the rename dialog are what a new player starts with.
        _game.Host.Start("SelectRole");
        _game.Host.Step(3);

        Assert.Empty(_game.Errors);
        Assert.Equal("500", ViewManager.Instance.GetView<SelectView>()!._blackCardCount.Value);
        Assert.True(ViewManager.Instance.GetViewIsShow<ChangeNameView>());
        Assert.Equal(Text("121"), _game.Host.FindObjectOfType<SelectView>()!._changeName.SceneObject.Find("Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Cancelling_the_confirmation_changes_nothing()
    {
        var view = StartLobby(2000);
        Click(view._drawARole);
        Click(Confirm._cancel);

        Assert.False(ViewManager.Instance.GetViewIsShow<ConfirmView>());
        Assert.Equal(2000, Player.Money);
        Assert.Equal(new[] { "0002" }, Player.ownRoleIDList);
    }

    [Fact]
    public void Draws_never_give_an_owned_fighter_and_the_last_one_left_is_always_the_one_drawn()
    {
        // One of the eight fighters is owned, so seven draws at 777 (5439 in all) take the rest
        // and the money to zero. By the seventh only one candidate is left, and it has to be the
        // one given.
        var view = StartLobby(777 * 7);
        for (var i = 0; i < 7; i++)
        {
            Click(view._drawARole);
            Click(Confirm._confirm);
            Assert.Equal(Player.ownRoleIDList.Count, Player.ownRoleIDList.Distinct().Count());
        }
        // Sorted on both sides, because the owned list keeps the order in which the fighters were
        // drawn.
        Assert.Equal(AllRoles.OrderBy(x => x), Player.ownRoleIDList.OrderBy(x => x));
        Assert.Equal(0, Player.Money);

        // Pays for one more draw, so that the refusal is about nothing being left (14) and not
        // about the money (12).
        Player.Money = 777;
        Click(view._drawARole);
        Assert.Equal(Text("14"), LastTip());
    }

    [Fact]
    public void An_owned_id_that_names_no_row_is_ignored_when_drawing()
    {
        // Seven real fighters and one unknown id make eight entries, as many as there are
        // fighters. A check that only compared the counts would find nothing left; the draw must
        // look for rows not owned, which leaves "0009".
        var view = StartLobby(777, roles: AllRoles.Take(7).Append("9999").ToArray());
        Click(view._drawARole);
        Click(Confirm._confirm);
        Assert.Equal("0009", Player.ownRoleIDList.Last());
    }

    [Fact]
    public void At_lobby_start_the_saved_selection_is_switched_on_in_both_lists_and_clicks_once_each()
    {
        var view = StartLobby(roles: new[] { "0002", "0005" }, weapons: new[] { "0000", "0003" });

        // One click sound for each list as its saved entry is switched on.
        Assert.Equal(2, Clicks);
        Assert.True(view.RoleIcons.Single(i => i.ID == "0002").BoundToggle!.IsOn);
        Assert.True(view.WeaponIcons.Single(i => i.ID == "0000").BoundToggle!.IsOn);
        Assert.Equal("Role0002.png", view.role.Sprite!.Name);
        // The picture takes the size of its sprite, so each image has to be resized when its
        // sprite is set.
        Assert.Equal(view.role.NativeSize, view.role.RectTransform.Size);
        Assert.Equal(view.weapon.NativeSize, view.weapon.RectTransform.Size);
        Assert.Equal(Player.Money.ToString(System.Globalization.CultureInfo.InvariantCulture), view._blackCardCount.Value);
        Assert.Equal("Tester", view._nameText.Value);
    }

    [Fact]
    public void Tapping_an_owned_weapon_selects_it_at_once_and_tapping_a_locked_one_does_nothing()
    {
        var view = StartLobby(weapons: new[] { "0000", "0003" });
        var clicks = Clicks;

        // The locked entry's toggle is taken from its current object. The press must change
        // neither the selection nor the picture, and make no sound.
        Click(view.WeaponIcons.Single(i => i.ID == "0001").CurrTransform!.SceneObject.GetComponent<Toggle>()!);
        Assert.Equal("0000", Player.weaponID);
        Assert.Equal("Weapon0000.png", view.weapon.Sprite!.Name);
        Assert.Equal(clicks, Clicks);

        Click(view.WeaponIcons.Single(i => i.ID == "0003").CurrTransform!.SceneObject.GetComponent<Toggle>()!);
        Assert.Equal("0003", Player.weaponID);
        Assert.Equal("Weapon0003.png", view.weapon.Sprite!.Name);
        Assert.Equal(view.weapon.NativeSize, view.weapon.RectTransform.Size);
        // Selecting one weapon switches the other off, yet only the one switched on may sound, so
        // the total grows by one and not by two.
        Assert.Equal(clicks + 1, Clicks);
        Assert.False(view.WeaponIcons.Single(i => i.ID == "0000").BoundToggle!.IsOn);
    }

    [Fact]
    public void Tapping_an_owned_fighter_selects_it_for_the_next_match()
    {
        var view = StartLobby(roles: new[] { "0002", "0006" });
        Click(view.RoleIcons.Single(i => i.ID == "0006").BoundToggle!);
        Assert.Equal("0006", Player.roleID);
        Assert.Equal("Role0006.png", view.role.Sprite!.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_opens_the_rename_dialog_at_lobby_start_and_whenever_an_empty_name_is_announced(string saved)
    {
        // A name of blanks saved by an earlier version counts as none: no label would show it.
        StartLobby(name: saved);
        Assert.True(ViewManager.Instance.GetViewIsShow<ChangeNameView>());
        Assert.False(ViewManager.Instance.GetView<ChangeNameView>()!._cancel.Interactable);

        Player.PlayerName = "Someone";
        // The dialog is closed directly, without its confirm button, so the label can only have
        // followed the change of PlayerName.
        ViewManager.Instance.GetView<ChangeNameView>()!.Close(null, null);
        Assert.Equal("Someone", ViewManager.Instance.GetView<SelectView>()!._nameText.Value);

        // Only the announcement carries the empty name; the saved one is still "Someone". The
        // lobby must therefore react to the name it is told.
        EventCenter.Broadcast(nameof(GameEvent.CHANGE_NAME), string.Empty);
        Assert.True(ViewManager.Instance.GetViewIsShow<ChangeNameView>());
    }

    [Fact]
    public void A_saved_name_opens_no_dialog_and_the_rename_button_opens_it()
    {
        var view = StartLobby();
        Assert.False(ViewManager.Instance.GetViewIsShow<ChangeNameView>());
        Click(view._changeName);
        Assert.True(ViewManager.Instance.GetViewIsShow<ChangeNameView>());
    }

    [Fact]
    public void Switching_the_language_renames_every_bound_entry()
    {
        var view = StartLobby();
        // Set while the lobby is open and with no step after it: the entries must carry their new
        // names by the time the setter returns.
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;

        foreach (var icon in view.RoleIcons)
        {
            // Reads the name from the object an entry is bound to, so an entry without one would
            // fail here.
            Assert.Equal(RoleDataStorage.Instance.GetDataByID(icon.ID).englishName, icon.CurrTransform!.SceneObject.Find("Name")!.GetComponent<Text>()!.Value);
        }
        foreach (var icon in view.WeaponIcons)
        {
            Assert.Equal(WeaponDataStorage.Instance.GetDataByID(icon.ID).englishName, icon.CurrTransform!.SceneObject.Find("Name")!.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Leaving_the_lobby_unloads_every_item_and_leaves_no_item_subscribed()
    {
        var view = StartLobby();
        // Kept across the scene change to see that the item let go of its object when the lobby
        // went.
        var icon = view.RoleIcons[0];
        _game.Host.Scenes.Register("Empty", _ => { });
        _game.Host.Scenes.Load("Empty");
        _game.Host.Step();

        Assert.Null(icon.CurrTransform);
        // The draw event's name ends in the item's id, so each item listens to its own. An item
        // still subscribed after the lobby is gone would answer one of these two broadcasts, and
        // the missing tip view and the empty error list show that none did.
        EventCenter.Broadcast(nameof(GameEvent.SELECTVIEW_GET_ROLE) + icon.ID);
        EventCenter.Broadcast(nameof(GameEvent.CHANGE_LANGUAGE));
        _game.Host.Step();
        Assert.Null(_game.Host.FindObjectOfType<TipView>(includeInactive: true));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_start_button_loads_the_battle_through_the_loading_scene()
    {
        var view = StartLobby();
        Click(view._start);
        // The battle is only noted as the scene to load next; the active scene at this point is
        // the loading one.
        Assert.Equal(SelectView.BattleSceneName, Loading.Instance.loadSceneName);
        Assert.Equal(Loading.LoadingSceneName, _game.Host.Scenes.Active.Name);
    }

    [Fact]
    public void The_lobby_describes_the_selected_fighter_and_weapon_in_the_current_language_with_bars()
    {
        // Set before the lobby starts, so the first descriptions come from its opening; the switch
        // further down checks that they follow a later change without a new selection.
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        var view = StartLobby(500, roles: AllRoles, weapons: AllWeapons);
        var details = view._details!;
        var rookie = RoleDataStorage.Instance.GetDataByID("0002");
        Assert.Equal(rookie.description, details.RoleDescription);
        Assert.Equal(WeaponDataStorage.Instance.GetDataByID("0000").description, details.WeaponDescription);

        // The fastest and lightest fighter, then the heaviest weapon: the bars follow the table's range.
        Click(view.RoleIcons.Single(i => i.ID == "0005").BoundToggle!);
        Click(view.WeaponIcons.Single(i => i.ID == "0004").BoundToggle!);
        var ninja = RoleDataStorage.Instance.GetDataByID("0005");
        Assert.Equal(ninja.description, details.RoleDescription);
        var bars = details.Bars;
        // A bar at 1 is the highest value in the table. The lowest need not be an empty bar, so
        // the lightest fighter is only held to less than 0.2 and the length to at least 0.15.
        Assert.Equal(1f, bars.Speed, 3);
        Assert.True(bars.Mass < 0.2f, $"mass bar {bars.Mass}");
        Assert.Equal(1f, bars.Weight, 3);
        Assert.InRange(bars.Length, 0.15f, 1f);

        MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
        Assert.Equal(ninja.chineseDescription, details.RoleDescription);
        Assert.NotEqual(ninja.description, details.RoleDescription);
        Assert.Equal(WeaponDataStorage.Instance.GetDataByID("0004").chineseDescription, details.WeaponDescription);
    }

    /// <summary>
    /// Every description, in both languages, shows whole inside its box, and each box keeps
    /// clear of the centre panel's drawn rim (18 units in from its edge) and of the other box.
    /// </summary>
    [Fact]
    public void Every_description_fits_its_box_inside_the_centre_panels_rim()
    {
        var view = StartLobby(500, roles: AllRoles, weapons: AllWeapons);
        var details = view._details!;
        var measurer = _game.Host.TextMeasurer;
        var texts = new[] { details._roleDescription!, details._weaponDescription! };
        var stage = ((RectTransform)details.SceneObject.Parent!.Transform).WorldRect;
        // The panel is laid out 640 units wide, so this turns units into the world's measure. At a
        // width of 1280 the scale is 2, and the margin below, 18 units of rim and 8 of clearance,
        // comes to 52.
        var scale = stage.Width / 640f;
        var rim = 18 * scale + 8 * scale;
        var role = texts[0].RectTransform.WorldRect;
        var weapon = texts[1].RectTransform.WorldRect;
        foreach (var box in new[] { role, weapon })
        {
            Assert.True(box.X >= stage.X + rim && box.XMax <= stage.XMax - rim, $"a description box {box} reaches the panel's rim ({stage})");
        }
        Assert.True(role.XMax <= weapon.X, "the two descriptions overlap");

        foreach (var language in new[] { LanguageType.ENGLISH, LanguageType.SIMPLIFIED_CHINESE })
        {
            MemoryManager.Instance.optionMemory.Language = language;
            // Pairing the lists shows every fighter and weapon in eight rounds per language. Zip
            // stops at the shorter list, so if one grows alone, its extra items go unchecked.
            foreach (var (roleId, weaponId) in AllRoles.Zip(AllWeapons))
            {
                Click(view.RoleIcons.Single(i => i.ID == roleId).BoundToggle!);
                Click(view.WeaponIcons.Single(i => i.ID == weaponId).BoundToggle!);
                foreach (var text in texts)
                {
                    var lines = text.ShownLines(measurer);
                    // The height comes from the lines as they are wrapped for display, not from
                    // the raw text, which is one string whatever the box's width.
                    var height = lines.Count * measurer.LineHeight(text.FontSize);
                    Assert.True(height <= text.RectTransform.Rect.Height, $"\"{text.Value}\" needs {lines.Count} lines, more than its box holds");
                    // Half a unit of slack allows for rounding in the measured width.
                    Assert.All(lines, l => Assert.True(measurer.Measure(l, text.FontSize).X <= text.RectTransform.Rect.Width + 0.5f, $"\"{l}\" is wider than its box"));
                }
            }
        }
    }

    [Theory]
    [InlineData(776, true)]
    [InlineData(777, false)]
    public void Below_the_price_the_draw_buttons_look_disabled_and_a_press_still_tells_why(int money, bool dimmed)
    {
        var view = StartLobby(money);
        foreach (var button in new[] { view._drawARole, view._drawAWeapon })
        {
            Assert.Equal(dimmed ? SelectView.UnaffordableAlpha : 1f, button.GetComponent<CanvasGroup>()!.Alpha);
        }
        if (!dimmed)
        {
            // Spending it dims them at once.
            Player.Money = 10;
            // The change goes through the Money property and no step follows, so the buttons have
            // to react to the change itself.
            Assert.Equal(SelectView.UnaffordableAlpha, view._drawARole.GetComponent<CanvasGroup>()!.Alpha);
            return;
        }
        // The buttons only look disabled: they still take the press, which is how the player gets
        // tip 12.
        Click(view._drawARole);
        Assert.Equal(Text("12"), LastTip());
    }
}
