using System.Numerics;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Text placed in the world (a name over a fighter, hit points over a monster). The object's
/// position is the text's anchor, <see cref="Alignment"/> says which point of the text block
/// sits there; the text turns with the object. Labels draw above every other world renderer.
/// Lifecycle as for every <see cref="Renderer"/>.
/// </summary>
public sealed class TextLabel : Renderer
{
    // Sizes are measured at this pixel size and scaled, so the bounds do not depend on the camera.
    private const float ReferencePixels = 100f;

    private string _text = string.Empty;
    private float _fontSize = 1f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private string[] _lines = { string.Empty };
    // Counts the changes of the text: the kept measures below are told by it, so that a
    // one-line text can be changed in its own array (a monster's hit points at every hit).
    private long _textVersion;

    // The block measured at the reference size, kept until the text or the measurer changes:
    // culling asks for the bounds of every label every frame.
    private Vector2 _referenceSize;
    private ITextMeasurer? _measuredWith;
    private long _boundsVersion = long.MinValue;
    private long _boundsTextVersion = -1;
    private float _boundsFontSize;
    private TextAlignment _boundsAlignment;
    private ITextMeasurer? _boundsMeasurer;
    private Bounds _bounds;

    // The lines measured at the size last drawn, kept while the text, the size and the measurer
    // stay (a label is drawn every frame, mostly at the same size), and at the size the
    // measurer worked at for it (see MeasureAt).
    private LinePlace[] _linePlaces = new LinePlace[1];
    private float _measuredPixels = float.NaN;
    private float _measuredLineHeight;
    private float _drawnPixels = float.NaN;
    private long _drawnTextVersion = -1;
    private ITextMeasurer? _drawnMeasurer;
    private float _drawnLineHeight;
    private float _drawnBlockWidth;

