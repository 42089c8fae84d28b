using System.Numerics;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// Moves an enemy marker off the HUD's panels and buttons and off the markers placed before it,
/// to the nearest free place on the screen: a marker slides along the border past a corner
/// panel instead of hiding the level number or the top bar under it.
/// </summary>
internal sealed class MarkerClearance
{
    /// <summary>The gap left between a moved marker and what it was moved off.</summary>
    public const float Gap = 2;

    // Places tried: the marker pushed off what it overlaps, each of those pushed again, and so
    // on three times; the corner panels and the other markers never need more.
    private const int Depth = 3;
    private const int MaxCandidates = 4 + 16 + 64;

    private readonly Vector2[] _candidates = new Vector2[MaxCandidates];
    private int _count;
    private Vector2 _start;
    private Vector2 _best;
    private float _bestDistance;

    /// <summary>
    /// The centre (screen pixels) nearest <paramref name="centre"/> at which a box of half size
    /// <paramref name="half"/> overlaps none of <paramref name="obstacles"/> and stays inside
    /// <paramref name="screen"/>; when there is none within reach, the centre kept on the screen.
    /// </summary>
    public Vector2 Clear(Vector2 centre, Vector2 half, Rect screen, ReadOnlySpan<Rect> obstacles)
    {
        var min = screen.Min + half;
        var max = Vector2.Max(min, screen.Max - half);
        _start = Vector2.Clamp(centre, min, max);
        if (FirstOverlap(_start, half, obstacles) is not { } first)
        {
            return _start;
        }
        _count = 0;
        _best = _start;
        _bestDistance = float.PositiveInfinity;
        Push(_start, first, half, min, max, obstacles);
        var levelStart = 0;
        for (var level = 1; level < Depth; level++)
        {
            var levelEnd = _count;
            for (var i = levelStart; i < levelEnd; i++)
            {
                if (FirstOverlap(_candidates[i], half, obstacles) is { } o)
                {
                    Push(_candidates[i], o, half, min, max, obstacles);
                }
            }
            levelStart = levelEnd;
        }
        return _best;
    }

    // The four places just off obstacle o, left, right, below and above, as seen from a place.
    private void Push(Vector2 from, Rect o, Vector2 half, Vector2 min, Vector2 max, ReadOnlySpan<Rect> obstacles)
    {
        for (var side = 0; side < 4; side++)
        {
            var p = side switch
            {
                0 => new Vector2(o.X - half.X - Gap, from.Y),
                1 => new Vector2(o.XMax + half.X + Gap, from.Y),
                2 => new Vector2(from.X, o.Y - half.Y - Gap),
                _ => new Vector2(from.X, o.YMax + half.Y + Gap),
            };
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y || _count >= _candidates.Length)
            {
                continue;
            }
            _candidates[_count++] = p;
            var distance = Vector2.DistanceSquared(p, _start);
            if (distance < _bestDistance && FirstOverlap(p, half, obstacles) == null)
            {
                _best = p;
                _bestDistance = distance;
            }
        }
    }

    private static Rect? FirstOverlap(Vector2 centre, Vector2 half, ReadOnlySpan<Rect> obstacles)
    {
        // Up to 85 places a marker, four markers a frame, each against every obstacle: a span,
        // not a list behind an interface (a dispatched call for every read).
        var box = new Rect(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
        foreach (ref readonly var o in obstacles)
        {
            if (o.Width > 0 && o.Height > 0 && box.Overlaps(o))
            {
                return o;
            }
        }
        return null;
    }
}
