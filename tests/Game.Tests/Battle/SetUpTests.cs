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
        Assert.Equal(11, pool.RoleList.Count);
        Assert.Equal(11, pool.WeaponList.Count);
        var player = manager.playerController!;
        Assert.Equal(pool.MatchRoles[0], player);
        var bots = pool.MatchRoles.OfType<AIRole>().ToList();
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(n => n.ToString()), bots.Select(b => b.SceneObject.Name));
        Assert.Equal(10, bots.Select(b => b.Name).Distinct().Count());
        foreach (var role in bots)
        {
            var p = role.Transform.Position;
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
        Assert.All(pool.MatchRoles, r => Assert.False(r.Statistics.IsBeaten));
        Assert.True(ViewManager.Instance.GetViewIsShow<GameView>());
        Assert.True(ViewManager.Instance.GetViewIsShow<OptionBarView>());
        Assert.False(ViewManager.Instance.GetViewIsShow<GameOverView>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_run_s_counts_and_map_size_override_the_settings_and_more_bots_than_names_still_get_names_of_their_own()
    {
        using var game = new GameFixture();
        game.Host.SetService(new BattleOverrides { Monsters = 5, Bots = 35, MapWidth = 300, MapHeight = 240 });
        game.Host.Start("Game");
        game.Host.Step(2);
        var manager = GameManager.Instance;
        var pool = PoolManager.Instance;

        Assert.Equal(5, pool.MonsterList.Count);
        var bots = pool.MatchRoles.OfType<AIRole>().ToList();
        Assert.Equal(35, bots.Count);
        Assert.Equal(35, bots.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Contains(bots, b => b.Name.EndsWith(" 2", StringComparison.Ordinal));
        Assert.Equal(new Vector2(300, 240), manager._mapMax - manager._mapMin);
        Assert.Equal(Vector2.Zero, (manager._mapMax + manager._mapMin) / 2);
        Assert.Empty(game.Errors);
    }
}
