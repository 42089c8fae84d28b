using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Leaves a fading ribbon behind its moving object: a point is dropped each time the object
/// has moved <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/> seconds.
/// The ribbon is <see cref="StartWidth"/> wide and <see cref="StartColor"/> at the object and
/// narrows and blends to <see cref="EndWidth"/> and <see cref="EndColor"/> at its oldest end.
/// </summary>
/// <remarks>
/// Lifecycle as for every <see cref="Renderer"/>: each frame in the drawing phase (after the
/// late updates, so the object has reached its place for the frame) the trail drops and
/// expires points, also while off screen.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    private Vector2[] _points = new Vector2[32];
    private float[] _times = new float[32];
    private int _head;
    private int _count;
    private float _clock;
    private bool _hasHead;
    private Vector2 _headPosition;

    /// <summary>Seconds each point of the ribbon lives.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Width in world units at the object.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width in world units at the oldest end.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How far the object moves before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are dropped; existing ones expire either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>A picture stretched along each piece of the ribbon; null draws it solid.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Number of points dropped and not yet expired.</summary>
    public int PositionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _points[(_head + index) % _points.Length];
    }

    /// <summary>Forgets every point; the ribbon starts again from where the object is.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _hasHead = false;
    }

    /// <summary>Moves the trail on by <paramref name="seconds"/> (the drawing phase does this with game time).</summary>
    public void Simulate(float seconds)
    {
        _clock += seconds;
        var life = MathF.Max(Time, 0f);
        while (_count > 0 && _clock - _times[_head] >= life)
        {
            _head = Wrap(_head + 1);
            _count--;
        }
        var p = Transform.Position;
        _headPosition = new Vector2(p.X, p.Y);
        _hasHead = true;
        if (!Emitting)
        {
            return;
        }
        if (_count == 0 || Vector2.DistanceSquared(Newest, _headPosition) >= MinVertexDistance * MinVertexDistance)
        {
            Push(_headPosition);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            var min = new Vector2(p.X, p.Y);
            var max = min;
            for (var i = 0; i < _count; i++)
            {
                var q = _points[Wrap(_head + i)];
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
            var pad = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return Bounds.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    internal override bool Advances => true;

    internal override void Advance(float deltaTime) => Simulate(deltaTime);

    /// <summary>A trail enabled again (a pooled weapon taken out anew) starts afresh instead of streaking from where it was.</summary>
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Clear();
    }

    internal override void AddCommands(in RenderView view, DrawList list, int layer)
    {
        if (_count == 0 || !_hasHead)
        {
            return;
        }
        var life = MathF.Max(Time, 1e-6f);
        var sprite = Sprite;
        var source = sprite?.Region ?? default;
        // From the object back to the oldest point: the live head first, then the dropped points newest first.
        var prev = _headPosition;
        var prevAge = 0f;
        var prevPerp = Vector2.Zero;
        for (var i = _count - 1; i >= 0; i--)
        {
            var idx = Wrap(_head + i);
            var point = _points[idx];
            var age = Math.Clamp((_clock - _times[idx]) / life, 0f, 1f);
            var along = point - prev;
            if (along.LengthSquared() < 1e-10f)
            {
                prevAge = age;
                continue;
            }
            var perp = Vector2.Normalize(new Vector2(-along.Y, along.X));
            if (prevPerp == Vector2.Zero)
            {
                prevPerp = perp;
            }
            var w0 = Width(prevAge) * 0.5f;
            var w1 = Width(age) * 0.5f;
            // Joints share the mean of the two pieces' sides so the ribbon has no gaps at bends.
            var joint = Vector2.Normalize(prevPerp + perp);
            if (float.IsNaN(joint.X))
            {
                joint = perp;
            }
            ref var command = ref list.Append(layer);
            command.Kind = DrawCommandKind.Quad;
            command.Source = source;
            command.Corner0 = view.ToScreen(prev + prevPerp * w0);
            command.Corner1 = view.ToScreen(prev - prevPerp * w0);
            command.Corner2 = view.ToScreen(point - joint * w1);
            command.Corner3 = view.ToScreen(point + joint * w1);
            command.Color = Color.Lerp(StartColor, EndColor, prevAge);
            command.EndColor = Color.Lerp(StartColor, EndColor, age);
            // The picture last, after the numbers, and only if there is one (a new command
            // has none): storing a reference calls the collector's write barrier (see
            // SpriteRenderer.AddCommands).
            if (sprite != null)
            {
                command.Sprite = sprite;
            }
            prev = point;
            prevAge = age;
            prevPerp = joint;
        }
    }

    private Vector2 Newest => _points[Wrap(_head + _count - 1)];

    // A place in the ring from the head on (below twice its size): one comparison where a
    // remainder costs a division, for every point of every trail every frame.
    private int Wrap(int index) => index < _points.Length ? index : index - _points.Length;

    private float Width(float age) => StartWidth + (EndWidth - StartWidth) * age;

    private void Push(Vector2 point)
    {
        if (_count == _points.Length)
        {
            var points = new Vector2[_points.Length * 2];
            var times = new float[_points.Length * 2];
            for (var i = 0; i < _count; i++)
            {
                points[i] = _points[(_head + i) % _points.Length];
                times[i] = _times[(_head + i) % _points.Length];
            }
            _points = points;
            _times = times;
            _head = 0;
        }
        var at = Wrap(_head + _count);
        _points[at] = point;
        _times[at] = _clock;
        _count++;
    }
}
