using System.Numerics;
using Game.Framework;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// A scroll rectangle that shows a long list of <see cref="AbstractIcon"/> items in a grid along
/// one axis with a fixed pool of entry objects (the children placed under its content): entries
/// that leave one end are moved to the other end and given to the next items.
/// </summary>
/// <remarks>
/// Lifecycle: set-up at creation (or at the first <see cref="Init"/>), filling with
/// <see cref="Init"/>, then one line at most recycled per fixed step while the scroll rectangle
/// reports a velocity, snapping to whole lines after a drag; every item is unloaded when the list
/// is destroyed. Rows run downward, columns rightward; scrolling toward later items moves the
/// content up in a vertical list and left in a horizontal one.
/// </remarks>
public class UnlimitedScrollRect : ScrollRect
{
    public const float SnapSeconds = 0.3f;

    // Settings made in the scene or template; the list never writes them.
    internal bool _isScrollNormalized;
    internal int _count = 1;
    internal Vector2 _iconSize;
    internal Vector2 _iconSpace;
    internal Vector2 _endSpace = Vector2.Zero;

    private int _totalCount = 100;
    private Vector2 _initPosition;
    private Vector2 _lastContentPosition;
    private Vector2 _interval;
    private int _firstIndex;
    private int _lastIndex;
    private Vector2 _bound;
    private bool _isAwake;
    private Tween? _moveTween;

    /// <summary>The items in display order.</summary>
    public List<AbstractIcon> iconInfoList { get; private set; } = new();

    /// <summary>The pool in display order: entry k shows item first index + k.</summary>
    public List<RectTransform> _iconList { get; private set; } = new();

    public int TotalCount => _totalCount;

    public int FirstIndex => _firstIndex;

    public int LastIndex => _lastIndex;

    /// <summary>The step of one line along the scroll axis (zero across it).</summary>
    public Vector2 Interval => _interval;

    /// <summary>Whether a snap animation is running.</summary>
    public bool IsSnapping => _moveTween is { IsPlaying: true };

    /// <summary>One entry and the space after it, along both axes: the grid's step.</summary>
    private Vector2 Cell => _iconSize + _iconSpace;

    private RectTransform ContentRect => Content ?? throw new InvalidOperationException($"{SceneObject.Name}: the recycling list has no content.");

    protected override void OnCreate()
    {
        base.OnCreate();
        Awake();
    }

    private void Awake()
    {
        if (_isAwake)
        {
            return;
        }
        if (_count < 1)
        {
            throw new InvalidOperationException($"{SceneObject.Name}: a recycling list needs at least one entry per line (count {_count}).");
        }
        _iconList = new List<RectTransform>();
        _interval = Cell;
        if (Vertical)
        {
            _interval.X = 0;
            _lastContentPosition = ContentRect.AnchoredPosition + 2 * _interval;
        }
        else if (Horizontal)
        {
            _interval.Y = 0;
            _lastContentPosition = ContentRect.AnchoredPosition - 2 * _interval;
        }
        _isAwake = true;
    }

    /// <summary>Fills the list with a copy of <paramref name="list"/>.</summary>
    public void Init(IEnumerable<AbstractIcon> list)
    {
        Awake();
        iconInfoList = new List<AbstractIcon>(list);
        _totalCount = iconInfoList.Count;
        InitPositionAndSize();
        _firstIndex = 0;
        if (_totalCount < _iconList.Count)
        {
            _lastIndex = _totalCount - 1;
            for (var i = _totalCount; i < _iconList.Count; i++)
            {
                _iconList[i].SceneObject.SetActive(false);
            }
        }
        else
        {
            _lastIndex = _iconList.Count - 1;
        }
        for (var k = 0; k <= _lastIndex; k++)
        {
            iconInfoList[k].SetIcon(_iconList[k]);
        }
        if (_isScrollNormalized)
        {
            MoveToNormalizedPosition(0);
        }
    }

