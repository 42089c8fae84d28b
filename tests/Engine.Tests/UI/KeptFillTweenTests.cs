using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class KeptFillTweenTests
{
    // A bar filled by one kept tween beside a bar filled by a new tween at each change: a first fill
    // whose handle was given other easing, game time and a callback, then a change in mid-fill, a
    // change after a fill ended and one from a fill's own completion. Frame by frame the two bars
    // hold the same value, and the kept one's later fills carry none of the first one's settings.
    [Fact]
    public void A_kept_fill_plays_every_change_exactly_as_a_new_tween()
    {
        using var ui = new UiFixture();
        ui.Host.Time.TimeScale = 0.5f;
        var fresh = UiFactory.FilledImage(ui.Root, "Fresh", Vector2.Zero, new Vector2(400, 40), null, 0f);
        var keptBar = UiFactory.FilledImage(ui.Root, "Kept", Vector2.Zero, new Vector2(400, 40), null, 0f);
        var kept = new KeptFillTween(keptBar);
        Tween? freshTween = null;
        var completions = new List<string>();

        void Change(float to)
        {
            freshTween?.Kill();
            freshTween = fresh.TweenFill(to, 0.5f);
            kept.Play(to, 0.5f);
        }

        void RunAndCompare(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                ui.Host.Step();
                Assert.Equal(fresh.FillAmount, keptBar.FillAmount);
            }
        }

        freshTween = fresh.TweenFill(0.8f, 0.5f).SetEase(Ease.Linear).SetUnscaled(false).OnComplete(() => completions.Add("fresh"));
        kept.Play(0.8f, 0.5f).SetEase(Ease.Linear).SetUnscaled(false).OnComplete(() => completions.Add("kept"));
        RunAndCompare(120);
        Assert.Equal(new[] { "fresh", "kept" }, completions);

        Change(0.2f);
        RunAndCompare(10);
        Assert.InRange(keptBar.FillAmount, 0.21f, 0.79f);
        Change(0.9f);
        RunAndCompare(60);
        Assert.Equal(0.9f, keptBar.FillAmount, 5);
        Assert.Equal(2, completions.Count);

        // The next fill starts from inside a fill's own completion.
        freshTween?.Kill();
        freshTween = fresh.TweenFill(0.4f, 0.5f).OnComplete(() => { completions.Add("fresh"); freshTween = fresh.TweenFill(1f, 0.5f); });
        kept.Play(0.4f, 0.5f).OnComplete(() => { completions.Add("kept"); kept.Play(1f, 0.5f); });
        RunAndCompare(120);
        Assert.Equal(1f, keptBar.FillAmount);
        Change(0.5f);
        RunAndCompare(60);

        Assert.Equal(0.5f, keptBar.FillAmount, 5);
        Assert.Equal(4, completions.Count);
    }

    // The bar changes at every strike of the match: once the kept fill exists, a change and the
    // frames that fill the bar make no garbage.
    [Fact]
    public void Changes_of_a_kept_fill_allocate_nothing()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.FilledImage(ui.Root, "Bar", Vector2.Zero, new Vector2(400, 40), null, 0f);
        var kept = new KeptFillTween(bar);
        kept.Play(0.5f, 0.5f);
        ui.Host.Step(40);
        var quietest = long.MaxValue;
        // The quietest of three rounds: the runtime may allocate on the thread while it recompiles.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                kept.Play(i % 2 == 0 ? 0.9f : 0.1f, 0.5f);
                ui.Host.Step(i % 3 == 0 ? 40 : 3);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
