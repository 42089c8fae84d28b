using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace TetherArena.Engine.Physics;

/// <summary>
/// Circle sweeps and overlap tests against the world's polygons. The broad phase is the
/// library's tree, walked with a callback made once (so a query allocates nothing), skipping
/// fixtures off the layer mask and those whose box the sweep cannot reach; each polygon is then
/// tested exactly in its own frame: a ray against the polygon grown by the radius (its edges
/// pushed out, circles at its corners). Buffers are reused, so a query allocates nothing once
/// they have grown.
/// </summary>
internal sealed class CircleCaster : LayerGrid.IVisitor
{
    /// <summary>
    /// The solver leaves touching shapes a hair apart (or a hair inside each other); a circle
    /// this much larger still finds a shape resting against the one it starts from.
    /// </summary>
    public const float Skin = 0.015f;

    private const float MaxDistance = 1e6f;

    /// <summary>
    /// A first hit this close to a sweep's start is looked for among the colliders near the
    /// start before the whole strip is walked (see <see cref="FindFirst"/>).
    /// </summary>
    private const float StartReach = 0.5f;

    /// <summary>The half side of the first square around a sweep's start (see <see cref="FindFirst"/>).</summary>
    private const float FirstReach = 8f;

    /// <summary>
    /// Rounding allowed between a shape's separation worked out in its own frame and the
    /// distance to its box in the world's (coordinates up to a few thousand units: errors of
    /// a few ten-thousandths).
    /// </summary>
    private const float SeparationMargin = 0.01f;

    private readonly CandidateOrder _order = new();

    /// <summary>
    /// Up to this many colliders on an overlap test's layers, a pass over them beats the
    /// library's tree (a bot's close-range check wants the fighters and weapons, a few dozen
    /// among a hundred monsters); past it the tree's pruning pays and a pass would grow with
    /// the world.
    /// </summary>
    public const int LayerPassLimit = 48;

    /// <summary>
    /// Past <see cref="LayerPassLimit"/>, an overlap test's layers holding at most this share of
    /// the tree's leaves are looked up in a grid of their own (<see cref="LayerGrid"/>), built
    /// again at most once a step: the tree under a test's box would give mostly leaves of other
    /// layers (a big match's monsters).
    /// </summary>
    private const float GridShare = 0.25f;

    private readonly World _world;
    private readonly CollidersByLayer _byLayer;
    private bool _passLayers;
    private readonly LayerGrid _grid = new();
    private int _gridLayersVersion;
    private bool _useGrid;
    private AABB _queryBox;
    private readonly IBroadPhase _broadPhase;
    private readonly BroadPhaseQueryCallback _visitProxy;
    private readonly BroadPhaseQueryCallback _visitTouch;
    private Collider? _touchSubject;
    private int _touchMask;
    private bool _touchFound;
    private Candidate[] _scratch = new Candidate[32];
    private Candidate[] _candidates = new Candidate[32];
    private OverlapFilter _filter;
    private bool _filtering;
    private bool _startOnly;
    private float _bestStartSeparation;
    private float _startLimit;
    private AABB _strip;
    private int _count;
    private int _stamp;

    private Vector2 _origin;
    private Vector2 _direction;
    private float _distance;
    private float _radius;
    private int _mask;

    public CircleCaster(World world, CollidersByLayer byLayer)
    {
        _world = world;
        _byLayer = byLayer;
        _broadPhase = world.ContactManager.BroadPhase;
        _visitProxy = VisitProxy;
        _visitTouch = VisitTouch;
        // A body or fixture of the grid's layers coming or going changes what the grid holds
        // (a big match's monsters come and go all the time, on a layer of their own).
        world.BodyAdded += (_, body) => BodyChanged(body);
        world.BodyRemoved += (_, body) => BodyChanged(body);
        world.FixtureAdded += (_, _, fixture) => FixtureChanged(fixture);
        world.FixtureRemoved += (_, _, fixture) => FixtureChanged(fixture);
        // The lists' changes too (a fighter beaten, a collider listed under another layer): a
        // big match loses fighters every few frames, and the grid was gathered anew each time.
        // A caster made for a new world takes the lists over from the one before.
        byLayer.Changed = ListChanged;
    }

    // A collider came into or left the list of one of the grid's layers: its entries are
    // gathered again at the next build, and the grid counts the change as accounted for (one
    // made before the grid was in step with the lists leaves it out of step: a full build).
    private void ListChanged(Collider c, int layer)
    {
        if (_grid.Mask == -1 || (_grid.Mask & (1 << layer)) == 0)
        {
            return;
        }
        _grid.MarkTouched(c);
        _gridLayersVersion++;
    }

