using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// What one frame draws, built by the modules in the drawing phase and executed by the window
/// host (the headless host keeps it for tests). Layers: <see cref="WorldLayer"/> for sprites,
/// <see cref="WorldLabelLayer"/> for world-space labels, <see cref="InterfaceLayer"/> and up for
/// canvases, <see cref="DebugLayer"/> for the immediate-mode pass.
/// </summary>
public sealed class DrawList
{
    public const int WorldLayer = 0;
    public const int WorldLabelLayer = 100_000;
    public const int InterfaceLayer = 200_000;
    public const int DebugLayer = 1_000_000;

    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private bool _sorted = true;
    private long[] _keys = [];

    // The runs of commands of one layer, in the order of addition, noted as the commands come
    // (so that sorting need not read every command again): where each starts and its layer.
    private int[] _runStarts = new int[16];
    private int[] _runLayers = new int[16];
    private int _runs;

    // After a sort, the i-th command in drawing order is _items[_order[i]].
    private int[] _order = [];
    private bool _reordered;

    public int Count => _count;

    /// <summary>The background colour the window is cleared to (the main camera's).</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>
    /// The i-th command in drawing order (once sorted; in the order of addition before). Its
    /// fields may be changed in place but not its layer: the order follows the layers the
    /// commands were added on.
    /// </summary>
    public ref DrawCommand this[int i] => ref _items[_reordered ? _order[i] : i];

    public void Clear()
    {
        _count = 0;
        _runs = 0;
        _sorted = true;
        _reordered = false;
    }

    public void Add(in DrawCommand command) => Append(command.Layer) = command;

