using System.Numerics;
using Game.Data;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// A beaten fighter bursting into particles where it stood: a fast ring of sparks and slower
/// puffs, emitted once; the object removes itself when the last particle is gone.
/// </summary>
/// <remarks>
/// A match has a defeat every few seconds: a burst whose particles are gone is kept (switched
/// off where it stands) and serves the next defeat, moved and coloured afresh, its systems'
/// buffers already the size of a burst, instead of three new objects and two systems each time.
/// </remarks>
public sealed class DefeatBurst : Component
{
    public const int Sparks = 36;
    public const int Puffs = 14;

    private readonly List<ParticleSystem> _systems = new();
    private bool _emitted;
    private KeptEffects<DefeatBurst>? _keeper;

    /// <summary>Particles alive now, over both systems.</summary>
    public int ParticleCount
    {
        get
        {
            // Asked every frame while the burst lasts: a loop, no enumerator boxed.
            var count = 0;
            foreach (var s in _systems)
            {
                count += s.ParticleCount;
            }
            return count;
        }
    }

    /// <summary>Makes a burst at <paramref name="at"/> in the active scene, a kept one of <paramref name="keeper"/> when it has one.</summary>
    public static DefeatBurst Spawn(GameHost host, Vector2 at, Color colour, KeptEffects<DefeatBurst>? keeper = null)
    {
        if (keeper?.Take() is { } kept)
        {
            kept.SceneObject.Transform.LocalPosition = new Vector3(at, -2);
            var sparks = kept._systems[1];
            sparks.StartColor = colour;
            sparks.EndColor = colour.WithAlpha(0f);
            kept._emitted = false;
            kept._keeper = keeper;
            kept.SceneObject.SetActive(true);
            return kept;
        }
        var obj = new SceneObject("DefeatBurst");
        obj.Transform.LocalPosition = new Vector3(at, -2);
        var burst = obj.AddComponent<DefeatBurst>();
        burst._keeper = keeper;
        // Stars flying out over soft puffs: the pictures of the interface, tinted.
        var star = ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "Star");
        var puff = ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "JoystickDot");
        burst._systems.Add(AddSystem(obj, "Puffs", puff, speed: 5f, size: 1.8f, life: 0.7f, radius: 1.4f, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f), 0.3f));
        burst._systems.Add(AddSystem(obj, "Sparks", star, speed: 15f, size: 2f, life: 0.65f, radius: 0.6f, colour, colour.WithAlpha(0f), 0.5f));
        host.Scenes.Active.Add(obj);
        return burst;
    }

    private static ParticleSystem AddSystem(SceneObject parent, string name, Sprite? sprite, float speed, float size, float life, float radius, Color start, Color end, float endSize)
    {
        var obj = new SceneObject(name);
        var system = obj.AddComponent<ParticleSystem>();
        system.Sprite = sprite;
        system.MaxParticles = 48;
        system.EmissionRate = 0f;
        system.PlayOnAwake = false;
        system.Looping = false;
        system.StartLifetime = life;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.EndSizeFactor = endSize;
        system.SpreadAngle = 360f;
        system.ShapeRadius = radius;
        system.StartColor = start;
        system.EndColor = end;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SortingOrder = 50;
        obj.SetParent(parent, worldPositionStays: false);
        return system;
    }

    protected override void OnUpdate()
    {
        if (!_emitted)
        {
            _emitted = true;
            _systems[0].Emit(Puffs);
            _systems[1].Emit(Sparks);
            return;
        }
        if (ParticleCount == 0 && (_keeper == null || !_keeper.Keep(this, underKeeper: false)))
        {
            Host.Destroy(SceneObject);
        }
    }
}