    /// <summary>The text; '\n' starts a new line. Null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? string.Empty;
            if (v == _text)
            {
                return;
            }
            _text = v;
            if (_lines.Length == 1 && !v.Contains('\n'))
            {
                _lines[0] = v;
            }
            else
            {
                _lines = v.Split('\n');
            }
            _textVersion++;
            _measuredWith = null;
            Wake();
        }
    }

    /// <summary>
    /// The font size in world units (before the object's scale): the height of one line, as
    /// for every text of the engine (the em is the size ÷ 1.2 for every face).
    /// </summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value != _fontSize)
            {
                _fontSize = value;
                Wake();
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (value != _alignment)
            {
                _alignment = value;
                Wake();
            }
        }
    }

    // Its box follows its transforms, its text, size and alignment (all of which wake it) and
    // the host's measurer, which does not change while it is drawn.
    internal override bool CanRest => true;

    /// <summary>The text block's size in world units (object scale included).</summary>
    public Vector2 Size => ReferenceSize() / ReferencePixels * WorldFontSize;

    public override Bounds Bounds
    {
        get
        {
            // Asked every frame for culling and mostly unchanged: kept until the transform,
            // the text or its settings change.
            var version = Transform.HierarchyVersion;
            var measurer = SceneObject?.Host?.TextMeasurer;
            if (version == _boundsVersion && _textVersion == _boundsTextVersion && FontSize == _boundsFontSize
                && Alignment == _boundsAlignment && ReferenceEquals(measurer, _boundsMeasurer))
            {
                return _bounds;
            }
            var size = Size;
            var a = Alignment.Fraction();
            // The block's corners around the anchor, with y up.
            var left = -a.X * size.X;
            var top = a.Y * size.Y;
            Span<Vector2> corners = stackalloc Vector2[4];
            var p = Transform.Position;
            var origin = new Vector2(p.X, p.Y);
            var angle = Transform.Angle;
            corners[0] = origin + Transform.Rotate(new Vector2(left, top), angle);
            corners[1] = origin + Transform.Rotate(new Vector2(left + size.X, top), angle);
            corners[2] = origin + Transform.Rotate(new Vector2(left + size.X, top - size.Y), angle);
            corners[3] = origin + Transform.Rotate(new Vector2(left, top - size.Y), angle);
            _bounds = Bounds.Around(corners);
            _boundsVersion = version;
            _boundsTextVersion = _textVersion;
            _boundsFontSize = FontSize;
            _boundsAlignment = Alignment;
            _boundsMeasurer = measurer;
            return _bounds;
        }
    }

    internal override bool IsLabel => true;

    private Vector2 ReferenceSize()
    {
        var measurer = SceneObject?.Host?.TextMeasurer ?? new Text.ApproximateTextMeasurer();
        if (!ReferenceEquals(measurer, _measuredWith))
        {
            var width = 0f;
            foreach (var line in _lines)
            {
                width = MathF.Max(width, measurer.Measure(line, ReferencePixels).X);
            }
            _referenceSize = new Vector2(width, measurer.LineHeight(ReferencePixels) * _lines.Length);
            _measuredWith = measurer;
        }
        return _referenceSize;
    }

    private void MeasureAt(ITextMeasurer measurer, float pixels)
    {
        if (pixels == _drawnPixels && _textVersion == _drawnTextVersion && ReferenceEquals(measurer, _drawnMeasurer))
        {
            return;
        }
        // While the camera zooms the size changes every frame, but the size the measurer really
        // measures at (whole pixels) seldom: the lines are measured at that size and scaled,
        // which is what the measurer itself would give.
        var size = measurer.ScaledFrom(pixels) ?? pixels;
        if (size != _measuredPixels || _textVersion != _drawnTextVersion || !ReferenceEquals(measurer, _drawnMeasurer))
        {
            if (_linePlaces.Length < _lines.Length)
            {
                _linePlaces = new LinePlace[_lines.Length];
            }
            for (var i = 0; i < _lines.Length; i++)
            {
                _linePlaces[i].MeasuredWidth = _lines[i].Length == 0 ? 0f : measurer.Measure(_lines[i], size).X;
            }
            _measuredLineHeight = measurer.LineHeight(size);
            _measuredPixels = size;
        }
        var scale = pixels / size;
        _drawnBlockWidth = 0f;
        for (var i = 0; i < _lines.Length; i++)
        {
            ref var place = ref _linePlaces[i];
            place.DrawnWidth = place.MeasuredWidth * scale;
            _drawnBlockWidth = MathF.Max(_drawnBlockWidth, place.DrawnWidth);
        }
        _drawnLineHeight = _measuredLineHeight * scale;
        _lineOffsetsValid = false;
        _drawnPixels = pixels;
        _drawnTextVersion = _textVersion;
        _drawnMeasurer = measurer;
    }

    private float WorldFontSize => FontSize * MathF.Abs(Transform.LossyScale.Y);

    // Each line's place from the anchor on screen, kept while the measures (see MeasureAt), the
    // turn and the alignment stay: only the anchor moves while the camera follows.
    private bool _lineOffsetsValid;
    private float _offsetsRotation;
    private TextAlignment _offsetsAlignment;

    internal override void AddCommands(in RenderView view, DrawList list, int layer)
    {
        if (_text.Length == 0 || Color.A <= 0f)
        {
            return;
        }
        var resting = IsResting;
        var pixels = FontSize * MathF.Abs(resting ? RestScale.Y : Transform.LossyScale.Y) * view.PixelsPerUnit;
        if (pixels < 0.5f)
        {
            return;
        }
        MeasureAt(view.Measurer, pixels);
        var anchor = view.ToScreen(resting ? RestPosition : Transform.Position);
        var rotation = view.ToScreenRotation(resting ? RestAngle : Transform.Angle);
        if (!_lineOffsetsValid || rotation != _offsetsRotation || Alignment != _offsetsAlignment)
        {
            PlaceLines(rotation);
        }
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            ref var command = ref list.Append(layer);
            command.Kind = DrawCommandKind.Text;
            command.Position = anchor + _linePlaces[i].Offset;
            command.FontSize = pixels;
            command.Rotation = rotation;
            command.Color = Color;
            // The text last, after the numbers (see SpriteRenderer.AddCommands).
            command.Text = line;
        }
    }

    private void PlaceLines(float rotation)
    {
        var lineHeight = _drawnLineHeight;
        var blockWidth = _drawnBlockWidth;
        var a = Alignment.Fraction();
        var (sin, cos) = MathF.SinCos(rotation);
        var top = -a.Y * lineHeight * _lines.Length;
        for (var i = 0; i < _lines.Length; i++)
        {
            ref var place = ref _linePlaces[i];
            var width = place.DrawnWidth;
            // Each line keeps the block's alignment: left lines at the block's left edge, and so on.
            var x = -a.X * blockWidth + (blockWidth - width) * a.X;
            var y = top + i * lineHeight;
            place.Offset = new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        _lineOffsetsValid = true;
        _offsetsRotation = rotation;
        _offsetsAlignment = Alignment;
    }

    /// <summary>One line's width measured at the measurer's own size, its width as drawn, and its place from the anchor on screen.</summary>
    private struct LinePlace
    {
        public float MeasuredWidth;
        public float DrawnWidth;
        public Vector2 Offset;
    }
}
