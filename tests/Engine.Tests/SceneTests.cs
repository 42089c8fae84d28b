/*
 * Exercises scene loading, component search, frame updates and transforms, mostly through a
 * HeadlessHost that a test creates, steps by hand and disposes. Scenes are registered as a name
 * with a build callback; a test then starts one and calls Step to let frames pass before it
 * asserts. Marker is an empty search target, Busy counts its updates, and Spy runs a callback when
 * it is created. The world placement test works on bare SceneObjects and needs no host.
 */
using TetherArena.Engine.Hosting;

namespace TetherArena.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Overrides OnUpdate, which is what gives it frame work. Marker overrides nothing and must
    /// stay that way, or the visited count of 1 below no longer holds.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Loading", s => s.CreateObject("Bar"));
        host.Scenes.Register("Game", s => s.CreateObject("Arena").AddComponent<Marker>());
        host.Start("Loading");

        var op = host.Scenes.LoadAsync("Game", allowActivation: false);
        // Five frames bring the load to its 0.9 hold, and the old scene stays active meanwhile.
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", host.Scenes.Active.Name);

        op.AllowActivation = true;
        // Once activation is allowed, a single frame must finish the load and swap the active
        // scene.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", host.Scenes.Active.Name);
        Assert.NotNull(host.FindObjectOfType<Marker>());
        // An unregistered name throws from the LoadAsync call itself, not later through the
        // returned operation.
        Assert.Throws<SceneNotFoundException>(() => host.Scenes.LoadAsync("Nowhere"));
    }

    [Fact]
    public void Objects_of_a_scene_are_created_only_after_the_whole_scene_is_built()
    {
        using var host = new HeadlessHost();
        Marker? seenAtCreation = null;
        host.Scenes.Register("S", s =>
        {
            // The callback looks for a Marker that is added only on the next line. If OnCreate ran
            // as soon as its component was added, the search would give null and the last
            // assertion would fail.
            s.CreateObject("First").AddComponent(new Spy(() => seenAtCreation = s.Host.FindObjectOfType<Marker>()));
            s.CreateObject("Second").AddComponent<Marker>();
        });
        host.Start("S");
        Assert.NotNull(seenAtCreation);
    }

    [Fact]
    public void Finding_components_respects_activity_and_hierarchy()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", _ => { });
        host.Start("S");
        var root = host.CreateObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);
        var grandChild = new SceneObject("Leaf");
        grandChild.SetParent(child);
        var marker = grandChild.AddComponent<Marker>();

        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        // The path is relative to the searched object and leaves out its own name; a step that
        // matches nothing gives null.
        Assert.Same(grandChild, root.Find("Child/Leaf"));
        Assert.Null(root.Find("Child/Nope"));
        // Only the middle object is switched off. Leaf becomes inactive through its parent, so the
        // default searches skip its marker and includeInactive is needed to see it.
        child.SetActive(false);
        Assert.False(grandChild.ActiveInHierarchy);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(host.FindObjectOfType<Marker>());
        Assert.Same(marker, host.FindObjectOfType<Marker>(includeInactive: true));
        // The upward search begins at the object itself, and still finds the marker here although
        // Leaf is inactive in the hierarchy.
        Assert.Same(marker, grandChild.GetComponentInParent<Marker>());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    [Fact]
    public void A_kept_component_can_be_found_exactly_when_a_search_finds_it()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", s =>
        {
            var child = s.CreateObject("Child");
            child.SetParent(s.CreateObject("Root"));
            child.AddComponent<Marker>();
        });
        host.Scenes.Register("Other", _ => { });
        host.Start("S");
        var marker = host.FindObjectOfType<Marker>()!;
        var child = marker.SceneObject;
        var root = child.Parent!;
        // The changes build on each other, so their order matters: root must be kept before
        // "Other" is loaded, or the marker would go with its scene. The text names the failing
        // step in the assertion message.
        var changes = new (string What, Action Change)[]
        {
            ("as built", () => { }),
            ("its object switched off", () => child.SetActive(false)),
            ("its object on again", () => child.SetActive(true)),
            ("its parent switched off", () => root.SetActive(false)),
            ("its parent on again", () => root.SetActive(true)),
            ("kept across scenes", () => host.KeepAcrossScenes(root)),
            ("another scene loaded", () => host.Scenes.Load("Other")),
            ("moved under an object of the new scene", () => child.SetParent(host.Scenes.Active.CreateObject("New"))),
            ("its component removed", () => host.Destroy(marker)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            host.Step();
            // Comparing with a type search works because this host holds a single Marker; with a
            // second one, the search could return that instead.
            Assert.True(host.Scenes.CanFind(marker) == (host.FindObjectOfType<Marker>() == marker), what);
        }
        // The loop proves only that both answers agree. These lines pin the answer itself for a
        // removed component and for null.
        Assert.False(host.Scenes.CanFind(marker));
        Assert.False(host.Scenes.CanFind(null));
    }

    [Fact]
    public void A_kept_component_is_not_found_once_its_scene_went_or_its_object_was_destroyed()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", s => s.CreateObject("Root").AddComponent<Marker>());
        host.Scenes.Register("Other", _ => { });
        host.Start("S");
        var first = host.FindObjectOfType<Marker>()!;
        Assert.True(host.Scenes.CanFind(first));
        // Nothing keeps Root across scenes, so the load takes it away while the test still holds a
        // reference to its component.
        host.Scenes.Load("Other");
        host.Step();
        Assert.Null(host.FindObjectOfType<Marker>());
        Assert.False(host.Scenes.CanFind(first));
        var second = host.Scenes.Active.CreateObject("Again").AddComponent<Marker>();
        host.Step();
        Assert.True(host.Scenes.CanFind(second));
        host.Destroy(second.SceneObject);
        // No Step comes between Destroy and these checks: a destroyed object must vanish from
        // searches at once, not at the next frame.
        Assert.False(host.Scenes.CanFind(second));
        Assert.Null(host.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Only_components_with_frame_work_are_visited()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("S", s =>
        {
            for (var i = 0; i < 1000; i++)
            {
                s.CreateObject("Idle" + i).AddComponent<Marker>();
            }
            s.CreateObject("Busy").AddComponent<Busy>();
        });
        host.Start("S");
        host.Step(3);
        // The scene holds 1001 components, so a count of 1 shows that the idle ones are not walked
        // at all.
        Assert.Equal(1, host.Lifecycle.VisitedUpdateCount);
        Assert.Equal(3, host.FindObjectOfType<Busy>()!.Updates);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_survives_reparenting()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalAngle = 90;
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new SceneObject("Child");
        child.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        // The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2,
        // 0), then moved by the parent's (10, 0, 0) to (10, 2, 0). The comparisons use four
        // decimals because the rotation leaves rounding errors.
        var world = child.Transform.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
        Assert.Equal(90f, child.Transform.Angle, 4);

        // Without the flag, SetParent keeps the world placement, so the local angle changes from 0
        // to 90 to make up for the lost parent.
        child.SetParent(null);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
        Assert.Equal(90f, child.Transform.LocalAngle, 4);
    }

    private sealed class Spy : Component
    {
        private readonly Action _onCreate;

        public Spy(Action onCreate) => _onCreate = onCreate;

        protected internal override void OnCreate() => _onCreate();
    }
}
