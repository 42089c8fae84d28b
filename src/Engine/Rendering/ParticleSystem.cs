using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Emits small sprites from its object: a steady rate over time plus bursts from
/// <see cref="Emit"/>, up to <see cref="MaxParticles"/> alive at once. Each particle starts at
/// the object (within <see cref="ShapeRadius"/>), moves along the object's up axis spread by
/// <see cref="SpreadAngle"/>, keeps the <see cref="StartRotation"/> it was emitted with, and
/// blends from <see cref="StartColor"/> to <see cref="EndColor"/> and from
/// <see cref="StartSize"/> to <see cref="StartSize"/> × <see cref="EndSizeFactor"/> over its
/// life. Random choices use the host's effects random numbers (seeded, so a seeded run repeats
/// exactly, and apart from the game's, so drawing on or off never changes a match).
/// </summary>
/// <remarks>
/// Lifecycle as for every <see cref="Renderer"/>: each frame in the drawing phase the system
/// ages and moves its particles, then emits (also while off screen). With
/// <see cref="PlayOnAwake"/> it starts playing in its first frame.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    // Grown as particles come (a burst to its size at once), so a system that never emits holds none.
    private Particle[] _particles = [];
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private bool _autoPlayed;
    private int _maxParticles = 1000;

    /// <summary>At most this many particles live at once; lowering it drops the oldest at once.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles)
            {
                // The oldest are at the front.
                var drop = _count - _maxParticles;
                Array.Copy(_particles, drop, _particles, 0, _maxParticles);
                _count = _maxParticles;
            }
        }
    }

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Start speed in world units per second.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Start size (width and height) in world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Start rotation in degrees (counter-clockwise) for particles emitted from now on; live ones keep theirs.</summary>
    public float StartRotation { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; null keeps <see cref="StartColor"/>.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Full angle, in degrees, of the cone around the object's up axis that particles fly out in.</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Particles start at a random point within this distance of the object.</summary>
    public float ShapeRadius { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Starts playing in the first frame after it was enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps emitting after <see cref="Duration"/>; otherwise the emission stops then.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of a system that does not loop.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>The picture of each particle; null draws a plain square.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether the system emits over time (live particles age either way).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether particles are still alive or emission goes on.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        _autoPlayed = true;
        if (!IsPlaying)
        {
            IsPlaying = true;
            _playTime = 0f;
            _emitCarry = 0f;
        }
    }

    /// <summary>Stops emitting; live particles live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayed = true;
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var room = Math.Min(count, _maxParticles - _count);
        if (_count + room > _particles.Length)
        {
            Array.Resize(ref _particles, _count + room);
        }
        for (var i = 0; i < room; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Moves the system on by <paramref name="seconds"/> (the drawing phase does this with game time).</summary>
    public void Simulate(float seconds)
    {
        if (!_autoPlayed)
        {
            _autoPlayed = true;
            if (PlayOnAwake)
            {
                Play();
            }
        }
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Position += p.Velocity * seconds;
            _particles[alive++] = p;
        }
        _count = alive;

        if (!IsPlaying)
        {
            return;
        }
        var emitSeconds = seconds;
        _playTime += seconds;
        if (!Looping && _playTime >= Duration)
        {
            emitSeconds -= _playTime - Duration;
            IsPlaying = false;
        }
        _emitCarry += MathF.Max(EmissionRate, 0f) * MathF.Max(emitSeconds, 0f);
        var due = (int)_emitCarry;
        _emitCarry -= due;
        if (due > 0)
        {
            // A full system does not save up emissions for later.
            Emit(due);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            var origin = new Vector2(p.X, p.Y);
            if (_count == 0)
            {
                return new Bounds(origin, Vector2.Zero);
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var biggest = 0f;
            for (var i = 0; i < _count; i++)
            {
                var w = ToWorld(_particles[i].Position);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
                biggest = MathF.Max(biggest, _particles[i].Size);
            }
            var pad = biggest * MathF.Max(1f, EndSizeFactor) * WorldScale * 0.75f;
            return Bounds.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    internal override bool Advances => true;

    internal override void Advance(float deltaTime) => Simulate(deltaTime);

    /// <summary>Enabled again, a system that plays on awake starts over: no old particles, emission from the start.</summary>
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnAwake)
        {
            Clear();
            IsPlaying = false;
            _autoPlayed = false;
        }
    }

    internal override void AddCommands(in RenderView view, DrawList list, int layer)
    {
        var endColor = EndColor ?? StartColor;
        var scale = WorldScale;
        var angleOffset = SimulationSpace == ParticleSimulationSpace.Local ? Transform.Angle : 0f;
        var sprite = Sprite;
        var source = sprite?.Region ?? default;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.NormalizedAge;
            var color = Color.Lerp(StartColor, endColor, t);
            if (color.A <= 0f)
            {
                continue;
            }
            var size = p.Size * (1f + (EndSizeFactor - 1f) * t) * scale * view.PixelsPerUnit;
            ref var command = ref list.Append(layer);
            command.Kind = DrawCommandKind.Sprite;
            command.Source = source;
            command.Position = view.ToScreen(ToWorld(p.Position));
            command.Size = new Vector2(size, size);
            command.Origin = new Vector2(0.5f, 0.5f);
            command.Rotation = view.ToScreenRotation(p.Rotation + angleOffset);
            command.Color = color;
            // The picture last, after the numbers, and only if there is one (see TrailRenderer.AddCommands).
            if (sprite != null)
            {
                command.Sprite = sprite;
            }
        }
    }

    private float WorldScale => SimulationSpace == ParticleSimulationSpace.Local ? MathF.Abs(Transform.LossyScale.X) : 1f;

    private Vector2 ToWorld(Vector2 position)
    {
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            return position;
        }
        var w = Transform.TransformPoint(new Vector3(position, 0f));
        return new Vector2(w.X, w.Y);
    }

    private void EmitOne()
    {
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(_maxParticles, 16)));
        }
        var random = Host.EffectsRandom;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var spread = (random.Value - 0.5f) * SpreadAngle;
        var offset = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            var r = ShapeRadius * MathF.Sqrt(random.Value);
            var a = random.Range(0f, 360f);
            offset = Transform.Rotate(new Vector2(r, 0f), a);
        }
        var direction = Transform.Rotate(Vector2.UnitY, spread);
        Vector2 position;
        Vector2 velocity;
        float rotation;
        if (local)
        {
            position = offset;
            velocity = direction * StartSpeed;
            rotation = StartRotation;
        }
        else
        {
            var p = Transform.Position;
            var angle = Transform.Angle;
            position = new Vector2(p.X, p.Y) + Transform.Rotate(offset, angle);
            velocity = Transform.Rotate(direction, angle) * StartSpeed;
            rotation = StartRotation;
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = rotation,
            Size = StartSize,
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime, 1e-4f),
        };
    }
}
