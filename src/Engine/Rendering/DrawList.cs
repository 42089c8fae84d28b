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
    private DrawCommand[] _scratch = [];
    private long[] _keys = [];

    public int Count => _count;

    /// <summary>The background colour the window is cleared to (the main camera's).</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    public ref DrawCommand this[int i] => ref _items[i];

    public void Clear()
    {
        _count = 0;
        _sorted = true;
    }

    public void Add(in DrawCommand command)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        if (_count > 0 && _items[_count - 1].Layer > command.Layer)
        {
            _sorted = false;
        }
        _items[_count++] = command;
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
        if (_count > 0 && _items[_count - 1].Layer > layer)
        {
            _sorted = false;
        }
        ref var command = ref _items[_count++];
        command = default;
        command.Layer = layer;
        return ref command;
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
        if (!MergeRuns())
        {
            SortByLayer(_items.AsSpan(0, _count), ref _scratch, ref _keys);
        }
        _sorted = true;
    }

    /// <summary>At most this many runs are merged; a list cut in more pieces is sorted.</summary>
    internal const int MaxMergedRuns = 8;

    private readonly int[] _runStarts = new int[MaxMergedRuns + 1];
    private readonly int[] _runHeads = new int[MaxMergedRuns];

    /// <summary>
    /// Each module adds its layers in order, so a frame's list is a few runs of rising layers
    /// (the interface's, then the world's when the interface module came first). Merging the
    /// runs moves every command once, into the spare buffer, which then becomes the list; on a
    /// tie the earlier run wins, which keeps the order of addition. False, untouched, when the
    /// list is cut into more than <see cref="MaxMergedRuns"/> runs.
    /// </summary>
    private bool MergeRuns()
    {
        var runs = 1;
        _runStarts[0] = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_items[i].Layer < _items[i - 1].Layer)
            {
                if (runs == MaxMergedRuns)
                {
                    return false;
                }
                _runStarts[runs++] = i;
            }
        }
        _runStarts[runs] = _count;
        if (_scratch.Length < _items.Length)
        {
            _scratch = new DrawCommand[_items.Length];
        }
        for (var r = 0; r < runs; r++)
        {
            _runHeads[r] = _runStarts[r];
        }
        for (var n = 0; n < _count; n++)
        {
            var best = -1;
            var bestLayer = 0;
            for (var r = 0; r < runs; r++)
            {
                var head = _runHeads[r];
                if (head < _runStarts[r + 1] && (best < 0 || _items[head].Layer < bestLayer))
                {
                    best = r;
                    bestLayer = _items[head].Layer;
                }
            }
            _scratch[n] = _items[_runHeads[best]++];
        }
        (_items, _scratch) = (_scratch, _items);
        return true;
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
