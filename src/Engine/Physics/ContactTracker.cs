using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TetherArena.Engine.Physics;

/// <summary>
/// Keeps the touching collider pairs between steps and turns the changes into begin, stay and
/// end reports, delivered after the step. Reuses its storage: no allocation once grown.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _owner;
    private readonly Dictionary<long, int> _index = new();
    private readonly Collision _collision = new();
    private Pair[] _pairs = new Pair[64];
    private int _count;
    private PendingReport[] _reports = new PendingReport[64];
    private int _reportCount;
    private int _generation;

    public ContactTracker(PhysicsWorld owner) => _owner = owner;

    public int PairCount => _count;

    private enum Phase
    {
        Begin,
        Stay,
        End,
    }

    /// <summary>Reads the library's contact list after a step.</summary>
    public void Collect(World world)
    {
        _generation++;
        var head = world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching)
            {
                continue;
            }
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb || ca == cb)
            {
                continue;
            }
            var swap = ca.Id > cb.Id;
            var lo = swap ? cb : ca;
            var hi = swap ? ca : cb;
            var key = ((long)lo.Id << 32) | (uint)hi.Id;
            if (!_index.TryGetValue(key, out var i))
            {
                if (_count == _pairs.Length)
                {
                    Array.Resize(ref _pairs, _count * 2);
                }
                i = _count++;
                _index[key] = i;
                _pairs[i] = new Pair
                {
                    Key = key,
                    A = lo,
                    B = hi,
                    IsTrigger = lo.IsTrigger || hi.IsTrigger,
                    IsNew = true,
                };
            }
            ref var pair = ref _pairs[i];
            pair.Seen = _generation;
            if (!pair.IsTrigger)
            {
                contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
                if (contact.Manifold.PointCount > 0)
                {
                    pair.Point = AetherMath.ToNumerics(points[0]);
                }
                // The library's normal points from fixture A to fixture B; keep it from lo to hi.
                var n = AetherMath.ToNumerics(normal);
                pair.Normal = swap ? -n : n;
            }
        }

        _reportCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var pair = ref _pairs[i];
            if (pair.Seen == _generation)
            {
                AddReport(pair, pair.IsNew ? Phase.Begin : Phase.Stay);
                pair.IsNew = false;
            }
        }
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_pairs[i].Seen != _generation)
            {
                AddReport(_pairs[i], Phase.End);
                RemovePairAt(i);
            }
        }
    }

    /// <summary>
    /// Delivers the reports of the last collection to the components of both objects.
    /// </summary>
    /// <remarks>
    /// A contact with an object that was already gone when the step's reports began is not
    /// reported. A contact that began in this step is told to both sides even when a handler
    /// of an earlier report destroyed one of them: the destroyed side's own handlers are
    /// skipped, the other side's still run (a fighter struck by two weapons in one step pays
    /// both strikers; two fighters that strike each other both hear of it, whatever the order).
    /// </remarks>
    public void Report(GameHost host)
    {
        for (var i = 0; i < _reportCount; i++)
        {
            _reports[i].LiveAtStart = IsLive(_reports[i].A) && IsLive(_reports[i].B);
        }
        for (var i = 0; i < _reportCount; i++)
        {
            var r = _reports[i];
            _reports[i] = default;
            if (r.Phase != Phase.End && !r.LiveAtStart)
            {
                continue;
            }
            if (r.Phase == Phase.Stay && (!IsLive(r.A) || !IsLive(r.B)))
            {
                continue;
            }
            Deliver(host, r, r.A, r.B, -r.Normal);
            Deliver(host, r, r.B, r.A, r.Normal);
        }
        _reportCount = 0;
    }

    /// <summary>Forgets pairs whose colliders have left the world, without reports.</summary>
    public void DropUnregistered()
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_pairs[i].A.World != _owner || _pairs[i].B.World != _owner)
            {
                RemovePairAt(i);
            }
        }
    }

    public void Clear()
    {
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _index.Clear();
        _reportCount = 0;
    }

    private bool IsLive(Collider c) => c.World == _owner && !c.IsDestroyed;

    private void AddReport(in Pair pair, Phase phase)
    {
        if (_reportCount == _reports.Length)
        {
            Array.Resize(ref _reports, _reportCount * 2);
        }
        _reports[_reportCount++] = new PendingReport
        {
            A = pair.A,
            B = pair.B,
            Phase = phase,
            IsTrigger = pair.IsTrigger,
            Point = pair.Point,
            Normal = pair.Normal,
        };
    }

    private void RemovePairAt(int i)
    {
        _index.Remove(_pairs[i].Key);
        var last = _count - 1;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _index[_pairs[i].Key] = i;
        }
        _pairs[last] = default;
        _count--;
    }

    /// <summary>Tells every live component of <paramref name="own"/>'s object (and of its body's object) about the contact.</summary>
    private void Deliver(GameHost host, in PendingReport r, Collider own, Collider other, Vector2 normalTowardOwn)
    {
        var obj = own.SceneObject;
        if (obj == null || obj.IsDestroyed || (r.Phase != Phase.End && own.IsDestroyed))
        {
            return;
        }
        DeliverToObject(host, r, obj, own, other, normalTowardOwn);
        var rb = own.Attached;
        if (rb != null && rb.SceneObject != obj && !rb.SceneObject.IsDestroyed)
        {
            DeliverToObject(host, r, rb.SceneObject, own, other, normalTowardOwn);
        }
    }

    private void DeliverToObject(GameHost host, in PendingReport r, SceneObject obj, Collider own, Collider other, Vector2 normalTowardOwn)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled || comp.IsDestroyed || (r.Phase == Phase.Stay && !StayHearing.Hears(comp, r.IsTrigger)))
            {
                continue;
            }
            try
            {
                if (r.IsTrigger)
                {
                    if (comp is ITriggerHandler t)
                    {
                        switch (r.Phase)
                        {
                            case Phase.Begin:
                                t.OnTriggerBegin(other);
                                break;
                            case Phase.Stay:
                                t.OnTriggerStay(other);
                                break;
                            default:
                                t.OnTriggerEnd(other);
                                break;
                        }
                    }
                }
                else if (comp is ICollisionHandler h)
                {
                    Fill(own, other, r.Point, normalTowardOwn);
                    switch (r.Phase)
                    {
                        case Phase.Begin:
                            h.OnCollisionBegin(_collision);
                            break;
                        case Phase.Stay:
                            h.OnCollisionStay(_collision);
                            break;
                        default:
                            h.OnCollisionEnd(_collision);
                            break;
                    }
                }
            }
            catch (Exception e)
            {
                host.Log.Exception(e);
            }
        }
    }

    private void Fill(Collider own, Collider other, Vector2 point, Vector2 normalTowardOwn)
    {
        _collision.Collider = other;
        _collision.OwnCollider = own;
        _collision.Object = other.SceneObject;
        _collision.OtherRigidbody = other.Attached;
        _collision.Point = point;
        _collision.Normal = normalTowardOwn;
        var ownVelocity = own.OwnerBody != null ? AetherMath.ToNumerics(own.OwnerBody.LinearVelocity) : Vector2.Zero;
        var otherVelocity = other.OwnerBody != null ? AetherMath.ToNumerics(other.OwnerBody.LinearVelocity) : Vector2.Zero;
        _collision.RelativeVelocity = otherVelocity - ownVelocity;
    }

    private struct Pair
    {
        public long Key;
        public Collider A;
        public Collider B;
        public int Seen;
        public bool IsNew;
        public bool IsTrigger;
        public Vector2 Point;
        public Vector2 Normal;
    }

    private struct PendingReport
    {
        /// <summary>Both colliders were in the world and not destroyed when this step's reports began.</summary>
        public bool LiveAtStart;
        public Collider A;
        public Collider B;
        public Phase Phase;
        public bool IsTrigger;
        public Vector2 Point;
        public Vector2 Normal;
    }
}
