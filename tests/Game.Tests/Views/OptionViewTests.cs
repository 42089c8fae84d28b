/*
 * Drives the options dialog and the top bar by clicks and control values, then checks the stored
 * options, the announced events and the visible views. The dialog writes an edit to OptionMemory
 * at once, so Back has to undo it while Save leaves it in place. Tests that count events call
 * Listen first and clear _heard after Show, so that only what follows is compared. Choose picks a
 * language the way a player would, through the opened list.
 */
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class OptionViewTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Holds the event names in the order they arrive, so a comparison checks order and number as
    /// well as presence.
    /// </summary>
    private readonly List<string> _heard = new();

    public void Dispose() => _game.Dispose();

    private OptionMemory Options => MemoryManager.Instance.optionMemory;

    private void Listen()
    {
        // Event names are built by joining strings. The channel events carry a float and need the
        // typed listener, while the language event and "all" carry nothing.
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), () => _heard.Add("language"));
        EventCenter.AddListener(nameof(GameEvent.CHANGE_VOLUME) + "all", () => _heard.Add("all"));
        foreach (var channel in new[] { "bgm", "effect", "other" })
        {
            EventCenter.AddListener<float>(nameof(GameEvent.CHANGE_VOLUME) + channel, _ => _heard.Add(channel));
        }
    }

    private static string English(string id) => LanguageDataStorage.Instance.GetDataByID(id).english;

    private static string Chinese(string id) => LanguageDataStorage.Instance.GetDataByID(id).chinese;

    /// <summary>Opens the drop-down and presses the entry with <paramref name="caption"/>.</summary>
    private void Choose(Dropdown dropdown, string caption)
    {
        ViewTestScene.Click(_game.Host, dropdown);
        Assert.True(dropdown.IsExpanded);
        // The list is looked up only after the click that expands the drop-down. First fails the
        // test if no entry has the caption.
        var item = dropdown.SceneObject.Find("Dropdown List")!.GetComponentsInChildren<Text>().First(t => t.Value == caption);
        // The caption's parent carries the entry's Image, so the click goes to the centre of that,
        // not of the text.
        ViewTestScene.Click(_game.Host, ViewTestScene.ScreenCentre(item.SceneObject.Parent!.GetComponent<Image>()!));
    }

    [Fact]
    public void Back_after_switching_to_English_restores_Chinese_on_every_label()
    {
        var manager = ViewTestScene.Start(_game.Host);
        Listen();
        var options = manager.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        Assert.Equal(new[] { OptionView.ChineseOption, OptionView.EnglishOption }, options._language.Options);
        var labels = options.GetComponentsInChildren<MultiLanguage>();
        Assert.NotEmpty(labels);
        _heard.Clear();

        Choose(options._language, OptionView.EnglishOption);
        Assert.Equal(LanguageType.ENGLISH, Options.Language);
        // The labels were collected before the change, so this shows that existing components are
        // updated in place.
        Assert.All(labels, l => Assert.Equal(English(l.Index), l.GetComponent<Text>()!.Value));

        ViewTestScene.Click(_game.Host, options._back);
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.Equal(LanguageType.SIMPLIFIED_CHINESE, Options.Language);
        Assert.All(labels, l => Assert.Equal(Chinese(l.Index), l.GetComponent<Text>()!.Value));
        // One event comes from choosing English and one from Back restoring Chinese. An untouched
        // volume would show up here if Back announced it.
        Assert.Equal(new[] { "language", "language" }, _heard);
    }

    [Fact]
    public void Back_without_changes_writes_and_announces_nothing()
    {
        var manager = ViewTestScene.Start(_game.Host);
        Listen();
        var options = manager.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        _heard.Clear();
        ViewTestScene.Click(_game.Host, options._back);
        Assert.Empty(_heard);
        Assert.False(options.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Back_restores_only_the_volumes_that_changed()
    {
        var manager = ViewTestScene.Start(_game.Host);
        Listen();
        var options = manager.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        _heard.Clear();
        options._bgmVolume.Value = 0.25f;
        options._otherVolume.Value = 0.5f;
        // The edit is already in the stored options although nothing was saved, which is why
        // leaving needs a real restore.
        Assert.Equal(0.25f, Options.realBGMVolume);
        _heard.Clear();

        options.CancelAndBack();
        Assert.Equal(1f, Options.realBGMVolume);
        Assert.Equal(1f, Options.realOtherVolume);
        // The second clear dropped the events of the edits, so these two come from the restore
        // alone. "effect" and "all" are absent because neither was changed.
        Assert.Equal(new[] { "bgm", "other" }, _heard);
    }

    [Fact]
    public void Save_keeps_the_edits_and_the_next_show_starts_from_them()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var options = manager.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        var slider = options._bgmVolume;
        // Press the slider at a quarter of its length.
        var rect = slider.Transform as RectTransform;
        // Works in the slider's own coordinates: left edge plus a quarter of the width, at mid
        // height, then converted to the screen point that is clicked.
        var point = rect!.LocalToScreenPoint(new System.Numerics.Vector2(rect.Rect.X + rect.Rect.Width * 0.25f, rect.Rect.Center.Y));
        ViewTestScene.Click(_game.Host, point);
        // Accepts a tenth to either side of 0.25. The value actually reached is then the reference
        // for the rest of the test.
        Assert.InRange(Options.realBGMVolume, 0.15f, 0.35f);
        var kept = Options.realBGMVolume;
        ViewTestScene.Click(_game.Host, options._save);
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.Equal(kept, Options.realBGMVolume);

        options.Show(null, Array.Empty<object>());
        Assert.Equal(kept, slider.Value);
        options._bgmVolume.Value = 0.9f;
        // Cancelling 0.9 must return to the saved value and not to the initial 1, so Show has to
        // take a new starting point each time it opens.
        options.CancelAndBack();
        Assert.Equal(kept, Options.realBGMVolume);
    }

    [Fact]
    public void The_top_bar_shows_its_back_button_only_in_battle_and_opens_the_dialogs()
    {
        var manager = ViewTestScene.Start(_game.Host);
        var bar = manager.GetView<OptionBarView>()!;
        bar.Show(null, Array.Empty<object>());
        Assert.False(bar._backButton.SceneObject.ActiveSelf);
        // The first argument turns the back button on; the earlier call with no arguments leaves
        // it hidden.
        bar.Show(null, new object[] { true });
        Assert.True(bar._backButton.SceneObject.ActiveSelf);
        Assert.Empty(ViewTestScene.UiSounds(_game));

        ViewTestScene.Click(_game.Host, bar._optionButton);
        Assert.True(manager.GetViewIsShow<OptionView>());
        manager.GetView<OptionView>()!.SaveOption();

        ViewTestScene.Click(_game.Host, bar._backButton);
        var confirm = manager.GetView<ConfirmView>()!;
        Assert.True(confirm.SceneObject.ActiveSelf);
        Assert.Equal(LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()), confirm._description.Value);
        ViewTestScene.Click(_game.Host, confirm._cancel);
        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Equal(ViewTestScene.Name, _game.Host.Scenes.Active.Name);

        // Confirming leaves for the lobby, through the loading scene.
        _game.Host.Scenes.Register("SelectRole", _ => { });
        ViewTestScene.Click(_game.Host, bar._backButton);
        ViewTestScene.Click(_game.Host, confirm._confirm);
        // At this point only the loading scene is active, and the lobby is merely noted as its
        // target.
        Assert.Equal("Loading", _game.Host.Scenes.Active.Name);
        Assert.Equal("SelectRole", Loading.Instance.loadSceneName);
    }
}
