using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class AnimatorTests
{
    private static (Animator Animator, SpriteRenderer Renderer) Monster(GameHost host)
    {
        var obj = host.CreateObject("Monster");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(192, 192);
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState(AnimatorState.HitFlash("BeHit", 0.5f, Color.Red));
        return (animator, renderer);
    }

    [Fact]
    public void A_hit_state_restarts_on_every_hit_and_returns_to_the_default_state_when_it_ends()
    {
        using var host = RenderFixture.Host();
        var (animator, renderer) = Monster(host);
        Assert.Equal("Idle", animator.CurrentState);

        animator.Play("BeHit", 0, 0f);
        Assert.Equal(Color.Red, renderer.DrawnColor);
        host.Step(15); // a quarter second
        Assert.Equal("BeHit", animator.CurrentState);
        Assert.InRange(animator.StateTime, 0.2f, 0.3f);
        Assert.NotEqual(Color.Red, renderer.DrawnColor);

        animator.Play("BeHit");
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(Color.Red, renderer.DrawnColor);

        host.Step(40);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(Color.White, renderer.DrawnColor);
        Assert.Equal(Vector2.One, renderer.AnimationScale);
    }

    [Fact]
    public void The_squash_changes_the_drawn_size_but_not_the_transform()
    {
        using var host = RenderFixture.Host();
        var (animator, renderer) = Monster(host);
        var before = renderer.Bounds.Size;
        animator.SetTrigger("BeHit");
        var during = renderer.Bounds.Size;
        Assert.True(during.X > before.X && during.Y < before.Y, $"{before} -> {during}");
        Assert.Equal(Vector3.One, renderer.Transform.LocalScale);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        using var host = RenderFixture.Host();
        var (animator, _) = Monster(host);
        var messages = new List<string>();
        host.Log.MessageLogged += (m, _, _) => messages.Add(m);
        animator.Play("Dance");
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Contains(messages, m => m.Contains("Dance"));
    }
}
