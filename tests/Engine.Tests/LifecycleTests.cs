/*
 * Drives a headless host frame by frame and checks when components get their callbacks, in what
 * order they update, how their routines wait, and what outlives a scene change. Small components
 * record what happens to them, and the tests compare those records after stepping the host.
 * Creating, enabling or destroying is done between steps or inside an update, because the moment
 * of the change decides which callbacks still run in that frame.
 */
using System.Collections;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;

namespace TetherArena.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();

        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnabled() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnDisabled() => Calls.Add("disable");
        protected internal override void OnDestroyed() => Calls.Add("destroy");
    }

    private sealed class InLine : Component
    {
        /// <summary>
        /// Shared by all instances, so one list shows the order across components. It has to be
        /// cleared before each frame that is compared.
        /// </summary>
        public static readonly List<int> Order = new();
        public int Number;
        public InLine? DisablesInUpdate;

        protected internal override void OnUpdate()
        {
            Order.Add(Number);
            if (DisablesInUpdate != null)
            {
                DisablesInUpdate.Enabled = false;
                // Cleared after use, so the request acts in one update and not again in later
                // frames.
                DisablesInUpdate = null;
            }
        }
    }

    /// <summary>
    /// Overrides no callback, so no work of its own can add to the measured bytes.
    /// </summary>
    private sealed class Quiet : Component
    {
    }

    // A tree switched off and on again and again (a marker or a burst kept for reuse, a view shown
    // and hidden) walks copies of its components and children: kept buffers, no garbage.
    [Fact]
    public void A_tree_switched_off_and_on_again_and_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", _ => { });
        host.Start("S");
        var root = host.CreateObject("Root");
        root.AddComponent<Quiet>();
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject("Child" + i);
            child.AddComponent<Quiet>();
            child.AddComponent<Quiet>();
            child.SetParent(root, worldPositionStays: false);
        }
        // One frame runs first, so that creating and starting the components is not part of the
        // measurement.
        host.Step();
        var quietest = long.MaxValue;
        // The quietest of three rounds: the runtime may allocate on the thread while it recompiles.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
            // Each round makes 50 pairs of switches. Keeping the minimum means one round without
            // stray runtime allocations is enough, while garbage made by each switch would show in
            // all three.
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // Each pair ends with the tree switched on, so the component must be live again; this
        // shows the loop did not leave it off.
        Assert.True(root.GetComponent<Quiet>()!.LiveEnabled);
    }

    // Many components leave and come back (disabled, destroyed, enabled again, some from inside
    // the updates): the updates still run in the order the components joined, once each.
    [Fact]
    public void Updates_keep_the_order_of_joining_through_many_leavings_and_returns()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", _ => { });
        host.Start("S");
        var all = Enumerable.Range(0, 600).Select(i =>
        {
            var c = host.CreateObject("N" + i).AddComponent<InLine>();
            c.Number = i;
            return c;
        }).ToList();
        // The model the host is checked against: the enabled components in the order they should
        // update. Leaving takes one out, and coming back puts it at the end, not at its old place.
        var expected = all.ToList();
        // A fixed seed gives the same leavings and returns on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        for (var frame = 0; frame < 12; frame++)
        {
            for (var k = 0; k < 80; k++)
            {
                var c = all[random.Next(all.Count)];
                if (c.IsDestroyed)
                {
                    continue;
                }
                switch (random.Next(4))
                {
                    case 0:
                        c.Enabled = false;
                        // Removing one that is already out changes nothing, so disabling the same
                        // component twice keeps the model right.
                        expected.Remove(c);
                        break;
                    // The guard keeps an enabled component from being listed twice; without it the
                    // model would expect two updates in one frame.
                    case 1 when !c.Enabled:
                        c.Enabled = true;
                        expected.Add(c);
                        break;
                    case 2:
                        host.Destroy(c.SceneObject);
                        expected.Remove(c);
                        break;
                    default:
                        break;
                }
            }
            // Runs the frame that follows the changes before the log is cleared, so only the next
            // step is compared.
            host.Step();
            // Picked from the upper half, which leaves out the first entry as long as two or more
            // remain. The leaver's turn therefore comes after that of the component that disables
            // it.
            var leaver = expected[random.Next(expected.Count / 2, expected.Count)];
            expected[0].DisablesInUpdate = leaver;
            InLine.Order.Clear();
            host.Step();
            // The one disabled from the first update is not run after it in that frame.
            Assert.Equal(expected.Where(c => c != leaver).Select(c => c.Number), InLine.Order);
            // The leaver is disabled by now, so the model drops it too; a later round may enable
            // it again at the end.
            expected.Remove(leaver);
        }
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number tells how often the callback was called, not
            // how often it finished.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Waiter : Component
    {
        public List<long> Frames { get; } = new();

        /// <summary>
        /// Notes the frame at its start, after a one-frame wait and after half a second of game
        /// time, so the gaps between entries are the lengths of the waits.
        /// </summary>
        public IEnumerator WaitFrames()
        {
            Frames.Add(Host.Time.FrameCount);
            yield return null;
            Frames.Add(Host.Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            Frames.Add(Host.Time.FrameCount);
        }
    }

    private static HeadlessHost NewHost(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Scenes.Register("Test", build);
        host.Start("Test");
        return host;
    }

    [Fact]
    public void Component_lifecycle_runs_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        Recorder? r = null;
        using var host = NewHost(s => r = s.CreateObject("A").AddComponent<Recorder>());
        host.Step(2);
        Assert.Equal(new[] { "create", "enable", "start", "update", "update" }, r!.Calls);

        host.Destroy(r.SceneObject);
        Assert.True(r.IsDestroyed);
        // The mark acts at once: the object counts as destroyed and searches skip it, while the
        // disable and destroy callbacks wait for the step below.
        Assert.Null(host.FindObjectOfType<Recorder>());
        host.Step();
        // There is no third update: a marked object is not updated in the frame that removes it.
        Assert.Equal(new[] { "create", "enable", "start", "update", "update", "disable", "destroy" }, r.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_first_activation()
    {
        using var host = NewHost(_ => { });
        var o = host.CreateObject("Off");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        host.Step();
        // Even a full frame brings no callback while the object is inactive; the whole sequence
        // starts with the activation below.
        Assert.Empty(r.Calls);
        o.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, r.Calls);
    }

    [Fact]
    public void An_error_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        Thrower? t = null;
        Recorder? r = null;
        using var host = NewHost(s =>
        {
            t = s.CreateObject("T").AddComponent<Thrower>();
            r = s.CreateObject("R").AddComponent<Recorder>();
        });
        host.Step(3);
        Assert.Equal(3, t!.Updates);
        Assert.Equal(3, r!.Calls.Count(c => c == "update"));
        // One error for each of the three frames: a component that throws is neither switched off
        // nor silenced afterwards.
        Assert.Equal(3, host.Log.ErrorCount);
    }

    [Fact]
    public void Routines_wait_frames_and_game_seconds_and_stop_with_their_component()
    {
        Waiter? w = null;
        using var host = NewHost(s => w = s.CreateObject("W").AddComponent<Waiter>());
        host.Step();
        w!.StartCoroutine(w.WaitFrames());
        // Enough for both waits, which take at most 1 + 31 frames.
        host.Step(40);
        Assert.Equal(3, w.Frames.Count);
        Assert.Equal(w.Frames[0] + 1, w.Frames[1]);
        // Half a second taking 30 or 31 frames means a host frame of about 1/60 s; the spare frame
        // allows for rounding in the summed time.
        Assert.InRange(w.Frames[2] - w.Frames[1], 30, 31);

        // Runs the routine up to its first yield at once, which adds the fourth entry before the
        // object is destroyed.
        var again = w.StartCoroutine(w.WaitFrames());
        host.Destroy(w.SceneObject);
        host.Step(40);
        Assert.False(again.IsRunning);
        Assert.Equal(4, w.Frames.Count); // a marked object counts as gone: its routine does not resume
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_and_the_rest_is_destroyed()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("One", s => s.CreateObject("Scenery").AddComponent<Recorder>());
        host.Scenes.Register("Two", s => { });
        host.Start("One");
        var kept = host.CreateObject("Kept").AddComponent<Recorder>();
        host.KeepAcrossScenes(kept.SceneObject);
        // Two recorders exist here. The search has to return the scenery's, which was created
        // first, or the check for its destruction would look at the kept one.
        var scenery = host.FindObjectOfType<Recorder>()!;
        host.Scenes.Load("Two");
        host.Step();
        Assert.Equal("Two", host.Scenes.Active.Name);
        Assert.Contains("destroy", scenery.Calls);
        Assert.DoesNotContain("destroy", kept.Calls);
        // An unknown name fails in the call itself, not in a later frame.
        Assert.Throws<SceneNotFoundException>(() => host.Scenes.Load("Nowhere"));

        host.Shutdown();
        Assert.Contains("destroy", kept.Calls);
    }
}