    /// <summary>
    /// Adds commands in their order, as <see cref="Add"/> one after the other would, in one copy
    /// (the interface adds the commands it kept from last frame, dozens a frame).
    /// </summary>
    public void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        var end = _count + commands.Length;
        if (end > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        }
        for (var i = 0; i < commands.Length; i++)
        {
            var layer = commands[i].Layer;
            if (_count + i == 0 || layer != _runLayers[_runs - 1])
            {
                StartRun(_count + i, layer);
            }
        }
        if (_reordered)
        {
            if (_order.Length < _items.Length)
            {
                Array.Resize(ref _order, _items.Length);
            }
            for (var i = _count; i < end; i++)
            {
                _order[i] = i;
            }
        }
        commands.CopyTo(_items.AsSpan(_count));
        _count = end;
    }

    /// <summary>
    /// A new, cleared command at the end of the list on <paramref name="layer"/>, for the caller
    /// to fill in place: what draws many commands a frame saves building each one aside and
    /// copying it in.
    /// </summary>
    public ref DrawCommand Append(int layer)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        if (_count == 0 || layer != _runLayers[_runs - 1])
        {
            StartRun(_count, layer);
        }
        if (_reordered)
        {
            // Added after a sort: drawn after everything sorted so far (until the next sort).
            if (_order.Length < _items.Length)
            {
                Array.Resize(ref _order, _items.Length);
            }
            _order[_count] = _count;
        }
        ref var command = ref _items[_count++];
        command = default;
        command.Layer = layer;
        return ref command;
    }

    /// <summary>Notes that a run of commands on <paramref name="layer"/> starts at <paramref name="index"/>; a lower layer after a higher one means the list must be sorted.</summary>
    private void StartRun(int index, int layer)
    {
        if (_runs > 0 && _runLayers[_runs - 1] > layer)
        {
            _sorted = false;
        }
        if (_runs == _runStarts.Length)
        {
            Array.Resize(ref _runStarts, _runs * 2);
            Array.Resize(ref _runLayers, _runs * 2);
        }
        _runStarts[_runs] = index;
        _runLayers[_runs++] = layer;
    }

    public void Sprite(int layer, Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Layer = layer, Sprite = sprite, Source = source, Position = position, Size = size, Origin = origin, Rotation = rotation, Color = color });

    /// <summary>A nine-sliced sprite filling a rectangle (no rotation): borders keep their pixel size times <paramref name="borderScale"/>.</summary>
    public void SlicedSprite(int layer, Sprite sprite, Vector2 topLeft, Vector2 size, Color color, float borderScale = 1f) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Layer = layer, Sprite = sprite, Source = sprite.Region, Position = topLeft, Size = size, Color = color, Sliced = true, BorderScale = borderScale });

    /// <summary>A sprite of which only <paramref name="amount"/> (0..1) shows, filled by <paramref name="fill"/>.</summary>
    public void FilledSprite(int layer, Sprite? sprite, Vector2 topLeft, Vector2 size, Color color, DrawFill fill, float amount) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Layer = layer, Sprite = sprite, Source = sprite?.Region ?? default, Position = topLeft, Size = size, Color = color, Fill = fill, FillAmount = amount });

    public void Quad(int layer, Vector2 corner0, Vector2 corner1, Vector2 corner2, Vector2 corner3, Color startColor, Color endColor, Sprite? sprite = null) =>
        Add(new DrawCommand
        {
            Kind = DrawCommandKind.Quad, Layer = layer, Sprite = sprite, Source = sprite?.Region ?? default,
            Corner0 = corner0, Corner1 = corner1, Corner2 = corner2, Corner3 = corner3, Color = startColor, EndColor = endColor,
        });

    /// <summary>A straight line <paramref name="width"/> pixels wide from one point to another (a quad).</summary>
    public void Line(int layer, Vector2 from, Vector2 to, float width, Color color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f || width <= 0f)
        {
            return;
        }
        var side = new Vector2(-along.Y, along.X) / length * (width * 0.5f);
        Quad(layer, from + side, from - side, to - side, to + side, color, color);
    }

    public void Rect(int layer, Vector2 topLeft, Vector2 size, Color color, float rotation = 0f) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Rect, Layer = layer, Position = topLeft, Size = size, Rotation = rotation, Color = color });

    public void Text(int layer, string text, Vector2 topLeft, float fontSize, Color color, float rotation = 0f) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Text, Layer = layer, Text = text, Position = topLeft, FontSize = fontSize, Color = color, Rotation = rotation });

    public void PushClip(int layer, RectInt clip) => Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Layer = layer, Clip = clip });

    public void PopClip(int layer) => Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Layer = layer });

    /// <summary>Puts the commands in layer order, keeping the order of addition within a layer.</summary>
    public void Sort()
    {
        if (_sorted)
        {
            return;
        }
        // The commands stay where they were added (each is large); only their drawing order is
        // worked out. They come in runs of one layer (each module adds a layer's commands
        // together), so the runs are sorted, by their layer and then their place, and each is
        // kept whole: the same order as sorting every command by layer and place of addition,
        // for the price of sorting a few dozen runs (noted as the commands came) instead of
        // hundreds of commands.
        var runs = _runs;
        if (_keys.Length < runs)
        {
            _keys = new long[Math.Max(runs, _keys.Length * 2)];
        }
        if (_order.Length < _items.Length)
        {
            _order = new int[_items.Length];
        }
        for (var r = 0; r < runs; r++)
        {
            _keys[r] = ((long)_runLayers[r] << 32) | (uint)r;
        }
        var keys = _keys.AsSpan(0, runs);
        keys.Sort();
        var at = 0;
        foreach (var key in keys)
        {
            var run = (int)(uint)key;
            var end = run + 1 < runs ? _runStarts[run + 1] : _count;
            for (var i = _runStarts[run]; i < end; i++)
            {
                _order[at++] = i;
            }
        }
        _reordered = true;
        _sorted = true;
    }

    /// <summary>
    /// Puts <paramref name="commands"/> in layer order, keeping their order within a layer, in
    /// n log n whatever order the layers come in. The layer and the place of addition make one
    /// number; sorting the numbers gives the order, and the commands move once through
    /// <paramref name="scratch"/>. Both buffers grow as needed and are kept by the caller.
    /// </summary>
    internal static void SortByLayer(Span<DrawCommand> commands, ref DrawCommand[] scratch, ref long[] keys)
    {
        var n = commands.Length;
        if (keys.Length < n)
        {
            keys = new long[Math.Max(n, keys.Length * 2)];
        }
        if (scratch.Length < n)
        {
            scratch = new DrawCommand[Math.Max(n, scratch.Length * 2)];
        }
        for (var i = 0; i < n; i++)
        {
            keys[i] = ((long)commands[i].Layer << 32) | (uint)i;
        }
        var order = keys.AsSpan(0, n);
        order.Sort();
        commands.CopyTo(scratch);
        for (var i = 0; i < n; i++)
        {
            commands[i] = scratch[(int)(uint)order[i]];
        }
    }
}