    private void BodyChanged(Body body)
    {
        foreach (var fixture in body.FixtureList)
        {
            FixtureChanged(fixture);
        }
    }

    // A fixture of a collider not on the grid's layers is not in it (one listed under them since
    // the last build changes the lists' version, which the grid is checked against too).
    private void FixtureChanged(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || (_grid.Mask & (1 << c.BuiltLayer)) != 0)
        {
            _grid.MarkTouched(fixture);
        }
    }

    /// <summary>
    /// Boxes in the library's tree may have changed (the world stepped, a body or shape was
    /// moved to its transform): the grid of <see cref="LayerGrid"/> is built again before its next use.
    /// </summary>
    public void ShapesMoved() => _grid.MarkMoved();

    public bool CastFirst(Vector2 origin, float radius, Vector2 direction, float distance, int mask, out PhysicsHit hit)
    {
        Begin(origin, radius, direction, distance, mask);
        return FindFirst(out hit);
    }

    /// <summary>
    /// The first hit in the order of <see cref="CastAll"/> that <paramref name="filter"/> lets
    /// through (the order is total, so the nearest one passed is the first one listed); what
    /// the filter leaves out is passed over before its exact test.
    /// </summary>
    public bool CastFirst(Vector2 origin, float radius, Vector2 direction, float distance, int mask, in OverlapFilter filter, out PhysicsHit hit)
    {
        _filter = filter;
        _filtering = true;
        try
        {
            Begin(origin, radius, direction, distance, mask);
            return FindFirst(out hit);
        }
        finally
        {
            _filtering = false;
            _filter = default;
        }
    }

    /// <summary>
    /// The first hit of the query set up by <see cref="Begin"/>. Whatever touches the circle at
    /// its start comes before everything met later along the sweep, and a long sweep with a
    /// wide circle (a bot's search: radius 100 over 999 units) nearly always touches something
    /// there; so the colliders within reach of the start are tested first, in the start's box
    /// instead of the whole strip's (which at a large scale holds most of the arena), and only
    /// when none of them is hit within <see cref="StartReach"/> of the start is the whole strip
    /// walked, from scratch, as <see cref="CastAll"/> does. The answer is the same either way
    /// (see <see cref="StartReaches"/>); an overlap test (no sweep) is its start alone.
    /// </summary>
    private bool FindFirst(out PhysicsHit hit)
    {
        _startLimit = _radius + (_distance > 0f ? StartReach : 0f) + SeparationMargin;
        _strip = Reach(_radius, _distance);
        if (_distance > 0f && !_passLayers && !_useGrid)
        {
            // The shape nearest the start of a wide sweep is usually a few units away: squares
            // around the start growing outwards first, each taken as soon as what it found
            // touches the start more closely than anything outside the square could.
            for (var reach = FirstReach; reach < _startLimit; reach *= 4f)
            {
                var near = TestStart(reach);
                if (near >= 0 && _candidates[near].Hit.Distance == 0f && _bestStartSeparation + SeparationMargin <= reach)
                {
                    return Take(near, out hit);
                }
                ClearCandidates();
                _stamp++;
            }
        }
        var first = TestStart(_startLimit);
        if (_distance <= 0f || (first >= 0 && _candidates[first].Hit.Distance <= StartReach))
        {
            return Take(first, out hit);
        }
        ClearCandidates();
        _stamp++;
        QueryBox(_strip);
        return Take(FirstIndex(), out hit);
    }

    /// <summary>Tests what lies within <paramref name="reach"/> of the start (see <see cref="StartReaches"/>); the first candidate's place, or -1.</summary>
    private int TestStart(float reach)
    {
        _startOnly = true;
        _bestStartSeparation = float.PositiveInfinity;
        QueryBox(Reach(reach, 0f));
        _startOnly = false;
        return FirstIndex();
    }

    private int FirstIndex()
    {
        var best = _count == 0 ? -1 : 0;
        for (var i = 1; i < _count; i++)
        {
            if (_order.Compare(_candidates[i], _candidates[best]) < 0)
            {
                best = i;
            }
        }
        return best;
    }

    private bool Take(int index, out PhysicsHit hit)
    {
        hit = index < 0 ? default : _candidates[index].Hit;
        ClearCandidates();
        return index >= 0;
    }

    public int CastAll(Vector2 origin, float radius, Vector2 direction, float distance, int mask, List<PhysicsHit> results)
    {
        results.Clear();
        Run(origin, radius, direction, distance, mask);
        SortCandidates();
        for (var i = 0; i < _count; i++)
        {
            results.Add(_candidates[i].Hit);
        }
        ClearCandidates();
        return results.Count;
    }

    public int OverlapAll(Vector2 point, float radius, int mask, List<Collider> results)
    {
        results.Clear();
        Run(point, radius, Vector2.Zero, 0f, mask);
        SortCandidates();
        for (var i = 0; i < _count; i++)
        {
            results.Add(_candidates[i].Hit.Collider);
        }
        ClearCandidates();
        return results.Count;
    }

    /// <summary>
    /// The first collider in the order of <see cref="OverlapAll"/> that <paramref name="filter"/>
    /// lets through: the same answer as taking the first one passed of the sorted list, found in
    /// one pass over the candidates instead of a sort of them all.
    /// </summary>
    public bool OverlapFirst(Vector2 point, float radius, int mask, in OverlapFilter filter, out Collider? collider)
    {
        // Only the collider is answered, so the order in which pieces of equal standing are met
        // (which of their points a hit keeps) cannot show: the pass over layers may be used.
        var listed = _byLayer.Count(mask);
        _passLayers = listed <= LayerPassLimit;
        _useGrid = !_passLayers && listed <= GridShare * _broadPhase.ProxyCount;
        bool found;
        PhysicsHit hit;
        try
        {
            found = CastFirst(point, radius, Vector2.Zero, 0f, mask, filter, out hit);
        }
        finally
        {
            _passLayers = false;
            _useGrid = false;
        }
        collider = hit.Collider;
        return found;
    }

    /// <summary>
    /// Whether any other collider on the mask overlaps <paramref name="c"/> (fixtures of the same
    /// body do not count). The library's tree gives the colliders whose boxes meet its box, so a
    /// test (one per spawn try) does not walk every collider of the world.
    /// </summary>
    public bool TouchesAny(Collider c, int mask)
    {
        if (c.Fixtures.Count == 0 || c.OwnerBody == null)
        {
            return false;
        }
        c.OwnerBody.GetTransform(out ATransform xf);
        var first = true;
        AABB box = default;
        foreach (var f in c.Fixtures)
        {
            f.Shape.ComputeAABB(out var b, ref xf, 0);
            if (first)
            {
                box = b;
                first = false;
            }
            else
            {
                box.Combine(ref b);
            }
        }
        _touchSubject = c;
        _touchMask = mask;
        _touchFound = false;
        _broadPhase.Query(_visitTouch, ref box);
        _touchSubject = null;
        return _touchFound;
    }

    private bool VisitTouch(int proxyId)
    {
        var fixture = _broadPhase.GetProxy(proxyId).Fixture;
        var c = _touchSubject!;
        if (fixture.Tag is not Collider other || other == c || (_touchMask & (1 << other.BuiltLayer)) == 0 || other.IsDestroyed || other.OwnerBody == c.OwnerBody)
        {
            return true;
        }
        _touchFound = Overlap(c, other);
        // Stop the walk at the first touch.
        return !_touchFound;
    }

    /// <summary>Whether two colliders' shapes overlap now.</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        if (a.OwnerBody == null || b.OwnerBody == null || a == b)
        {
            return false;
        }
        a.OwnerBody.GetTransform(out ATransform xa);
        b.OwnerBody.GetTransform(out ATransform xb);
        foreach (var fa in a.Fixtures)
        {
            foreach (var fb in b.Fixtures)
            {
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(fa.Shape, 0, fb.Shape, 0, ref xa, ref xb))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Run(Vector2 origin, float radius, Vector2 direction, float distance, int mask)
    {
        Begin(origin, radius, direction, distance, mask);
        // The library's tree finds the fixtures whose boxes meet the query's box, so a small
        // query does not walk every collider of a big world.
        QueryBox(Reach(_radius, _distance));
    }

    /// <summary>Sets up a query: no candidates yet, the circle grown by the skin, the direction made a unit.</summary>
    private void Begin(Vector2 origin, float radius, Vector2 direction, float distance, int mask)
    {
        _count = 0;
        _stamp++;
        _origin = origin;
        _radius = MathF.Max(0f, radius) + Skin;
        _mask = mask;
        var length = direction.Length();
        if (length < 1e-9f || !(distance > 0f) || float.IsNaN(length))
        {
            _direction = Vector2.Zero;
            _distance = 0f;
        }
        else
        {
            _direction = direction / length;
            _distance = MathF.Min(distance, MaxDistance);
        }
    }

    /// <summary>The box of the sweep's first <paramref name="length"/> units, grown by <paramref name="reach"/>.</summary>
    private AABB Reach(float reach, float length)
    {
        var end = _origin + _direction * length;
        var min = Vector2.Min(_origin, end) - new Vector2(reach);
        var max = Vector2.Max(_origin, end) + new Vector2(reach);
        return new AABB(AetherMath.ToAether(min), AetherMath.ToAether(max));
    }

    private void QueryBox(AABB box)
    {
        if (_passLayers)
        {
            VisitLayers(ref box);
            return;
        }
        if (_useGrid)
        {
            var listed = _byLayer.Version(_mask);
            if (_gridLayersVersion != listed)
            {
                _grid.MarkMembersChanged();
            }
            if (_grid.IsStale || _grid.Mask != _mask)
            {
                _grid.Build(_world, _broadPhase, _byLayer, _mask);
                _gridLayersVersion = listed;
            }
            _queryBox = box;
            _grid.Visit(box, this);
            return;
        }
        _broadPhase.Query(_visitProxy, ref box);
    }

    /// <summary>
    /// A fixture filed in the grid under the query's box: given on the same terms as the tree
    /// gives its leaves (its box in the tree meets the query's), then taken as the tree's are.
    /// </summary>
    void LayerGrid.IVisitor.Visit(Collider c, Fixture fixture, int proxyId)
    {
        _broadPhase.GetFatAABB(proxyId, out var fat);
        if (!AABB.TestOverlap(ref fat, ref _queryBox) || (_mask & (1 << c.BuiltLayer)) == 0 || c.IsDestroyed || c.World == null
            || (_filtering && !_filter.Passes(c)))
        {
            return;
        }
        Consider(c, fixture, ref fat);
    }

    /// <summary>
    /// The fixtures the tree would give for <paramref name="box"/>, found by a pass over the
    /// colliders of the mask's layers: each fixture's box in the tree, tested against the query's
    /// box as the tree tests its leaves.
    /// </summary>
    private void VisitLayers(ref AABB box)
    {
        for (var bits = unchecked((uint)_mask); bits != 0; bits &= bits - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || c.World == null || (_filtering && !_filter.Passes(c)))
                {
                    continue;
                }
                var fixtures = c.Fixtures;
                for (var f = 0; f < fixtures.Count; f++)
                {
                    var fixture = fixtures[f];
                    if (fixture.Body?.World != _world)
                    {
                        continue;
                    }
                    var proxies = fixture.Proxies;
                    for (var p = 0; p < fixture.ProxyCount; p++)
                    {
                        _broadPhase.GetFatAABB(proxies[p].ProxyId, out var fat);
                        if (AABB.TestOverlap(ref fat, ref box))
                        {
                            Consider(c, fixture, ref fat);
                        }
                    }
                }
            }
        }
    }

    private bool VisitProxy(int proxyId)
    {
        var fixture = _broadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is not Collider c || (_mask & (1 << c.BuiltLayer)) == 0 || c.IsDestroyed || c.World == null)
        {
            return true;
        }
        if (_filtering && !_filter.Passes(c))
        {
            return true;
        }
        _broadPhase.GetFatAABB(proxyId, out var fat);
        Consider(c, fixture, ref fat);
        return true;
    }

    // A fixture on the mask, let through by the filter, whose box meets the query's box.
    private void Consider(Collider c, Fixture fixture, ref AABB fat)
    {
        // Near the start, only what the whole strip's walk would test too (so the answer is one
        // it could give), and of that what can still come first.
        if ((!_startOnly || (AABB.TestOverlap(ref fat, ref _strip) && StartReaches(ref fat))) && SweepReaches(ref fat))
        {
            TestFixture(c, fixture);
        }
    }

    /// <summary>
    /// While only the start of a sweep is tested: whether a fixture in a box can still come
    /// first. A shape lies inside its box, so a circle at distance t along the sweep touches it
    /// only if the start is within the radius plus t of the box: a box farther than the radius
    /// plus <see cref="StartReach"/> (and a rounding margin) holds nothing hit that soon (if
    /// nothing is, the whole strip is walked again anyway). And once something touches at the
    /// start, a box farther from the start than its separation (plus the margin) holds only
    /// shapes that touch there less closely, or later: nothing that comes first. A box around
    /// the start is always tested (its shape can hold the start, with a negative separation).
    /// </summary>
    private bool StartReaches(ref AABB fat)
    {
        var dx = MathF.Max(0f, MathF.Max(fat.LowerBound.X - _origin.X, _origin.X - fat.UpperBound.X));
        var dy = MathF.Max(0f, MathF.Max(fat.LowerBound.Y - _origin.Y, _origin.Y - fat.UpperBound.Y));
        var squared = dx * dx + dy * dy;
        if (squared == 0f)
        {
            return true;
        }
        var limit = MathF.Min(_startLimit, _bestStartSeparation + SeparationMargin);
        return limit > 0f && squared <= limit * limit;
    }

    /// <summary>
    /// Whether the swept circle can reach a box: the sweep's segment against the box grown by
    /// the radius (slab test). A long diagonal sweep's own box holds far more than it touches.
    /// </summary>
    private bool SweepReaches(ref AABB fat)
    {
        var min = new Vector2(fat.LowerBound.X - _radius, fat.LowerBound.Y - _radius);
        var max = new Vector2(fat.UpperBound.X + _radius, fat.UpperBound.Y + _radius);
        var t0 = 0f;
        var t1 = _distance;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? _origin.X : _origin.Y;
            var d = axis == 0 ? _direction.X : _direction.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var a = (lo - o) / d;
            var b = (hi - o) / d;
            if (a > b)
            {
                (a, b) = (b, a);
            }
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
    }

    private void TestFixture(Collider c, Fixture fixture)
    {
        if (fixture.Shape is not PolygonShape poly)
        {
            return;
        }
        fixture.Body.GetTransform(out ATransform xf);
        if (!Sweep(poly, ref xf, out var t, out var separation, out var point, out var normal))
        {
            return;
        }
        if (_startOnly && t == 0f && separation < _bestStartSeparation)
        {
            _bestStartSeparation = separation;
        }
        var fraction = _distance > 0 ? t / _distance : 0f;
        var candidate = new Candidate
        {
            Hit = new PhysicsHit(c, point, normal, t, fraction),
            Separation = separation,
            Id = c.Id,
        };
        if (c.QueryStamp == _stamp)
        {
            // A collider of several pieces is reported once, at its nearest piece.
            ref var existing = ref _candidates[c.QueryIndex];
            if (_order.Compare(candidate, existing) < 0)
            {
                existing = candidate;
            }
            return;
        }
        if (_count == _candidates.Length)
        {
            Array.Resize(ref _candidates, _count * 2);
        }
        c.QueryStamp = _stamp;
        c.QueryIndex = _count;
        _candidates[_count++] = candidate;
    }

    /// <summary>
    /// The circle's first touch with one convex polygon: t along the sweep (0 when touching at
    /// the start), the separation at the start (for ordering those), and the world point and normal.
    /// </summary>
    private bool Sweep(PolygonShape poly, ref ATransform xf, out float t, out float separation, out Vector2 point, out Vector2 normal)
    {
        var vertices = poly.Vertices;
        var normals = poly.Normals;
        var n = vertices.Count;
        var rot = xf.q;
        var cos = rot.R;
        var sin = rot.i;
        var rel = _origin - new Vector2(xf.p.X, xf.p.Y);
        var p0 = new Vector2(cos * rel.X + sin * rel.Y, -sin * rel.X + cos * rel.Y);
        var d = new Vector2(cos * _direction.X + sin * _direction.Y, -sin * _direction.X + cos * _direction.Y);
        var r = _radius;

        // Start: inside, or within the radius of the outline.
        var maxFace = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            var s = Dot(normals[i], p0 - V(vertices[i]));
            if (s > maxFace)
            {
                maxFace = s;
            }
        }
        Vector2 localPoint;
        Vector2 localNormal;
        if (maxFace <= 0f)
        {
            t = 0f;
            separation = maxFace;
            localPoint = p0;
            localNormal = d == Vector2.Zero ? Vector2.Zero : -d;
            Finish(ref xf, localPoint, localNormal, out point, out normal);
            return true;
        }
        var closest = Vector2.Zero;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var a = V(vertices[i]);
            var b = V(vertices[(i + 1) % n]);
            var q = ClosestOnSegment(p0, a, b);
            var sq = Vector2.DistanceSquared(p0, q);
            if (sq < bestSq)
            {
                bestSq = sq;
                closest = q;
            }
        }
        var dist = MathF.Sqrt(bestSq);
        if (dist <= r)
        {
            t = 0f;
            separation = dist;
            localPoint = closest;
            localNormal = dist > 1e-9f ? (p0 - closest) / dist : -d;
            Finish(ref xf, localPoint, localNormal, out point, out normal);
            return true;
        }
        separation = dist;
        if (_distance <= 0f)
        {
            t = 0f;
            point = default;
            normal = default;
            return false;
        }

        // Sweep: the first crossing of the grown outline.
        var best = float.PositiveInfinity;
        localPoint = default;
        localNormal = default;
        for (var i = 0; i < n; i++)
        {
            var nrm = V(normals[i]);
            var a = V(vertices[i]);
            var face = Vector2.Dot(nrm, p0 - a);
            var approach = Vector2.Dot(nrm, d);
            if (face <= r || approach >= 0f)
            {
                continue;
            }
            var ti = (r - face) / approach;
            if (ti < 0f || ti > _distance || ti >= best)
            {
                continue;
            }
            var b = V(vertices[(i + 1) % n]);
            var e = b - a;
            var c = p0 + d * ti - nrm * r;
            var u = Vector2.Dot(c - a, e) / Vector2.Dot(e, e);
            if (u < 0f || u > 1f)
            {
                continue;
            }
            best = ti;
            localPoint = c;
            localNormal = nrm;
        }
        for (var i = 0; i < n; i++)
        {
            var v = V(vertices[i]);
            var m = p0 - v;
            var bq = Vector2.Dot(m, d);
            var cq = Vector2.Dot(m, m) - r * r;
            if (cq <= 0f || bq >= 0f)
            {
                continue;
            }
            var disc = bq * bq - cq;
            if (disc < 0f)
            {
                continue;
            }
            var ti = -bq - MathF.Sqrt(disc);
            if (ti < 0f || ti > _distance || ti >= best)
            {
                continue;
            }
            best = ti;
            localPoint = v;
            localNormal = (p0 + d * ti - v) / r;
        }
        if (float.IsPositiveInfinity(best))
        {
            t = 0f;
            point = default;
            normal = default;
            return false;
        }
        t = best;
        Finish(ref xf, localPoint, localNormal, out point, out normal);
        return true;
    }

    private static void Finish(ref ATransform xf, Vector2 localPoint, Vector2 localNormal, out Vector2 point, out Vector2 normal)
    {
        var cos = xf.q.R;
        var sin = xf.q.i;
        point = new Vector2(cos * localPoint.X - sin * localPoint.Y + xf.p.X, sin * localPoint.X + cos * localPoint.Y + xf.p.Y);
        normal = new Vector2(cos * localNormal.X - sin * localNormal.Y, sin * localNormal.X + cos * localNormal.Y);
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len = Vector2.Dot(e, e);
        if (len <= 0f)
        {
            return a;
        }
        var u = Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f);
        return a + e * u;
    }

    private static Vector2 V(AVector2 v) => new(v.X, v.Y);

    private static float Dot(AVector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>A stable merge sort into a reused buffer (the framework's sort makes a delegate per call).</summary>
    private void SortCandidates()
    {
        var n = _count;
        if (n < 2)
        {
            return;
        }
        if (_scratch.Length < n)
        {
            _scratch = new Candidate[_candidates.Length];
        }
        var src = _candidates;
        var dst = _scratch;
        for (var width = 1; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                var mid = Math.Min(lo + width, n);
                var hi = Math.Min(lo + 2 * width, n);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi)
                {
                    dst[k++] = _order.Compare(src[j], src[i]) < 0 ? src[j++] : src[i++];
                }
                while (i < mid)
                {
                    dst[k++] = src[i++];
                }
                while (j < hi)
                {
                    dst[k++] = src[j++];
                }
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, _candidates))
        {
            Array.Copy(src, _candidates, n);
        }
        Array.Clear(_scratch, 0, Math.Min(n, _scratch.Length));
    }

    private void ClearCandidates()
    {
        // Drop the references so that destroyed colliders are not kept alive by the buffer.
        Array.Clear(_candidates, 0, _count);
        _count = 0;
    }

    private struct Candidate
    {
        public PhysicsHit Hit;
        public float Separation;
        public int Id;
    }

    private sealed class CandidateOrder : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y)
        {
            var c = x.Hit.Distance.CompareTo(y.Hit.Distance);
            if (c != 0)
            {
                return c;
            }
            if (x.Hit.Distance == 0f)
            {
                c = x.Separation.CompareTo(y.Separation);
                if (c != 0)
                {
                    return c;
                }
            }
            return x.Id.CompareTo(y.Id);
        }
    }
}
