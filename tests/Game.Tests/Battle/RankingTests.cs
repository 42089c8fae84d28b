/*
 * Checks the order of fighters in PoolManager, the HUD rows drawn from it, and the award
 * GameOverView computes from a rank. The first two tests build a bed, set levels and experience
 * directly, and compare the result; the award test calls a static method and needs no bed.
 */
using System.Numerics;
using Game.Battle;
using Game.Views;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

public class RankingTests
{
    [Fact]
    public void Fighters_rank_by_level_then_experience_and_the_sorted_list_is_the_registry()
    {
        using var bed = new BattleBed();
        var a = bed.AddBot(new Vector2(30, 30), name: "A");
        var b = bed.AddBot(new Vector2(-30, 30), name: "B");
        var c = bed.AddBot(new Vector2(30, -30), name: "C");
        bed.Player.Level = 2;
        bed.Player.Exp = 1;
        a.Level = 3;
        b.Level = 2;
        b.Exp = 0;
        c.Level = 1;

        var list = PoolManager.Instance.GetSortedRoleList();
        // The player and B are both level 2, so experience decides: 1 against 0 puts the player
        // ahead.
        Assert.Equal(new Role[] { a, bed.Player, b, c }, list);
        Assert.Same(list, PoolManager.Instance.GetSortedRoleList());
        PoolManager.Instance.ReleaseRole(c);
        // The list fetched earlier shrinks without being fetched again, because callers hold the
        // registry itself and not a copy.
        Assert.Equal(3, list.Count);
        // C has already left, so a second release reports false.
        Assert.False(PoolManager.Instance.ReleaseRole(c));
    }

    [Fact]
    public void The_hud_lists_the_four_best_and_leaves_missing_lines_empty()
    {
        using var bed = new BattleBed();
        var a = bed.AddBot(new Vector2(30, 30), name: "A");
        a.Level = 3;
        bed.Player.Name = "Me";
        bed.Step(2);
        var hud = bed.Host.Scenes.FindObjectOfType<GameView>()!;
        Assert.Equal(new[] { "Lv.3 A", "Lv.1 Me", "", "" }, hud.RankTexts.Select(t => t.Value));
        // An empty rank shows nothing at all: neither its number nor its line.
        Assert.Equal(new[] { true, true, false, false }, hud.RankTexts.Select(t => t.SceneObject.Parent!.ActiveInHierarchy));

        // A long name stays on its one line, cut with an ellipsis; a short one is left whole.
        bed.Player.Name = "全世界最长的名字不会换行";
        bed.Step();
        var measurer = bed.Host.TextMeasurer;
        var line = hud.RankTexts[1].ShownLines(measurer);
        Assert.Single(line);
        Assert.EndsWith(Text.EllipsisMark, line[0]);
        Assert.StartsWith("Lv.1 全世界", line[0]);
        Assert.True(measurer.Measure(line[0], 30).X <= hud.RankTexts[1].RectTransform.Rect.Width);
        Assert.Equal(new[] { "Lv.3 A" }, hud.RankTexts[0].ShownLines(measurer));

        // Beaten fighters leave their rows empty again.
        PoolManager.Instance.ReleaseRole(a);
        // The rows follow the registry on the next step, not at the release.
        bed.Step();
        Assert.Equal(new[] { true, false, false, false }, hud.RankTexts.Select(t => t.SceneObject.Parent!.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 80)]
    [InlineData(3, 64)]
    [InlineData(4, 48)]
    [InlineData(5, 36)]
    [InlineData(6, 25)]
    [InlineData(7, 15)]
    [InlineData(8, 9)]
    [InlineData(9, 3)]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    public void The_award_for_a_rank_among_eleven_is_computed_in_single_precision(int rank, int award)
    {
        // The awards follow the squares 100, 81, 64, 49 and so on, but ranks 2, 4, 7 and 9 come
        // out one lower (80, 48, 15, 3). Changing the precision or the rounding can therefore
        // break these cases.
        Assert.Equal(award, GameOverView.ComputeAward(rank, 10));
    }
}
