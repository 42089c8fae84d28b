using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Physics;

/// <summary>A headless host with an empty scene and helpers to place bodies and shapes in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        Host.Scenes.Register("Arena", _ => { });
        Host.Start("Arena");
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Module<PhysicsWorld>();

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void StepPhysics(int steps)
    {
        var target = Host.Time.FixedStepCount + steps;
        Host.RunUntil(() => Host.Time.FixedStepCount >= target, steps * 4 + 4);
    }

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
    public Rigidbody Body(string name, Vector2 position, float width = 1, float height = 1, int layer = 0)
    {
        var o = Obj(name, position, layer);
        var rb = o.AddComponent<Rigidbody>();
        o.AddComponent<PolygonCollider>().SetPoints(Box(width, height));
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
