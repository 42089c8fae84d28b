/*
 * Checks when coroutines run within a frame, in what order, what stops them and how their handles
 * are reused. Small components write to logs from their callbacks and routines; a test builds a
 * scene in a HeadlessHost, starts routines, steps frames and compares the logs. StartCoroutine
 * returns a handle the caller may keep, while RunCoroutine is used without one, and its handles
 * return to a free pool counted by FreeHandleCount. A routine runs up to its first yield inside
 * the call that starts it, so logs must be set or cleared with that first entry in mind.
 */
using System.Collections;
using TetherArena.Engine.Hosting;

namespace TetherArena.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Callbacks and routines write to one log, so it shows their order relative to each other.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Log { get; } = new();

        protected internal override void OnFixedUpdate() => Log.Add("fixed-update");

        protected internal override void OnUpdate() => Log.Add("update");

        protected internal override void OnLateUpdate() => Log.Add("late");

        /// <summary>
        /// Writes its entry before each wait: the first comes during the start call, the other
        /// count - 1 on later fixed steps, and one more resume after the last wait ends the
        /// routine.
        /// </summary>
        public IEnumerator EachFixedStep(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Log.Add("fixed-routine");
                yield return Wait.NextFixedStep;
            }
        }

        public IEnumerator AtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-begin");
            // Yielding the handle holds this routine until Inner has ended, two frames later.
            yield return StartCoroutine(Inner());
            Log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Log.Add("inner-done");
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Set before the first Tick starts, since Tick writes to it at once. Tickers share one
        /// list so that their turns can be compared.
        /// </summary>
        public List<string>? Log { get; set; }

        public IEnumerator Tick(string name)
        {
            while (true)
            {
                Log!.Add(name);
                yield return Wait.NextFixedStep;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_runs_like_a_stop_and_a_start_and_keeps_its_handle_when_it_waits_outside_the_phase_running(bool restart)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Ticker? a = null;
        Ticker? b = null;
        host.Scenes.Register("S", s =>
        {
            a = s.CreateObject("A").AddComponent<Ticker>();
            b = s.CreateObject("B").AddComponent<Ticker>();
        });
        host.Start("S");
        // The components exist only once Start has run the scene's builder, so the logs are
        // assigned after it.
        a!.Log = log;
        b!.Log = log;
        var handle = a.StartCoroutine(a.Tick("a1"));
        b.StartCoroutine(b.Tick("b"));
        host.Step(3);
        log.Clear();

        // From a frame's update (outside the fixed phase): the new run goes after b's.
        var again = restart ? a.RestartCoroutine(handle, a.Tick("a2")) : Stopped(a, handle, a.Tick("a2"));
        host.Step(2);
        // The first a2 is written by the restart itself. After that b goes first in each fixed
        // step, because its wait is now the older one; a restart that kept a's old place would
        // give a2, a2, b instead.
        Assert.Equal(new[] { "a2", "b", "a2", "b", "a2" }, log.Take(5));
        Assert.True(again.IsRunning);
        // A restart hands back the same handle, still running, while a stop and a start give a new
        // one and leave the old one ended.
        Assert.Equal(restart, ReferenceEquals(handle, again));
        Assert.True(restart || !handle.IsRunning);
    }

    // Many routines restarted again and again between steps (a big match's bots do): every
    // restart leaves its old place empty instead of shifting the list; the runs still go in the
    // order a stop and a start give, and each waits once.
    [Fact]
    public void Many_restarts_between_steps_run_in_the_order_of_stops_and_starts()
    {
        // Mode 0 restarts and mode 1 stops and starts; the second log is the reference for the
        // first.
        var logs = new List<string>[2];
        for (var mode = 0; mode < 2; mode++)
        {
            using var host = new HeadlessHost();
            var log = logs[mode] = new List<string>();
            var tickers = new List<Ticker>();
            host.Scenes.Register("S", s =>
            {
                for (var i = 0; i < 40; i++)
                {
                    tickers.Add(s.CreateObject("T" + i).AddComponent<Ticker>());
                }
            });
            host.Start("S");
            // ToList makes the starts happen here, in index order; the lazy query alone would
            // start nothing.
            var handles = tickers.Select((t, i) => { t.Log = log; return t.StartCoroutine(t.Tick("t" + i)); }).ToList();
            // Both modes use the same seed and so pick the same tickers in the same order. Without
            // that the logs could not be compared.
            var random = new Random(11);
            for (var frame = 0; frame < 30; frame++)
            {
                for (var k = 0; k < 25; k++)
                {
                    // The same ticker may come up several times before the next step, so a handle
                    // is often restarted while its previous run has only just begun to wait.
                    var i = random.Next(tickers.Count);
                    var run = tickers[i].Tick("t" + i + "." + frame);
                    handles[i] = mode == 0 ? tickers[i].RestartCoroutine(handles[i], run) : Stopped(tickers[i], handles[i], run);
                }
                if (mode == 0)
                {
                    // A place left behind by a restart must not count as waiting: 40 tickers give
                    // 40 waits, however many restarts came before.
                    Assert.Equal(tickers.Count, host.Coroutines.WaitingCount);
                }
                host.Step();
            }
        }
        Assert.Equal(logs[1], logs[0]);
    }

    /// <summary>
    /// The caller has already created the next iterator, but none of its body runs until
    /// StartCoroutine, so the old routine is stopped before the new one writes anything.
    /// </summary>
    private static Coroutine Stopped(Component owner, Coroutine running, IEnumerator next)
    {
        owner.StopCoroutine(running);
        return owner.StartCoroutine(next);
    }

    private sealed class Chainer : Component
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// Chooses how Begin starts routines, so the same script can run with handles and without.
        /// Set it before the first Begin.
        /// </summary>
        public bool Unheld { get; set; }

        public void Begin(IEnumerator routine)
        {
            if (Unheld)
            {
                RunCoroutine(routine);
            }
            else
            {
                StartCoroutine(routine);
            }
        }

        // Each link starts the next from inside itself and ends, as a bot's search does.
        public IEnumerator Link(string name, int left)
        {
            Log.Add($"{name}{left}@{Host.Time.FrameCount}");
            // The kind of wait follows from left: 12 waits for a fixed step, 11 for the end of the
            // frame, 10 for the next frame, and so on. A chain begun at 12 writes 13 entries, the
            // last at 0.
            yield return left % 3 == 0 ? Wait.NextFixedStep : left % 3 == 1 ? null : Wait.EndOfFrame;
            if (left > 0)
            {
                // The next link starts while this one is still running, so the two overlap for a
                // moment and cannot share a handle.
                Begin(Link(name, left - 1));
            }
        }

        public IEnumerator Waits(string name)
        {
            Log.Add($"{name}-a@{Host.Time.FrameCount}");
            yield return Wait.Seconds(0.05f);
            Log.Add($"{name}-b@{Host.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"{name}-c@{Host.Time.FrameCount}");
            // Yields the bare iterator rather than a handle; the d entry has to wait until Nested
            // has finished.
            yield return Nested(name);
            Log.Add($"{name}-d@{Host.Time.FrameCount}");
        }

        private IEnumerator Nested(string name)
        {
            yield return null;
            Log.Add($"{name}-nested@{Host.Time.FrameCount}");
        }

        public IEnumerator Throws()
        {
            // The wait moves the exception out of the Begin call and into a later host step, where
            // the other routines have to carry on.
            yield return null;
            throw new InvalidOperationException("a broken routine");
        }
    }

    [Fact]
    public void Routines_run_without_a_handle_step_exactly_as_routines_with_one_and_their_handles_serve_again()
    {
        // The same routines in two hosts, once with handles and once without: every step at the
        // same frame in the same order, through chains, every kind of wait, a routine that throws,
        // one stopped by its object's deactivation, and one on an object destroyed.
        List<string> Play(bool unheld, out int freeHandles)
        {
            using var host = new HeadlessHost();
            Chainer? a = null, b = null;
            host.Scenes.Register("S", s =>
            {
                a = s.CreateObject("A").AddComponent<Chainer>();
                b = s.CreateObject("B").AddComponent<Chainer>();
            });
            host.Start("S");
            host.Step();
            // Both flags are set before any routine starts, so a run is entirely with handles or
            // entirely without.
            a!.Unheld = b!.Unheld = unheld;
            b.Log.Clear();
            a.Log.Clear();
            a.Begin(a.Link("x", 12));
            b.Begin(b.Link("y", 9));
            a.Begin(a.Waits("w"));
            a.Begin(a.Throws());
            host.Step(6);
            b.Begin(b.Waits("v"));
            host.Step(2);
            // Comes two frames after v began its wait of 0.05 s, which takes about three, so v is
            // stopped in the middle of a wait.
            b.SceneObject.SetActive(false);
            host.Step(10);
            b.SceneObject.SetActive(true);
            b.Begin(b.Link("z", 5));
            host.Step(3);
            host.Destroy(b.SceneObject);
            // Long enough for the routines on a to finish, so that their handles are back before
            // the free ones are counted.
            host.Step(30);
            freeHandles = host.Coroutines.FreeHandleCount;
            // Each component has its own log, so the comparison covers the order within a
            // component and the frame of each entry, not the order between a and b inside one
            // frame.
            return a.Log.Concat(b.Log).ToList();
        }

        var held = Play(unheld: false, out var heldFree);
        var unheld = Play(unheld: true, out var unheldFree);
        Assert.Equal(held, unheld);
        // Handles given out to callers do not go back to the pool, since a caller may still hold
        // them.
        Assert.Equal(0, heldFree);
        // Far fewer handles than routines: each one served several.
        Assert.InRange(unheldFree, 1, 6);
        Assert.True(held.Count > 25);
    }

    [Fact]
    public void One_wait_of_seconds_shared_by_routines_holds_each_for_the_length_it_had_when_yielded()
    {
        // A sound's end is waited on through one shared wait, its length set before each yield.
        var (host, p) = Start();
        using var _ = host;
        var shared = new WaitSeconds(0f);
        var ended = new List<(string Name, double At)>();
        IEnumerator Sound(string name, float seconds)
        {
            // The three routines begin before any step, so the shared length ends up at 0.3. If it
            // were read at wake-up instead of at the yield, all three would end together.
            shared.Duration = seconds;
            yield return shared;
            ended.Add((name, host.Time.Time));
        }
        var start = host.Time.Time;
        p.RunCoroutine(Sound("long", 0.5f));
        p.RunCoroutine(Sound("short", 0.1f));
        p.RunCoroutine(Sound("middle", 0.3f));
        host.Step(60);
        Assert.Equal(new[] { "short", "middle", "long" }, ended.Select(e => e.Name).ToArray());
        // The upper limits leave 0.04 s, a little over two frames, because a wait can end only on
        // a frame.
        Assert.InRange(ended[0].At - start, 0.1, 0.14);
        Assert.InRange(ended[1].At - start, 0.3, 0.34);
        Assert.InRange(ended[2].At - start, 0.5, 0.54);
    }

    [Fact]
    public void A_handle_held_past_its_routine_never_reaches_a_later_routine()
    {
        var (host, p) = Start();
        using var _ = host;
        // One entry and one fixed step end this routine, well within the three frames that follow,
        // while the test keeps its handle.
        var held = p.StartCoroutine(p.EachFixedStep(1));
        host.Step(3);
        Assert.False(held.IsRunning);
        p.Log.Clear();
        for (var i = 0; i < 5; i++)
        {
            p.RunCoroutine(p.EachFixedStep(4));
        }
        // Stopping or waiting on the old handle touches none of the routines that came after.
        p.StopCoroutine(held);
        host.Step(6);
        Assert.False(held.IsRunning);
        // Five routines with four entries each. Had the stop reached one of them, entries would be
        // missing.
        Assert.Equal(20, p.Log.Count(l => l == "fixed-routine"));
        // The five routines gave back five handles; the held one is not among them, which is why
        // it cannot come to stand for a later routine.
        Assert.Equal(5, host.Coroutines.FreeHandleCount);
    }

    /// <summary>
    /// Runs one frame and then clears the log, so that tests begin with a started component and no
    /// entries. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Start()
    {
        var host = new HeadlessHost();
        Probe? probe = null;
        host.Scenes.Register("S", s => probe = s.CreateObject("P").AddComponent<Probe>());
        host.Start("S");
        host.Step();
        probe!.Log.Clear();
        return (host, probe);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_updates_then_late_updates_then_end_of_frame_routines()
    {
        var (host, p) = Start();
        using var _ = host;
        // One frame now spans one fixed step of 0.02 s; at 1/60 s a frame may hold none and the
        // fixed-update entry could be missing.
        host.Settings.FrameTime = 0.02f;
        p.StartCoroutine(p.AtEndOfFrame());
        host.Step();
        Assert.Equal(new[] { "fixed-update", "update", "late", "end-of-frame" }, p.Log);
    }

    [Fact]
    public void A_fixed_step_routine_resumes_once_per_fixed_step_after_the_physics()
    {
        var (host, p) = Start();
        using var _ = host;
        p.StartCoroutine(p.EachFixedStep(3));
        Assert.Equal(new[] { "fixed-routine" }, p.Log);
        p.Log.Clear();
        // 60 frames of 1/60 s hold 50 fixed steps of 0.02 s.
        host.Step(60);
        var fixedSteps = p.Log.Count(l => l == "fixed-update");
        Assert.InRange(fixedSteps, 49, 51);
        // Three entries in all, of which the first was written by the start call and cleared.
        Assert.Equal(2, p.Log.Count(l => l == "fixed-routine"));
        var firstResume = p.Log.IndexOf("fixed-routine");
        // The entry just before the resume is the component's own fixed update, so the routine
        // continues after it within the step.
        Assert.Equal("fixed-update", p.Log[firstResume - 1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_be_stopped_by_its_handle()
    {
        var (host, p) = Start();
        using var _ = host;
        p.StartCoroutine(p.Outer());
        host.Step(5);
        // The filter keeps the routine entries: update and late have no hyphen, and fixed-update
        // is dropped by its beginning.
        Assert.Equal(new[] { "outer-begin", "inner-done", "outer-end" }, p.Log.Where(l => l.Contains('-') && !l.StartsWith("fixed")).ToArray());

        p.Log.Clear();
        var handle = p.StartCoroutine(p.EachFixedStep(1000));
        p.StopCoroutine(handle);
        host.Step(10);
        Assert.False(handle.IsRunning);
        // The one entry was written during the start call; the stop came before any fixed step.
        Assert.Single(p.Log, "fixed-routine");
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var (host, p) = Start();
        using var _ = host;
        // A thousand fixed steps go far beyond the ten frames below, so only the deactivation can
        // have ended it.
        var handle = p.StartCoroutine(p.EachFixedStep(1000));
        p.SceneObject.SetActive(false);
        host.Step(10);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    public void A_routine_on_a_handle_that_served_another_owner_stops_with_its_new_owner(string how)
    {
        // The only routine of the second owner runs on the handle the first one's ended routine
        // gave back; a third component, which never ran one, comes and goes in between.
        using var host = new HeadlessHost();
        Chainer? first = null, second = null;
        host.Scenes.Register("S", s =>
        {
            first = s.CreateObject("First").AddComponent<Chainer>();
            second = s.CreateObject("Second").AddComponent<Chainer>();
        });
        host.Start("S");
        host.Step();
        first!.Unheld = second!.Unheld = true;
        // With left at 0 the link waits for one fixed step and ends without starting another,
        // which returns its handle to the pool.
        first.Begin(first.Link("a", 0));
        host.Step(3);
        Assert.Equal(1, host.Coroutines.FreeHandleCount);
        second.Begin(second.Link("b", 1000));
        // The pool is empty again, which shows that the second owner's routine took the handle the
        // first one's had used.
        Assert.Equal(0, host.Coroutines.FreeHandleCount);
        var bystander = host.CreateObject("Bystander").AddComponent<Chainer>();
        bystander.SceneObject.SetActive(false);
        host.Destroy(bystander.SceneObject);
        host.Step(5);
        // Taken before the routine is ended, so that any entry written afterwards shows up as a
        // higher count.
        var ran = second.Log.Count;
        Assert.True(ran > 3);
        switch (how)
        {
            case "deactivated":
                second.SceneObject.SetActive(false);
                break;
            case "destroyed":
                host.Destroy(second.SceneObject);
                break;
            default:
                second.StopAllCoroutines();
                break;
        }
        host.Step(10);
        Assert.Equal(ran, second.Log.Count);
        // Besides writing nothing more, the routine must leave no wait behind.
        Assert.Equal(0, host.Coroutines.WaitingCount);
    }

    [Fact]
    public void Game_seconds_follow_the_time_scale()
    {
        var (host, p) = Start();
        using var _ = host;
        // At scale 0 frames still run but no game time passes, so no fixed step comes due.
        host.Time.TimeScale = 0;
        p.Log.Clear();
        host.Step(30);
        Assert.DoesNotContain("fixed-update", p.Log);
        host.Time.TimeScale = 1;
        host.Step(30);
        Assert.Contains("fixed-update", p.Log);
    }
}
