/*
 * Runs tweens on a headless UI host and checks how their values move, when their completion
 * callbacks fire, and how killing, pausing or destroying ends them. Each test builds its own
 * UiFixture, starts a tween on an element or on a plain setter, and lets time pass with RunSeconds
 * or Step. It then reads the element or the captured values back, so the chosen durations decide
 * which side of a tween's end each check falls on.
 */
using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class TweenTests
{
    [Fact]
    public void A_tip_rises_then_fades_and_each_step_completes_once()
    {
        using var ui = new UiFixture();
        var tip = UiFactory.Text(ui.Root, "Tip", "hello", Vector2.Zero, new Vector2(400, 60));
        var done = new List<string>();
        // The fade starts inside the move's completion, so the two run one after the other, 3 s in
        // all.
        tip.RectTransform.TweenAnchorPos(new Vector2(0, 300), 1.5f).OnComplete(() =>
        {
            done.Add("moved");
            tip.TweenAlpha(0f, 1.5f).OnComplete(() => done.Add("faded"));
        });

        ui.Host.RunSeconds(0.75f);
        // Out-quad at half time gives 0.75, so about 225 of the 300; the range leaves room for
        // whole frames.
        var halfway = tip.RectTransform.AnchoredPosition.Y;
        Assert.InRange(halfway, 150f, 299f); // out-quad: past the middle at half time
        // 1.55 s have now passed, just beyond the 1.5 s move, while the fade has barely begun. The
        // next 1.6 s carry it past its own end.
        ui.Host.RunSeconds(0.8f);
        Assert.Equal(new[] { "moved" }, done);
        Assert.Equal(300f, tip.RectTransform.AnchoredPosition.Y);
        ui.Host.RunSeconds(1.6f);
        Assert.Equal(new[] { "moved", "faded" }, done);
        Assert.Equal(0f, tip.Alpha);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_does_not_complete()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.FilledImage(ui.Root, "Bar", Vector2.Zero, new Vector2(400, 40), null, 0f);
        var completed = false;
        var tween = bar.TweenFill(1f, 1f).OnComplete(() => completed = true);
        ui.Host.RunSeconds(0.3f);
        tween.Kill();
        var stopped = bar.FillAmount;
        ui.Host.RunSeconds(1f);

        Assert.False(tween.IsPlaying);
        Assert.False(completed);
        Assert.Equal(stopped, bar.FillAmount);
        // Excluding both ends shows that the bar was stopped in mid-course; a bar that never
        // moved, or was already full, would also have passed the equality above.
        Assert.InRange(stopped, 0.01f, 0.99f);
    }

    [Fact]
    public void A_tween_killed_with_completion_jumps_to_its_end_and_completes_once()
    {
        using var ui = new UiFixture();
        var value = 0f;
        var completions = 0;
        var tween = Tween.Float(ui.Host, 2f, 8f, 1f, v => value = v).OnComplete(() => completions++);
        ui.Host.Step(5);

        tween.Kill(complete: true);
        // The repeated kill, and the run beyond the 1 s duration, would each show up as a second
        // completion.
        tween.Kill(complete: true);
        ui.Host.RunSeconds(1.5f);

        Assert.Equal(8f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_run_on_real_time_while_the_game_is_paused_unless_told_otherwise()
    {
        using var ui = new UiFixture();
        ui.Host.Time.TimeScale = 0f;
        var values = new List<float>();
        // With the time scale at 0 this tween still gets through its 0.5 s, because tweens ignore
        // the scale unless SetUnscaled(false) is called, as on the second one.
        Tween.Float(ui.Host, 0f, 10f, 0.5f, v => values.Add(v)).SetEase(Ease.Linear);
        var paused = 0f;
        Tween.Float(ui.Host, 0f, 10f, 0.5f, v => paused = v).SetUnscaled(false);

        ui.Host.RunSeconds(0.6f);

        Assert.Equal(10f, values[^1]);
        // Pairs each value with its successor: the series may stand still but must not go back.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second));
        Assert.Equal(0f, paused);
    }

    [Fact]
    public void Killing_an_elements_tweens_stops_a_snap_in_progress()
    {
        using var ui = new UiFixture();
        var content = UiFactory.Empty(ui.Root, "Content", Vector2.Zero, new Vector2(100, 100));
        content.TweenAnchorPosY(500f, 0.3f);
        ui.Host.Step(3);

        // The returned count of 1 also proves that the tween was still running after three frames.
        Assert.Equal(1, content.KillTweens());
        var y = content.AnchoredPosition.Y;
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(y, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tween_on_a_destroyed_element_stops_silently()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image(ui.Root, "Gone", Vector2.Zero, new Vector2(10, 10));
        var completed = false;
        image.TweenAlpha(0f, 0.2f).OnComplete(() => completed = true);
        // Destroyed before a frame has run, so the whole 0.2 s of the tween falls on a missing
        // element. It must leave the runner without its callback and without a logged error.
        ui.Host.Destroy(image.SceneObject);
        ui.Host.RunSeconds(0.5f);

        Assert.False(completed);
        Assert.Equal(0, ui.Host.Module<TweenRunner>().Count);
        Assert.Equal(0, ui.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Tween.Evaluate(ease, t), 4);
}