    /// <summary>Lays the pool out on the grid from the first child's position and sizes the content.</summary>
    public void InitPositionAndSize()
    {
        _iconList.Clear();
        var children = ContentRect.SceneObject.Children;
        _initPosition = children.Count > 0 && children[0].Transform is RectTransform first ? first.AnchoredPosition : Vector2.Zero;
        var lines = LineCount(_totalCount);
        var size = ContentRect.SizeDelta;
        if (Vertical)
        {
            _bound.X = _initPosition.X;
            _bound.Y = Cell.X * (_count - 1) + _initPosition.X;
            ContentRect.SizeDelta = new Vector2(size.X, _endSpace.Y + _interval.Y * lines);
        }
        else if (Horizontal)
        {
            _bound.X = _initPosition.Y;
            _bound.Y = _initPosition.Y - Cell.Y * (_count - 1);
            ContentRect.SizeDelta = new Vector2(_endSpace.X + _interval.X * lines, size.Y);
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Transform is not RectTransform entry)
            {
                continue;
            }
            if (!child.ActiveSelf)
            {
                child.SetActive(true);
            }
            _iconList.Add(entry);
            int q = i / _count, r = i % _count;
            var cell = Cell;
            var offset = Horizontal && !Vertical
                ? new Vector2(cell.X * q, -cell.Y * r)
                : new Vector2(cell.X * r, -cell.Y * q);
            entry.AnchoredPosition = _initPosition + offset;
            entry.SizeDelta = _iconSize;
        }
    }

    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        if (Velocity.Length() > 0)
        {
            UpdateScrollRect();
        }
    }

    /// <summary>Moves one line of entries from the end the content left to the end it moves toward.</summary>
    public void UpdateScrollRect()
    {
        if (_iconList.Count == 0)
        {
            // A list without entry objects has nothing to move.
            return;
        }
        var d = ContentRect.AnchoredPosition - _lastContentPosition;
        if (d.Y > _interval.Y)
        {
            StepForward(vertical: true);
        }
        else if (d.Y < -_interval.Y)
        {
            StepBackward(vertical: true);
        }
        else if (d.X > _interval.X)
        {
            StepBackward(vertical: false);
        }
        else if (d.X < -_interval.X)
        {
            StepForward(vertical: false);
        }
    }

    private void StepForward(bool vertical)
    {
        float? key = null;
        var stepX = Cell.X;
        var stepY = Cell.Y;
        while (_lastIndex < _totalCount - 1)
        {
            var e = _iconList[0];
            var own = e.AnchoredPosition;
            if (StartsAnotherLine(ref key, own, vertical))
            {
                break;
            }
            var last = _iconList[^1].AnchoredPosition;
            _iconList.RemoveAt(0);
            _iconList.Add(e);
            e.SceneObject.SetAsLastSibling();
            if (vertical)
            {
                if (last.X + stepX <= _bound.Y)
                {
                    e.AnchoredPosition = new Vector2(last.X + stepX, last.Y);
                }
                else
                {
                    e.AnchoredPosition = new Vector2(_bound.X, last.Y - stepY);
                    _lastContentPosition.Y += _interval.Y;
                }
            }
            else if (last.Y - stepY >= _bound.Y)
            {
                e.AnchoredPosition = new Vector2(last.X, last.Y - stepY);
            }
            else
            {
                e.AnchoredPosition = new Vector2(last.X + stepX, own.Y);
                _lastContentPosition.X -= _interval.X;
            }
            iconInfoList[_firstIndex].UnLoad();
            _firstIndex++;
            _lastIndex++;
            iconInfoList[_lastIndex].SetIcon(e);
        }
    }

    /// <summary>
    /// Whether an entry at <paramref name="position"/> lies on another line than the first one a
    /// step moved (whose coordinate <paramref name="line"/> is set by the first call): a step moves one line.
    /// </summary>
    private static bool StartsAnotherLine(ref float? line, Vector2 position, bool vertical)
    {
        var key = vertical ? position.Y : position.X;
        if (line == null)
        {
            line = key;
            return false;
        }
        return line.Value != key;
    }

    private void StepBackward(bool vertical)
    {
        float? key = null;
        var stepX = Cell.X;
        var stepY = Cell.Y;
        while (_firstIndex > 0)
        {
            var e = _iconList[^1];
            var own = e.AnchoredPosition;
            if (StartsAnotherLine(ref key, own, vertical))
            {
                break;
            }
            var first = _iconList[0].AnchoredPosition;
            _iconList.RemoveAt(_iconList.Count - 1);
            _iconList.Insert(0, e);
            e.SceneObject.SetAsFirstSibling();
            if (vertical)
            {
                if (first.X - stepX >= _bound.X)
                {
                    e.AnchoredPosition = new Vector2(first.X - stepX, first.Y);
                }
                else
                {
                    e.AnchoredPosition = new Vector2(_bound.Y, first.Y + stepY);
                    _lastContentPosition.Y -= _interval.Y;
                }
            }
            else if (first.Y + stepY <= _bound.X)
            {
                e.AnchoredPosition = new Vector2(first.X, first.Y + stepY);
            }
            else
            {
                e.AnchoredPosition = new Vector2(first.X - stepX, own.Y);
                _lastContentPosition.X += _interval.X;
            }
            iconInfoList[_lastIndex].UnLoad();
            _firstIndex--;
            _lastIndex--;
            iconInfoList[_firstIndex].SetIcon(e);
        }
    }

    /// <summary>
    /// Animates the content to a whole-line position: line <paramref name="index"/>, or the
    /// nearest whole line (halves to the even one) when it is -1.
    /// </summary>
    public void MoveToNormalizedPosition(int index)
    {
        Velocity = Vector2.Zero;
        float? target = null;
        var pos = ContentRect.AnchoredPosition;
        if (Vertical)
        {
            if (index == -1)
            {
                index = (int)MathF.Round(pos.Y / _interval.Y, MidpointRounding.ToEven);
            }
            target = _interval.Y * index;
        }
        else if (Horizontal)
        {
            var lines = index == -1 ? (int)MathF.Round(pos.X / _interval.X, MidpointRounding.ToEven) : -index;
            target = _interval.X * lines;
        }
        if (target == null)
        {
            return;
        }
        _moveTween?.Kill();
        var vertical = Vertical;
        var from = vertical ? pos.Y : pos.X;
        var content = ContentRect;
        _moveTween = Tween.Float(Host, from, target.Value, SnapSeconds, v =>
        {
            var p = content.AnchoredPosition;
            content.AnchoredPosition = vertical ? new Vector2(p.X, v) : new Vector2(v, p.Y);
        });
    }

    /// <summary>Appends an item, grows the content, and binds the item at once when the pool still has a free entry.</summary>
    public void AddIconInfo(AbstractIcon icon)
    {
        iconInfoList.Add(icon);
        _totalCount++;
        ResizeContent();
        if (_iconList.Count >= _totalCount)
        {
            var entry = _iconList[_totalCount - 1];
            entry.SceneObject.SetActive(true);
            icon.SetIcon(entry);
            _lastIndex++;
        }
    }

    /// <summary>Removes an item and re-binds the entries in use; false when the item is not in the list.</summary>
    public bool RemoveIconInfo(AbstractIcon icon)
    {
        if (iconInfoList.Count == 0 || icon.GetType() != iconInfoList[0].GetType() || !iconInfoList.Contains(icon))
        {
            return false;
        }
        iconInfoList.Remove(icon);
        _totalCount--;
        ResizeContent();
        if (_lastIndex >= _totalCount)
        {
            _lastIndex--;
            if (_firstIndex > 0)
            {
                _firstIndex--;
            }
        }
        var k = 0;
        for (; _firstIndex + k <= _lastIndex; k++)
        {
            iconInfoList[_firstIndex + k].SetIcon(_iconList[k]);
        }
        for (; k < _iconList.Count; k++)
        {
            _iconList[k].SceneObject.SetActive(false);
        }
        icon.UnLoad();
        return true;
    }

    /// <summary>The item bound to <paramref name="entry"/>, or null when it is not an entry of this list.</summary>
    public AbstractIcon? GetIconByTransform(RectTransform entry)
    {
        var p = _iconList.IndexOf(entry);
        if (p < 0)
        {
            return null;
        }
        var index = _firstIndex + p;
        return index >= 0 && index < iconInfoList.Count ? iconInfoList[index] : null;
    }

    public string GetIDByTransform(RectTransform entry) => GetIconByTransform(entry)?.ID ?? string.Empty;

    protected override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        _moveTween?.Kill();
    }

    protected override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        if (_isScrollNormalized)
        {
            MoveToNormalizedPosition(-1);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Runtime.Log.Info("Unlimited Scroll Destroy:  " + SceneObject.Name);
        foreach (var icon in iconInfoList)
        {
            icon?.UnLoad();
        }
    }

    private int LineCount(int total) => total / _count + (total % _count > 0 ? 1 : 0);

    private void ResizeContent()
    {
        var lines = LineCount(_totalCount);
        var size = ContentRect.SizeDelta;
        if (Vertical)
        {
            var pad = MathF.Abs(_iconSpace.Y != 0 ? _iconSpace.Y : _iconSize.Y);
            ContentRect.SizeDelta = new Vector2(size.X, pad + _interval.Y * lines);
        }
        else if (Horizontal)
        {
            var pad = MathF.Abs(_iconSpace.X != 0 ? _iconSpace.X : _iconSize.X);
            ContentRect.SizeDelta = new Vector2(pad + _interval.X * lines, size.Y);
        }
    }
}
