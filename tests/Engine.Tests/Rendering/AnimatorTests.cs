/*
 * Checks how an animator plays timed states onto sprites: tint and scale while a state runs, the
 * return to the default state, and the handling of an unknown name. The larger test builds the
 * same animators on two hosts, one with LetsUpdatesSleep turned off as the reference, and applies
 * each entry of Changes to both. It then steps them together and compares state, time and sprites
 * after each frame. A final count confirms that the sleeping host really did leave an animator
 * out.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first and becomes current without a Play call, which the tests rely on when
    /// they expect it at the start and after a flash.
    /// </summary>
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

        // The colour is read with no step in between, so Play itself has to put the first moment
        // of the state on the sprite.
        animator.Play("BeHit", 0, 0f);
        Assert.Equal(Color.Red, renderer.DrawnColor);
        host.Step(15); // a quarter second
        Assert.Equal("BeHit", animator.CurrentState);
        // A range leaves room for the step length; the tint must already have moved away from pure
        // red by now.
        Assert.InRange(animator.StateTime, 0.2f, 0.3f);
        Assert.NotEqual(Color.Red, renderer.DrawnColor);

        // Playing the state that is already running must rewind it to exactly zero, not let it
        // carry on.
        animator.Play("BeHit");
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(Color.Red, renderer.DrawnColor);

        // Fifteen steps make a quarter second, so 40 make about 0.67, past the 0.5 second flash
        // counted from the second Play. Tint and scale must both be back to neutral.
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
        // The bounds are read straight after the trigger, at the start of the flash, where the
        // sprite is drawn wider and lower than at rest.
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
        // The handler is attached before Play so that the message is caught; only the state name
        // is looked for, leaving the wording free.
        var messages = new List<string>();
        host.Log.MessageLogged += (m, _, _) => messages.Add(m);
        animator.Play("Dance");
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Contains(messages, m => m.Contains("Dance"));
    }

    // One animator with an idle state that holds and one that loops, a squashing flash with a
    // successor, picture frames, a child sprite: built the same on two hosts.
    private static (Animator Held, Animator Looping, SceneObject Child) Animated(GameHost host)
    {
        var obj = host.CreateObject("Held");
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite(64, 64);
        var held = obj.AddComponent<Animator>();
        // With a length of zero this looping state has nothing to advance, which makes it the one
        // that can be left out of updates.
        held.AddState("Idle", 0f, loop: true);
        // For t = 0.5 the scale is (1.5, 0.75). Pulse and Frames last 0.3 and 0.2 seconds, about
        // 30 frames together.
        held.AddState(new AnimatorState("Pulse", 0.3f) { Scale = t => new Vector2(1 + t, 1 - t / 2), Next = "Frames" });
        held.AddState(new AnimatorState("Frames", 0.2f) { Frames = new[] { Sprite(32, 32), Sprite(48, 48) } });
        held.AddState(AnimatorState.HitFlash("BeHit", 0.25f, Color.Red));
        // Child starts without a sprite, so a change can add one after the animator has settled.
        var child = host.CreateObject("Child");
        child.SetParent(obj, worldPositionStays: false);
        var looping = host.CreateObject("Looping").AddComponent<Animator>();
        looping.SceneObject.AddComponent<SpriteRenderer>().Sprite = Sprite(64, 64);
        // Its tint keeps changing as it loops, so this animator has to stay awake beside the held
        // one.
        looping.AddState(new AnimatorState("Breathe", 0.4f, loop: true) { Tint = t => new Color(1f, t, t) });
        return (held, looping, child);
    }

    /// <summary>
    /// Each entry runs once per round, three times in all, and its effects stay: a disabled
    /// animator remains disabled and a raised Speed is kept.
    /// </summary>
    private static readonly (string Name, Action<(Animator Held, Animator Looping, SceneObject Child), GameHost> Change)[] Changes =
    {
        ("nothing", (_, _) => { }),
        ("a flash played", (a, _) => a.Held.Play("BeHit")),
        ("a pulse into frames played", (a, _) => a.Held.SetTrigger("Pulse")),
        ("a sprite added to a child, then the sprites looked up", (a, _) =>
        {
            a.Child.AddComponent<SpriteRenderer>().Sprite = Sprite(16, 16);
            a.Held.RefreshTargets();
        }),
        ("a sprite added to a child, then a state played", (a, _) =>
        {
            // No RefreshTargets call here: Play alone follows, and it must treat the new sprite
            // alike whether or not the animator was asleep.
            a.Child.AddComponent<SpriteRenderer>().Sprite = Sprite(16, 16);
            a.Held.Play("Pulse");
        }),
        ("the animator disabled and enabled", (a, _) => { a.Held.Enabled = false; a.Held.Enabled = true; }),
        ("the animator disabled", (a, _) => a.Held.Enabled = false),
        ("its object switched off and on", (a, _) => { a.Held.SceneObject.SetActive(false); a.Held.SceneObject.SetActive(true); }),
        ("moved on by hand", (a, _) => a.Held.Advance(0.1f)),
        ("played from half way, faster", (a, _) => { a.Held.Speed = 2f; a.Held.Play("Pulse", 0, 0.5f); }),
        ("its sprite destroyed", (a, h) => h.Destroy(a.Held.GetComponent<SpriteRenderer>()!)),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Select(c => c.Name));

    // A held state is left out of the frame updates until something unsettles it: after every
    // kind of change, the sprites and the state must be what they are on a host visiting the
    // animator every frame.
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_sleeping_animator_shows_what_one_visited_every_frame_shows(string name)
    {
        var change = Changes.Single(c => c.Name == name).Change;
        using var sleeping = RenderFixture.Host();
        using var visited = RenderFixture.Host();
        // Set before the animators exist, so none of them can fall asleep on the reference host.
        visited.Lifecycle.LetsUpdatesSleep = false;
        var a = Animated(sleeping);
        var b = Animated(visited);
        // Later rounds apply the change to whatever the earlier ones left behind, not to a fresh
        // scene.
        for (var round = 0; round < 3; round++)
        {
            sleeping.Step(20);
            visited.Step(20);
            Same(a, b, $"{name}, before the change, round {round}");
            change(a, sleeping);
            change(b, visited);
            // Forty frames outlast the 30 of Pulse and Frames, so waking, playing and settling
            // again are all watched; checking each frame exposes a wake that comes one frame late.
            for (var frame = 0; frame < 40; frame++)
            {
                sleeping.Step(1);
                visited.Step(1);
                Same(a, b, $"{name}, frame {frame} of round {round}");
            }
        }
        // Without this the test would also pass if nothing ever slept. Held is the only sleeper
        // expected, and once disabled it is not counted.
        Assert.Equal(b.Held.Enabled ? 1 : 0, sleeping.Lifecycle.SleepingUpdateCount);
    }

    private static void Same((Animator Held, Animator Looping, SceneObject Child) a, (Animator Held, Animator Looping, SceneObject Child) b, string when)
    {
        foreach (var (x, y) in new[] { (a.Held, b.Held), (a.Looping, b.Looping) })
        {
            // Times are compared exactly, without tolerance, so sleeping may not shift StateTime
            // even by rounding.
            Assert.True(x.CurrentState == y.CurrentState && x.StateTime == y.StateTime, $"{when}: {x.CurrentState} {x.StateTime} / {y.CurrentState} {y.StateTime}");
            // Inactive objects are included so that switched-off sprites are compared too. The
            // counts must agree before the lists are paired by index.
            var xs = x.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            var ys = y.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            Assert.Equal(ys.Count, xs.Count);
            for (var i = 0; i < xs.Count; i++)
            {
                // Each host makes its own sprites, so texture width stands in for identity: the 64
                // wide base, the 32 and 48 wide frames and the 16 wide addition all differ. Two
                // missing sprites count as equal.
                Assert.True(xs[i].AnimationTint == ys[i].AnimationTint && xs[i].AnimationScale == ys[i].AnimationScale
                    && xs[i].Sprite?.TextureWidth == ys[i].Sprite?.TextureWidth, $"{when}: sprite {i}");
            }
        }
    }
}
