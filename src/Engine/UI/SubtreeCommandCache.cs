using System.Buffers;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// The draw commands a whole interface subtree added last time, and what they were made from:
/// an element under which nothing changed (its stamp, <see cref="SceneObject.DrawingChangedAt"/>,
/// is older than the commands) and whose walk hands it the same placement, alpha, layer, screen
/// height, measurer and canvas adds them again in one copy, without visiting its elements.
/// </summary>
/// <remarks>
/// An element with no children drawn and no clip keeps no copy: its graphics keep their own
/// commands, which it adds again unchecked.
/// A subtree is kept only once it has been walked twice with nothing changed between the walks:
/// an element that changes every frame (the stick's dot, a moving marker and every element
/// above them) is walked every frame without copying its commands each time.
/// </remarks>
internal sealed class SubtreeCommandCache
{
    /// <summary>
    /// The most commands a copy holds. A larger subtree (a whole screen) is walked down to its
    /// kept parts: it changes more often than its parts, and copying it would copy most of the
    /// frame's interface again each time it is kept anew.
    /// </summary>
    internal const int MostKept = 64;

    private DrawCommand[] _commands = [];
    private int _count;
    private Key _keptKey;
    private long _keptAt;
    private Key _walkedKey;
    private long _walkedAt;
    // Kept as its graphics' own commands (an element alone) rather than a copy.
    private bool _byGraphics;

    /// <summary>What the walk hands an element besides its own subtree.</summary>
    internal readonly struct Key(in InterfacePlacement placed, float alpha, int layer, float screenHeight, object measurer, Canvas owner)
    {
        private readonly InterfacePlacement _placed = placed;
        private readonly float _alpha = alpha;
        private readonly int _layer = layer;
        private readonly float _screenHeight = screenHeight;
        private readonly object _measurer = measurer;
        private readonly Canvas _owner = owner;

        public bool Same(in Key other) =>
            _placed.Placement == other._placed.Placement && _placed.Rect.Equals(other._placed.Rect)
            && _alpha.Equals(other._alpha) && _layer == other._layer && _screenHeight.Equals(other._screenHeight)
            && ReferenceEquals(_measurer, other._measurer) && ReferenceEquals(_owner, other._owner);
    }

    /// <summary>Adds the kept commands if nothing under <paramref name="element"/> changed since they were kept and the walk hands the same.</summary>
    public bool Replay(SceneObject element, in Key key, DrawList list)
    {
        if (_keptAt == 0 || element.DrawingChangedAt >= _keptAt || !_keptKey.Same(key))
        {
            return false;
        }
        if (!_byGraphics)
        {
            list.AddRange(_commands.AsSpan(0, _count));
            return true;
        }
        // The same graphics as when kept, since no component was added, removed or switched.
        var components = element.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsRemoved: false } g)
            {
                g.DrawUnchanged(list);
            }
        }
        return true;
    }

    /// <summary>
    /// After a walk of the subtree that added the commands from <paramref name="start"/> on, in
    /// the walk numbered <paramref name="walk"/>: keeps them when they may be kept and nothing
    /// changed since the walk before; <paramref name="changedAt"/> is the element's stamp read
    /// before this walk; <paramref name="alone"/> when only the element's own graphics drew
    /// (no child, no clip), each holding its commands.
    /// </summary>
    public void Walked(long changedAt, in Key key, bool keepable, bool alone, DrawList list, int start, long walk)
    {
        var steady = _walkedAt != 0 && changedAt < _walkedAt && _walkedKey.Same(key);
        _walkedAt = walk;
        _walkedKey = key;
        if (!keepable || !steady)
        {
            _keptAt = 0;
            return;
        }
        _count = list.Count - start;
        if (!alone && _count > MostKept)
        {
            _keptAt = 0;
            return;
        }
        _keptKey = key;
        _keptAt = walk;
        _byGraphics = alone;
        if (alone)
        {
            return;
        }
        if (_commands.Length < _count)
        {
            // Buffers are shared out by a pool and given back when an element is destroyed: the
            // interface of each match is built anew, and its subtrees are kept (and grow) at any
            // time of the match, so fresh buffers would be garbage of steady frames.
            GiveBack();
            _commands = ArrayPool<DrawCommand>.Shared.Rent(_count);
        }
        for (var i = 0; i < _count; i++)
        {
            _commands[i] = list[start + i];
        }
    }

    /// <summary>Gives the buffer back to the pool and keeps nothing (the element was destroyed).</summary>
    public void Release()
    {
        _keptAt = 0;
        GiveBack();
    }

    private void GiveBack()
    {
        if (_commands.Length > 0)
        {
            // Cleared: the commands hold pictures and texts the pool would keep alive.
            ArrayPool<DrawCommand>.Shared.Return(_commands, clearArray: true);
            _commands = [];
        }
    }
}
