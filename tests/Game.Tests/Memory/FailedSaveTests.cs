using Game.Data;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.Storage;
using TetherArena.Game.Tests.Views;

namespace TetherArena.Game.Tests.Memory;

/// <summary>
/// Saves that cannot be written (a folder in the way of the save's temporary file, which fails a
/// write on any system and for any user, as a full disk or a read-only folder does): what the
/// player did holds in memory, nothing is charged or credited twice, every screen can be left, the
/// screen says the progress could not be saved, and the save is retried until it is written.
/// </summary>
public sealed class FailedSaveTests : IDisposable
{
    private GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static PlayerMemory Player => MemoryManager.Instance.playerMemory;

    private static SaveNotice Notice => MemoryManager.Instance.Notice!;

    private static void Block(GameFixture game) => Directory.CreateDirectory(game.Host.Storage.TempPath!);

    private static void Unblock(GameFixture game) => Directory.Delete(game.Host.Storage.TempPath!);

    /// <summary>Runs until the retried save went through (the retries wait at most 30 s).</summary>
    private static void RunUntilSaved(GameFixture game) =>
        Assert.True(game.Host.RunUntil(() => !MemoryManager.Instance.SavePending, 60 * 40), "the save was not retried");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_draw_whose_save_fails_is_charged_once_the_confirmation_closes_and_the_draw_is_saved_later(bool fighter)
    {
        Player.money = 900;
        Player.playerName = "Tester";
        _game.Host.Start("SelectRole");
        _game.Host.Step();
        var view = ViewManager.Instance.GetView<SelectView>()!;
        var confirm = ViewManager.Instance.GetView<ConfirmView>()!;
        var owned = fighter ? Player.ownRoleIDList : Player.ownWeaponIDList;
        Block(_game);

        ViewTestScene.Click(_game.Host, fighter ? view._drawARole : view._drawAWeapon);
        var at = ViewTestScene.ScreenCentre(confirm._confirm);
        ViewTestScene.Click(_game.Host, at);
        // A player who presses OK again finds the dialog gone.
        ViewTestScene.Click(_game.Host, at);
        ViewTestScene.Click(_game.Host, at);

        Assert.Equal(900 - SelectView.Price, Player.Money);
        Assert.Equal(2, owned.Count);
        Assert.False(ViewManager.Instance.GetViewIsShow<ConfirmView>());
        Assert.True(MemoryManager.Instance.SavePending);
        Assert.Contains(MemoryTexts.SaveFailed, Notice.Showing);
        _game.Host.Step(2);
        Assert.Equal(LanguageDataStorage.Instance.GetText(MemoryTexts.SaveFailed), Notice.Line);

        // Ten seconds of failing retries: one error, not one per frame or per retry.
        _game.Host.RunSeconds(10);
        Assert.Single(_game.Errors);
        Assert.Contains("could not be saved", _game.Errors.Single());

        Unblock(_game);
        RunUntilSaved(_game);
        Assert.Contains(MemoryTexts.SavedAgain, Notice.Showing);
        Assert.DoesNotContain(MemoryTexts.SaveFailed, Notice.Showing);
        var drawn = owned[1];

        // Killed now, the draw is on disk all the same.
        var store = new KeyValueStore(_game.DataDirectory);
        var saved = DESEncrypt.DecryptRecord(store.Get("PlayerMemory")!);
        Assert.Contains($"\"money\":{900 - SelectView.Price}", saved);
        Assert.Contains($"\"{drawn}\"", saved);
    }

