/*
 * Checks when the game's singletons make, find, replace and forget their instance. Two nested
 * classes stand in for real ones: a MonoSingleton that counts its Init calls and a plain
 * Singleton. Tests of the first kind start a scene on the fixture's host, read Instance and
 * compare references and Init counts. A third nested class looks for the counter while a scene is
 * still being built, to show that the registered instance and a search of the scenes agree at that
 * moment too.
 */
using Game.Framework;
using TetherArena.Engine;

namespace TetherArena.Game.Tests;

public sealed class SingletonTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The count tells the cases apart: 0 means the component never became the instance, 1 that it
    /// was registered once, 2 that it was registered anew.
    /// </summary>
    public sealed class Counter : MonoSingleton<Counter>
    {
        public int inits;

        public override void Init() => inits++;
    }

    public sealed class Plain : Singleton<Plain>
    {
    }

    /// <summary>
    /// The builder has run by the time this returns, so a component it stores in a local can be
    /// used straight after.
    /// </summary>
    private void StartScene(Action<Scene> build)
    {
        _game.Host.Scenes.Register("Test", build);
        _game.Host.Start("Test");
    }

    [Fact]
    public void Instance_without_a_component_makes_one_on_an_object_named_after_the_class()
    {
        StartScene(_ => { });
        var counter = Counter.Instance;
        Assert.Equal("Countertemp", counter.Name);
        Assert.Equal(1, counter.inits);
        Assert.Same(counter, Counter.Instance);
        // Still 1: the second read returned the kept instance without running Init again.
        Assert.Equal(1, counter.inits);
    }

    [Fact]
    public void A_component_placed_in_the_scene_registers_itself_and_a_second_one_removes_itself()
    {
        Counter? placed = null;
        StartScene(scene => placed = scene.CreateObject("Managers").AddComponent<Counter>());
        Assert.Same(placed, Counter.Instance);
        Assert.Equal(1, placed!.inits);

        var other = _game.Host.CreateObject("Second");
        var second = other.AddComponent<Counter>();
        _game.Host.Step();
        Assert.True(second.IsDestroyed);
        // Only the surplus component goes. The object it sat on stays, with whatever else it
        // carries.
        Assert.True(SceneObject.Exists(other));
        Assert.Same(placed, Counter.Instance);
        Assert.Equal(0, second.inits);
    }

    [Fact]
    public void An_instance_whose_object_is_destroyed_counts_as_none()
    {
        StartScene(_ => { });
        var first = Counter.Instance;
        // No frame is stepped before the next read, so a destroyed object must count as none at
        // once.
        _game.Host.Destroy(first.SceneObject);
        var next = Counter.Instance;
        Assert.NotSame(first, next);
        Assert.Equal(1, next.inits);
    }

    // Looks for the registered counter both ways as its object is created.
    public sealed class Looker : Component
    {
        /// <summary>
        /// Static because the scene builder creates the lookers and the test keeps no reference to
        /// them. It outlives a single test, so it is cleared before use.
        /// </summary>
        public static readonly List<(Counter? Kept, Counter? Searched)> Seen = new();

        protected override void OnCreate() => Seen.Add(Both(Host));

        /// <summary>
        /// Asks both ways at the same moment, so that a difference can only come from the
        /// registration and not from a change in between.
        /// </summary>
        public static (Counter? Kept, Counter? Searched) Both(GameHost host) =>
            (Counter.FindInScenes(host), host.Scenes.FindObjectOfType<Counter>());
    }

    [Fact]
    public void The_registered_instance_is_what_a_search_of_the_scenes_finds_through_its_comings_and_goings()
    {
        var host = _game.Host;
        Looker.Seen.Clear();
        Counter? first = null, waiting = null;
        // Created as the scene comes in: before any counter, between one created and one not
        // yet (a root still waiting for its activation), and after both.
        host.Scenes.Register("Test", scene =>
        {
            scene.CreateObject("Before").AddComponent<Looker>();
            first = scene.CreateObject("First").AddComponent<Counter>();
            scene.CreateObject("Between").AddComponent<Looker>();
            waiting = scene.CreateObject("Waiting").AddComponent<Counter>();
            scene.CreateObject("After").AddComponent<Looker>();
        });
        host.Start("Test");
        Assert.True(waiting!.IsDestroyed);
        var seen = Looker.Seen.ToList();
        // Copied and cleared, so that the later AddRange brings in only the pairs seen by the next
        // scene's lookers.
        Looker.Seen.Clear();
        // Demands only that both ways agree, not which counter they give; the label names the
        // failing step.
        void Check(string after)
        {
            var (kept, searched) = Looker.Both(host);
            seen.Add((kept, searched));
            Assert.True(ReferenceEquals(kept, searched), after);
        }
        Check("the scene's start");
        host.CreateObject("Second").AddComponent<Counter>();
        Check("a second counter made");
        host.Step();
        Check("the second one gone");
        first!.SceneObject.SetActive(false);
        Check("the counter's object deactivated");
        first.SceneObject.SetActive(true);
        Check("its object active again");
        first.Enabled = false;
        Check("the counter disabled");
        first.Enabled = true;
        host.Destroy(first.SceneObject);
        Check("its object destroyed");
        host.Step();
        var temp = Counter.Instance;
        Check("one made by the first read");

        // One kept across scenes, and the next scene's own, not yet created when a looker on
        // an earlier root is: the search finds that one first.
        host.KeepAcrossScenes(temp.SceneObject);
        host.Scenes.Register("Next", scene =>
        {
            scene.CreateObject("Early").AddComponent<Looker>();
            scene.CreateObject("Own").AddComponent<Counter>();
            scene.CreateObject("Late").AddComponent<Looker>();
        });
        host.Scenes.Load("Next");
        host.Step();
        Check("the next scene's start");
        seen.AddRange(Looker.Seen);
        Assert.All(seen, s => Assert.Same(s.Searched, s.Kept));
        // These four keep the comparison from passing on too little: the pairs must include no
        // counter, the first one, the one made on demand and the next scene's own.
        Assert.Contains(seen, s => s.Kept == null);
        Assert.Contains(seen, s => s.Kept == first);
        Assert.Contains(seen, s => s.Kept == temp);
        Assert.Contains(seen, s => s.Kept != null && s.Kept != temp && s.Kept != first);
    }

    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        Assert.Same(Plain.Instance, Plain.Instance);
    }

    [Fact]
    public void OnDestory_forgets_the_instance_without_destroying_it()
    {
        StartScene(_ => { });
        var first = Counter.Instance;
        // Only the registration is dropped while the component lives on, so the next read runs
        // Init a second time and the count goes from 1 to 2.
        first.OnDestory();
        Assert.False(first.IsDestroyed);
        // The search finds the same component again and registers it anew.
        Assert.Same(first, Counter.Instance);
        Assert.Equal(2, first.inits);
    }

    [Fact]
    public void The_memory_manager_survives_a_scene_change()
    {
        _game.Host.Scenes.Register("Title", _ => { });
        _game.Host.Scenes.Register("SelectRole", _ => { });
        _game.Host.Start("Title");
        var manager = global::Game.Memory.MemoryManager.Instance;
        _game.Host.Scenes.Load("SelectRole");
        _game.Host.Step();
        // Proves that the change took place; without it, the manager's survival would show
        // nothing.
        Assert.Equal("SelectRole", _game.Host.Scenes.Active.Name);
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, global::Game.Memory.MemoryManager.Instance);
        // Loaded once: one first-run message per record, none after the change.
        Assert.Equal(2, _game.Messages.Count(m => m.Message == "存档不存在"));
    }
}
