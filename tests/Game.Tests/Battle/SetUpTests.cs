/*
 * Starts the real "Game" scene on a fixture and checks what its set-up leaves behind: counts,
 * names, places, first targets and visible views. The tests read the GameManager and PoolManager
 * singletons after the start, so a fixture must exist and the scene must be started first. The
 * last test puts overrides into the host to replace the configured counts and map size.
 */
using System.Numerics;
using Game.Battle;
using Game.UI;
using Game.Views;
using TetherArena.Engine;

namespace TetherArena.Game.Tests.Battle;

public class SetUpTests
{
    [Fact]
    public void The_battle_scene_sets_up_the_player_a_hundred_monsters_and_ten_named_bots_inside_the_map()
    {
        using var game = new GameFixture();
        game.Host.Start("Game");
        game.Host.Step(3);
        var manager = GameManager.Instance;
        var pool = PoolManager.Instance;

        Assert.Equal(100, pool.MonsterList.Count);
        // Eleven is the player plus ten bots, and each of them brings one weapon.
        Assert.Equal(11, pool.RoleList.Count);
        Assert.Equal(11, pool.WeaponList.Count);
        var player = manager.playerController!;
        Assert.Equal(pool.MatchRoles[0], player);
        var bots = pool.MatchRoles.OfType<AIRole>().ToList();
        // The bots' scene objects are named "10" down to "1" in the order they joined the match,
        // after the player at index 0.
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(n => n.ToString()), bots.Select(b => b.SceneObject.Name));
        Assert.Equal(10, bots.Select(b => b.Name).Distinct().Count());
        foreach (var role in bots)
        {
            var p = role.Transform.Position;
            // The bots have had three steps to move, and the check allows 3 units beyond the edge.
            Assert.InRange(p.X, manager._mapMin.X - 3, manager._mapMax.X + 3);
            Assert.InRange(p.Y, manager._mapMin.Y - 3, manager._mapMax.Y + 3);
        }
        foreach (var m in pool.MonsterList)
        {
            Assert.Equal(-1, m.SceneObject.Parent!.Transform.Position.Z);
            Assert.True(m.Hp >= 1);
        }

        // The player stands at its start with its weapon in hand, and nobody was struck at the start.
        Assert.True(Vector2.Distance(player.Rig2D.Position, manager.PlayerStart) < 0.5f);
        Assert.True(Vector2.Distance(player.Rig2D.Position, player.Weapon.Rig2D.Position) < 4f);
        // A bot placed where its weapon overlaps another fighter could settle a strike in the
        // first steps; this would show it.
        Assert.All(pool.MatchRoles, r => Assert.False(r.Statistics.IsBeaten));
        Assert.True(ViewManager.Instance.GetViewIsShow<GameView>());
        Assert.True(ViewManager.Instance.GetViewIsShow<OptionBarView>());
        Assert.False(ViewManager.Instance.GetViewIsShow<GameOverView>());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A bot looks for its first target as its weapon is handed to it, before it is moved to its
    /// spot. Made at the player's start, every bot made for the monster nearest the player; made
    /// at the far end of the map, their first targets lie far from the player.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bots_first_targets_lie_at_the_far_end_of_the_map_not_beside_the_player(int seed)
    {
        using var game = new GameFixture(seed: seed);
        game.Host.Start("Game");
        var manager = GameManager.Instance;
        var start = manager.PlayerStart;
        var height = manager._mapMax.Y - manager._mapMin.Y;

        // No step is run before this loop, so these are still the targets chosen during set-up.
        foreach (var bot in PoolManager.Instance.MatchRoles.OfType<AIRole>())
        {
            Assert.NotNull(bot.Target);
            var target = new Vector2(bot.Target!.Position.X, bot.Target.Position.Y);
            // On a map 200 high, for example, a target must lie more than 150 from the player's
            // start.
            Assert.True(Vector2.Distance(target, start) > height * 0.75f, $"bot {bot.Name} makes for {target}, beside the player's start {start}");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_run_s_counts_and_map_size_override_the_settings_and_more_bots_than_names_still_get_names_of_their_own()
    {
        using var game = new GameFixture();
        // The overrides must be in place before Start, because the scene reads them as it sets up.
        game.Host.SetService(new BattleOverrides { Monsters = 5, Bots = 35, MapWidth = 300, MapHeight = 240 });
        game.Host.Start("Game");
        game.Host.Step(2);
        var manager = GameManager.Instance;
        var pool = PoolManager.Instance;

        Assert.Equal(5, pool.MonsterList.Count);
        var bots = pool.MatchRoles.OfType<AIRole>().ToList();
        Assert.Equal(35, bots.Count);
        Assert.Equal(35, bots.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count());
        // Once the names run out they are used again with a number, so some bot's name must end in
        // " 2".
        Assert.Contains(bots, b => b.Name.EndsWith(" 2", StringComparison.Ordinal));
        Assert.Equal(new Vector2(300, 240), manager._mapMax - manager._mapMin);
        // The map stays centred on the origin: 300 by 240 runs from (-150, -120) to (150, 120).
        Assert.Equal(Vector2.Zero, (manager._mapMax + manager._mapMin) / 2);
        Assert.Empty(game.Errors);
    }
}
