/*
 * Builds the small physics worlds that the tests run in and records the contacts in them.
 * PhysicsFixture starts a headless host on an empty scene, its helpers place boxes there with or
 * without a body, and StepPhysics moves time on. ContactLog is added to an object to keep its
 * reports as text and to run a test's own code inside a begin report. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Engine.Tests.Physics;

/// <summary>A headless host with an empty scene and helpers to place bodies and shapes in it.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost();
        Host.Scenes.Register("Arena", _ => { });
        Host.Scenes.Register("Other", _ => { });
        Host.Start("Arena");
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Module<PhysicsWorld>();

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void StepPhysics(int steps)
    {
        // Counts physics steps, not frames, since one frame need not run exactly one step. The
        // limit grows with the request: 1 step allows 8 and 100 steps allow 404.
        var target = Host.Time.FixedStepCount + steps;
        Host.RunUntil(() => Host.Time.FixedStepCount >= target, steps * 4 + 4);
    }

    /// <summary>
    /// Corners run counterclockwise from the lower left around the origin: Box(2, 1) gives (-1,
    /// -0.5), (1, -0.5), (1, 0.5), (-1, 0.5).
    /// </summary>
    public static Vector2[] Box(float width, float height) => new[]
    {
        new Vector2(-width / 2, -height / 2), new Vector2(width / 2, -height / 2),
        new Vector2(width / 2, height / 2), new Vector2(-width / 2, height / 2),
    };

    public SceneObject Obj(string name, Vector2 position, int layer = 0)
    {
        var o = Host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(position, 0);
        return o;
    }

    /// <summary>A dynamic body with a box collider.</summary>
    public Rigidbody Body(string name, Vector2 position, float width = 1, float height = 1, int layer = 0, float density = 1)
    {
        var o = Obj(name, position, layer);
        var rb = o.AddComponent<Rigidbody>();
        var c = o.AddComponent<PolygonCollider>();
        c.Density = density;
        c.SetPoints(Box(width, height));
        return rb;
    }

    /// <summary>A box collider without a body: a fixed shape.</summary>
    public PolygonCollider Shape(string name, Vector2 position, float width = 1, float height = 1, int layer = 0, bool trigger = false)
    {
        var o = Obj(name, position, layer);
        var c = o.AddComponent<PolygonCollider>();
        c.SetPoints(Box(width, height));
        c.IsTrigger = trigger;
        return c;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every contact report its object receives, in order.</summary>
internal sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    public List<string> Events { get; } = new();

    public Action<Collision>? OnBegin { get; set; }

    public Action<Collider>? OnTrigger { get; set; }

    /// <summary>
    /// Set only when a solid contact begins; stays and ends leave it as it was.
    /// </summary>
    public Vector2 LastNormal { get; private set; }

    /// <summary>
    /// Matches the start of the text, so "begin" counts solid begins with any object and "begin
    /// Wall" only those with names starting with Wall.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnCollisionBegin(Collision c)
    {
        // Written down before the hook runs, so the event is kept even if the hook throws or
        // destroys an object.
        Events.Add("begin " + c.Object.Name);
        LastNormal = c.Normal;
        OnBegin?.Invoke(c);
    }

    public void OnCollisionStay(Collision c) => Events.Add("stay " + c.Object.Name);

    public void OnCollisionEnd(Collision c) => Events.Add("end " + c.Object.Name);

    public void OnTriggerBegin(Collider other)
    {
        Events.Add("trigger-begin " + other.SceneObject.Name);
        OnTrigger?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Events.Add("trigger-stay " + other.SceneObject.Name);

    public void OnTriggerEnd(Collider other) => Events.Add("trigger-end " + other.SceneObject.Name);
}