    [Theory]
    [InlineData(false, 1000)]
    [InlineData(true, 1000)]
    [InlineData(false, int.MaxValue - 30)]
    [InlineData(true, int.MaxValue - 30)]
    public void An_award_whose_save_fails_is_credited_once_in_range_and_the_end_screen_is_left(bool multiple, int money)
    {
        _game.Dispose();
        using var bed = new Battle.BattleBed(bots: 1);
        _game = bed.Game;
        var view = bed.WinAgainstTheOneBot();
        bed.Step(2);
        Player.money = money;
        Block(bed.Game);

        var button = multiple ? view._multipleAward! : view._ok!;
        for (var i = 0; i < 3; i++)
        {
            bed.Tap(button);
        }

        // Credited once, and a sum past the top stops there instead of wrapping round.
        var award = (long)view.Award * (multiple ? view.Multiple : 1);
        Assert.Equal((int)Math.Min(int.MaxValue, money + award), Player.Money);
        Assert.True(MemoryManager.Instance.SavePending);
        Assert.Single(bed.Game.Errors);
        // The screen is left for the lobby as with a save that works.
        Assert.True(bed.RunUntil(() => bed.Host.Scenes.Active.Name == "SelectRole", 600));
        Unblock(bed.Game);
        RunUntilSaved(bed.Game);
        Assert.Single(bed.Game.Errors);
    }

    [Fact]
    public void A_first_run_that_cannot_save_starts_plays_from_memory_says_so_and_saves_once_it_can()
    {
        var dir = _game.DataDirectory;
        _game.Dispose();
        Directory.CreateDirectory(dir);
        // The folder in the way is there before the game starts: the first run's own save fails.
        Directory.CreateDirectory(Path.Combine(dir, KeyValueStore.FileName + KeyValueStore.TempSuffix + "-" + Environment.ProcessId));
        _game = new GameFixture(dataDirectory: dir);
        _game.Host.Start("Title");
        _game.Host.Step(60);

        Assert.True(MemoryManager.Instance.IsLoaded);
        Assert.Equal(500, Player.Money);
        Assert.True(MemoryManager.Instance.SavePending);
        Assert.Equal(LanguageDataStorage.Instance.GetText(MemoryTexts.SaveFailed), Notice.Line);
        var start = global::Game.Views.Scenes.TitleScene.FindStartButton(_game.Host)!;
        ViewTestScene.Click(_game.Host, start);
        Assert.True(_game.Host.RunUntil(() => _game.Host.Scenes.Active.Name == "SelectRole", 600));
        _game.Host.RunSeconds(20);
        Assert.Single(_game.Errors);
        Assert.False(File.Exists(Path.Combine(dir, KeyValueStore.FileName)));
        // Still over the lobby: the notice lives across scenes.
        Assert.Equal(LanguageDataStorage.Instance.GetText(MemoryTexts.SaveFailed), Notice.Line);

        Directory.Delete(Path.Combine(dir, KeyValueStore.FileName + KeyValueStore.TempSuffix + "-" + Environment.ProcessId));
        RunUntilSaved(_game);
        Assert.True(File.Exists(Path.Combine(dir, KeyValueStore.FileName)));
        _game.Restart();
        Assert.DoesNotContain(_game.Messages, m => m.Message == "存档不存在");
    }

    [Fact]
    public void The_options_save_button_and_a_selection_are_on_disk_when_made()
    {
        Player.playerName = "Tester";
        Player.ownWeaponIDList.Add("0003");
        _game.Host.Start("SelectRole");
        _game.Host.Step();
        var options = ViewManager.Instance.GetView<OptionView>()!;
        options.Show(null, Array.Empty<object>());
        options._bgmVolume.Value = 0.25f;
        ViewTestScene.Click(_game.Host, options._save);
        var view = ViewManager.Instance.GetView<SelectView>()!;
        view.WeaponIcons.Single(i => i.ID == "0003").BoundToggle!.IsOn = true;

        // Read as a load after a crash would find it, with no orderly end.
        var store = new KeyValueStore(_game.DataDirectory);
        Assert.Contains("\"realBGMVolume\":0.25", DESEncrypt.DecryptRecord(store.Get("OptionMemory")!));
        Assert.Contains("\"weaponID\":\"0003\"", DESEncrypt.DecryptRecord(store.Get("PlayerMemory")!));
    }
}
