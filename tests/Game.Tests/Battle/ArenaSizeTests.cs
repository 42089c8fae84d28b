using System.Numerics;
using Game.Battle;
using Game.Memory;
using Game.Views;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Input;
using TetherArena.Engine.Storage;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

/// <summary>
/// The custom match: the lobby's arena size, kept in the options record, builds the battle's map
/// and counts from the settings file (the normal size exactly as the file says), gives way to a
/// run's own counts, and pays a smaller arena its share of the award.
/// </summary>
public sealed class ArenaSizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-arena-" + Guid.NewGuid().ToString("N"));
    private GameFixture? _game;

    public void Dispose()
    {
        _game?.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private GameFixture Game => _game ??= new GameFixture(dataDirectory: _dir);

    private OptionMemory Options
    {
        get
        {
            _ = Game;
            return MemoryManager.Instance.optionMemory;
        }
    }

    private static string StoredOptions(GameFixture game) => DESEncrypt.DecryptRecord(new KeyValueStore(game.DataDirectory).Get("OptionMemory")!);

    private LobbyArenaChoice StartLobby()
    {
        Options.language = global::Game.Data.LanguageType.ENGLISH;
        MemoryManager.Instance.playerMemory.playerName = "Tester";
        Game.Host.Start("SelectRole");
        Game.Host.Step(2);
        return Game.Host.Scenes.FindObjectOfType<LobbyArenaChoice>()!;
    }

    private void Tap(Key key)
    {
        var input = Game.Host.Input;
        input.KeyDown(key);
        Game.Host.Step();
        input.KeyUp(key);
        input.BeginFrame();
        Game.Host.Step();
    }

    [Fact]
    public void The_lobby_s_choice_is_reached_by_the_keys_steps_round_the_sizes_and_is_saved_at_once_for_the_next_run()
    {
        var choice = StartLobby();
        Assert.Equal(("Normal", "10 bots"), (choice.ShownName, choice.ShownDetail));
        // Reached from Fight!, where the keys start, like every control of the lobby (the first
        // key only shows the ring).
        var nav = Game.Host.Module<EventSystem>().Navigator;
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.True(choice.Button == nav.Focused, nav.Focused?.SceneObject.Name);

        var seen = new List<(ArenaSize, string, string)>();
        for (var i = 0; i < 4; i++)
        {
            Tap(Key.Enter);
            seen.Add((Options.arenaSize, choice.ShownName, choice.ShownDetail));
        }
        Assert.Equal(new[]
        {
            (ArenaSize.Large, "Large", "20 bots"),
            (ArenaSize.Huge, "Huge", "40 bots"),
            (ArenaSize.Small, "Small", "5 bots · 25% award"),
            (ArenaSize.Normal, "Normal", "10 bots"),
        }, seen);
        // Normal is not written: the record is what it always was.
        Assert.DoesNotContain("arenaSize", StoredOptions(Game));

        Tap(Key.Enter);
        Assert.Contains("\"arenaSize\":\"large\"", StoredOptions(Game));
        // The other language follows at once.
        Options.Language = global::Game.Data.LanguageType.SIMPLIFIED_CHINESE;
        Assert.Equal(("大", "20 名对手"), (choice.ShownName, choice.ShownDetail));

        // Saved at the press (above), and read back by the next run.
        Game.Restart();
        Assert.Equal(ArenaSize.Large, Options.arenaSize);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_press_in_the_lobby_of_a_run_started_in_an_arena_steps_from_the_arena_shown_and_holds_for_the_next_match()
    {
        // Started with "--arena huge --monsters 3": the lobby shows the run's arena ...
        Options.arenaSize = ArenaSize.Normal;
        Game.Host.SetService(new BattleOverrides { Arena = ArenaSize.Huge, Monsters = 3 });
        var choice = StartLobby();
        Assert.Equal(("Huge", "40 bots"), (choice.ShownName, choice.ShownDetail));

        // ... and a press is the player's choice: the next size after the one shown, on the
        // button, in the saved options and in the next match; the run's own counts stay.
        Tap(Key.Left);
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.Equal(("Small", "5 bots · 25% award"), (choice.ShownName, choice.ShownDetail));
        Assert.Equal(ArenaSize.Small, Options.arenaSize);
        var next = BattleSceneSettings.Load(Game.Host);
        Assert.Equal((ArenaSize.Small, 3, 5), (next.Arena, next.MonsterCount, next.AiRoleCount));
        Assert.Empty(Game.Errors);
    }

    public static TheoryData<string, ArenaSize, bool> StoredSizes => new()
    {
        // An older save, without the member: the normal arena, nothing to report.
        { "{\"language\":1,\"realAllVolume\":1,\"realBGMVolume\":1,\"realEffectSoundVolume\":1,\"realOtherVolume\":1}", ArenaSize.Normal, false },
        { "{\"language\":1,\"realAllVolume\":1,\"realBGMVolume\":1,\"realEffectSoundVolume\":1,\"realOtherVolume\":1,\"arenaSize\":\"huge\"}", ArenaSize.Huge, false },
        { "{\"language\":1,\"arenaSize\":\"SMALL\"}", ArenaSize.Small, false },
        { "{\"language\":1,\"arenaSize\":null}", ArenaSize.Normal, false },
        // Damaged values: the normal arena with a warning; the language and volumes stay.
        { "{\"language\":1,\"realBGMVolume\":0.25,\"arenaSize\":\"gigantic\"}", ArenaSize.Normal, true },
        { "{\"language\":1,\"realBGMVolume\":0.25,\"arenaSize\":2}", ArenaSize.Normal, true },
        { "{\"language\":1,\"realBGMVolume\":0.25,\"arenaSize\":{\"size\":\"large\"}}", ArenaSize.Normal, true },
    };

    [Theory]
    [MemberData(nameof(StoredSizes))]
    public void A_stored_size_loads_an_older_save_has_none_and_a_damaged_one_falls_back_to_normal_with_a_warning(string stored, ArenaSize expected, bool damaged)
    {
        Directory.CreateDirectory(_dir);
        var store = new KeyValueStore(_dir);
        store.Set("OptionMemory", DESEncrypt.Encrypt(stored));
        store.Save();
        _ = Game;

        Assert.Equal(expected, Options.arenaSize);
        Assert.Equal(global::Game.Data.LanguageType.ENGLISH, Options.language);
        Assert.Empty(Game.Errors);
        var warned = Game.Messages.Any(m => m.Kind == LogKind.Warning && m.Message.Contains("arena size", StringComparison.Ordinal));
        Assert.Equal(damaged, warned);
        if (damaged)
        {
            Assert.Equal(0.25f, Options.realBGMVolume);
            // Repaired once: the next run reads a sound record.
            Game.Restart();
            Assert.DoesNotContain(Game.Messages, m => m.Kind == LogKind.Warning);
            Assert.Equal(ArenaSize.Normal, Options.arenaSize);
        }
    }

    [Theory]
    [InlineData(ArenaSize.Small, 50, 5, 91f)]
    [InlineData(ArenaSize.Normal, 100, 10, 130f)]
    [InlineData(ArenaSize.Large, 200, 20, 182f)]
    public void The_battle_is_built_with_the_chosen_size_s_map_and_counts(ArenaSize size, int monsters, int bots, float side)
    {
        Options.arenaSize = size;
        Options.language = global::Game.Data.LanguageType.ENGLISH;
        Game.Host.Start("Game");
        Game.Host.Step(2);
        var manager = GameManager.Instance;
        var pool = PoolManager.Instance;

        Assert.Equal(size, manager.ArenaSize);
        Assert.Equal(monsters, pool.MonsterList.Count);
        Assert.Equal(bots, pool.MatchRoles.OfType<AIRole>().Count());
        Assert.Equal(bots, pool.MatchRoles.OfType<AIRole>().Select(b => b.Name).Distinct(StringComparer.Ordinal).Count());
        var map = manager._mapMax - manager._mapMin;
        Assert.Equal(side, map.X, 3);
        Assert.Equal(side, map.Y, 3);
        Assert.Equal(Vector2.Zero, (manager._mapMax + manager._mapMin) / 2);
        Assert.All(pool.MatchRoles.OfType<AIRole>(), b => Assert.InRange(b.Position2D.Y, manager._mapMin.Y - 3, manager._mapMax.Y + 3));
        // Only a custom match says so on the HUD.
        var badge = Game.Host.Scenes.FindObjectOfType<ArenaBadge>()!;
        Assert.Equal(size == ArenaSize.Normal ? string.Empty : $"Custom match: {size} arena · {bots} bots", badge.Shown);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void The_normal_size_is_exactly_the_settings_file_and_every_size_is_made_from_it()
    {
        var file = BattleSceneSettings.Parse(Game.Host.Content.LoadText(BattleSceneSettings.ResourcePath));
        Options.arenaSize = ArenaSize.Normal;
        Assert.Equal(file, BattleSceneSettings.Load(Game.Host));
        Assert.Equal(file, ArenaSizes.Apply(file, ArenaSize.Normal));

        var huge = ArenaSizes.Apply(file, ArenaSize.Huge);
        Assert.Equal((400, 40, new Vector2(260, 260)), (huge.MonsterCount, huge.AiRoleCount, huge.MapMax - huge.MapMin));
        Assert.Equal(file.NormalAiRoleCount, huge.NormalAiRoleCount);
        // Only the map and the counts change.
        Assert.Equal(file with { MapMin = huge.MapMin, MapMax = huge.MapMax, MonsterCount = 400, AiRoleCount = 40, Arena = ArenaSize.Huge }, huge);
        // A file without bots keeps none; one bot stays one in the small arena.
        Assert.Equal(0, ArenaSizes.Apply(file with { AiRoleCount = 0 }, ArenaSize.Huge).AiRoleCount);
        Assert.Equal(1, ArenaSizes.Apply(file with { AiRoleCount = 1 }, ArenaSize.Small).AiRoleCount);
    }

    [Fact]
    public void A_run_s_arena_counts_and_map_win_over_the_lobby_s_choice()
    {
        Options.arenaSize = ArenaSize.Huge;
        Game.Host.SetService(new BattleOverrides { Arena = ArenaSize.Small, Bots = 7 });
        var options = BattleSceneSettings.Load(Game.Host);
        Assert.Equal((ArenaSize.Small, 50, 7, new Vector2(91, 91)), (options.Arena, options.MonsterCount, options.AiRoleCount, options.MapMax - options.MapMin));

        Game.Host.SetService(new BattleOverrides { Monsters = 3, MapWidth = 40 });
        options = BattleSceneSettings.Load(Game.Host);
        Assert.Equal((ArenaSize.Huge, 3, 40, new Vector2(40, 40)), (options.Arena, options.MonsterCount, options.AiRoleCount, options.MapMax - options.MapMin));
    }

    [Fact]
    public void The_normal_match_keeps_its_rank_rule_a_smaller_arena_pays_the_squared_share_of_its_bots_and_a_larger_no_more()
    {
        // The rank rule as it always was, single precision truncated (rank 2 of 11: 80).
        int[] normal = { 100, 80, 64, 48, 36, 25, 15, 9, 3, 1, 0 };
        var manager = new GameManager();
        for (var rank = 1; rank <= 11; rank++)
        {
            Assert.Equal(normal[rank - 1], manager.AwardFor(rank));
        }
        Assert.Equal(100, manager.AwardShare);

        // Small: 5 bots of the normal 10, a quarter of the rank rule among 6 fighters.
        manager._arenaSize = ArenaSize.Small;
        manager._aiRoleCount = 5;
        Assert.Equal(new[] { 25, 16, 9, 3, 0, 0 }, Enumerable.Range(1, 6).Select(manager.AwardFor));
        Assert.Equal(25, manager.AwardShare);

        // Large: the rank rule among its 21 fighters, never above a normal win.
        manager._arenaSize = ArenaSize.Large;
        manager._aiRoleCount = 20;
        Assert.Equal(100, manager.AwardFor(1));
        Assert.Equal(25, manager.AwardFor(11));
        Assert.Equal(0, manager.AwardFor(21));
        Assert.Equal(100, manager.AwardShare);
    }

    [Fact]
    public void The_end_screen_of_a_small_arena_credits_its_share_and_says_so()
    {
        Options.arenaSize = ArenaSize.Small;
        Options.language = global::Game.Data.LanguageType.ENGLISH;
        Game.Host.Start("Game");
        Game.Host.Step(2);
        var pool = PoolManager.Instance;
        // The player last standing: every bot leaves the match.
        foreach (var bot in pool.MatchRoles.OfType<AIRole>().ToList())
        {
            pool.ReleaseRole(bot);
        }
        Game.Host.Step(2);
        var view = Game.Host.Scenes.FindObjectOfType<GameOverView>()!;
        Assert.True(view.HasShown);
        Assert.Equal((1, 25), (view.Rank, view.Award));
        var line = view.SceneObject.GetComponentsInChildren<ArenaBadge>().Single();
        Assert.Equal("Small arena: 25% of the normal award", line.Shown);
        var before = MemoryManager.Instance.playerMemory.Money;
        view.TakeAwardButton!.OnClick.Invoke();
        Assert.Equal(before + 25, MemoryManager.Instance.playerMemory.Money);
        Assert.Empty(Game.Errors);
    }
}
