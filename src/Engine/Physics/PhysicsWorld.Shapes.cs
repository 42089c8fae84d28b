using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TetherArena.Engine.Physics;

// The physics world's collider shapes: fixtures from the scaled points, layer filters, mass and boxes.
public sealed partial class PhysicsWorld
{
    private Rigidbody? ResolveBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            foreach (var comp in o.Components)
            {
                if (comp is Rigidbody rb && rb.World == this)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = ResolveBody(c);
        if (rb != null)
        {
            c.Attached = rb;
            rb.Colliders.Add(c);
            c.OwnerBody = rb.Body;
            if (c.ImplicitBody != null)
            {
                _world.Remove(c.ImplicitBody);
                c.ImplicitBody = null;
            }
        }
        else
        {
            c.Attached = null;
            var body = new Body { BodyType = BodyType.Static, Tag = c };
            var t = c.Transform;
            body.Position = AetherMath.ToAether(AetherMath.Xy(t.Position));
            body.Rotation = t.Angle * AetherMath.DegToRad;
            FreshWorldIfEmpty();
            _world.Add(body);
            c.ImplicitBody = body;
            c.OwnerBody = body;
        }
        BuildFixtures(c);
    }

    private void Detach(Collider c)
    {
        RemoveFixtures(c);
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            var rb = c.Attached;
            c.Attached = null;
            if (rb.World == this)
            {
                ApplyMass(rb);
            }
        }
        if (c.ImplicitBody != null)
        {
            _world.Remove(c.ImplicitBody);
            c.ImplicitBody = null;
        }
        c.OwnerBody = null;
    }

    private void RemoveFixtures(Collider c)
    {
        if (c.OwnerBody != null && c.OwnerBody.World != null)
        {
            var mark = LibraryShapes.Begin();
            foreach (var f in c.Fixtures)
            {
                c.OwnerBody.Remove(f);
            }
            LibraryShapes.End(mark);
        }
        c.Fixtures.Clear();
    }

    // The points of the piece being made into a shape; see BuildFixtures.
    private readonly Vertices _shapePoints = new(8);

    /// <summary>Makes the collider's fixtures from its pieces, placed and scaled as its object is now.</summary>
    private void BuildFixtures(Collider c)
    {
        var body = c.OwnerBody;
        if (body == null)
        {
            return;
        }
        RemoveFixtures(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        var sameObject = c.Attached == null || c.Attached.SceneObject == c.SceneObject;
        var bodyScale = sameObject ? scale : c.Attached!.Transform.LossyScale;
        // By index: a foreach over the read-only list would box its enumerator at every rebuild.
        var pieces = c.ConvexPieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // The library's shape copies the points it is given, so one list serves every
            // rebuild (a weapon grows or a monster respawns many times a match).
            var vertices = _shapePoints;
            vertices.Clear();
            foreach (var p in piece)
            {
                var local = sameObject ? new Vector2(p.X * scale.X, p.Y * scale.Y) : BodyLocalPoint(c, p, bodyScale);
                vertices.Add(AetherMath.ToAether(local));
            }
            if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f)
            {
                continue;
            }
            // The library's copies of the points, its shape and its fixture are its own bytes,
            // counted apart from ours (LibraryShapes).
            var mark = LibraryShapes.Begin();
            var fixture = body.CreateFixture(new PolygonShape(vertices, c.Density));
            LibraryShapes.End(mark);
            fixture.Tag = c;
            c.Fixtures.Add(fixture);
        }
        c.BuiltScale = scale;
        RecordPlacement(c);
        c.SyncedVersion = t.HierarchyVersion;
        ApplyFixtureSettings(c);
        if (c.Attached != null)
        {
            ApplyMass(c.Attached);
        }
    }

    /// <summary>
    /// A point of a collider on a child object in its body's frame, composed from the local
    /// transforms between the two objects (world positions would drift with the body's place
    /// and make the shape look moved at every step).
    /// </summary>
    private static Vector2 BodyLocalPoint(Collider c, Vector2 point, Vector3 bodyScale)
    {
        var v = point;
        var bodyObject = c.Attached!.SceneObject;
        for (var o = c.SceneObject; o != null && o != bodyObject; o = o.Parent)
        {
            var t = o.Transform;
            var s = t.LocalScale;
            var p = t.LocalPosition;
            v = Transform.Rotate(new Vector2(v.X * s.X, v.Y * s.Y), t.LocalAngle) + new Vector2(p.X, p.Y);
        }
        return new Vector2(v.X * bodyScale.X, v.Y * bodyScale.Y);
    }

    /// <summary>The angle of a collider's object relative to its body's object, from the local angles between them.</summary>
    private static float RelativeAngle(Collider c)
    {
        var a = 0f;
        var bodyObject = c.Attached!.SceneObject;
        for (var o = c.SceneObject; o != null && o != bodyObject; o = o.Parent)
        {
            a += o.Transform.LocalAngle;
        }
        return a;
    }

    private static void RecordPlacement(Collider c)
    {
        if (c.Attached == null || c.Attached.SceneObject == c.SceneObject)
        {
            c.BuiltOffset = default;
            c.BuiltAngle = 0;
            return;
        }
        c.BuiltOffset = BodyLocalPoint(c, Vector2.Zero, Vector3.One);
        c.BuiltAngle = RelativeAngle(c);
    }

    private static bool ShapeMoved(Collider c)
    {
        if (c.Transform.LossyScale != c.BuiltScale)
        {
            return true;
        }
        if (c.Attached == null || c.Attached.SceneObject == c.SceneObject)
        {
            return false;
        }
        return BodyLocalPoint(c, Vector2.Zero, Vector3.One) != c.BuiltOffset || RelativeAngle(c) != c.BuiltAngle;
    }

    private void ApplyFixtureSettings(Collider c)
    {
        var layer = c.SceneObject.Layer;
        c.BuiltLayer = layer;
        _byLayer.Set(c);
        var category = (Category)AetherMath.CategoryBit(layer);
        var collidesWith = (Category)CollidesWithMask(layer);
        foreach (var f in c.Fixtures)
        {
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            var changed = f.CollisionCategories != category || f.CollidesWith != collidesWith;
            f.CollisionCategories = category;
            if (!changed && layer >= 30)
            {
                // Layers 30 and 31 share a category bit, so the bits may not change while the
                // matrix did: flip the mask once to make the library filter the pair again.
                f.CollidesWith = collidesWith ^ Category.Cat1;
            }
            f.CollidesWith = collidesWith;
        }
    }

    private int CollidesWithMask(int layer)
    {
        var row = _layerMatrix[layer];
        var mask = 0;
        for (var other = 0; other < 32; other++)
        {
            if ((row & (1u << other)) != 0)
            {
                mask |= AetherMath.CategoryBit(other);
            }
        }
        return mask;
    }

    private bool FilterContact(Fixture a, Fixture b)
    {
        if (a.Tag is Collider ca && b.Tag is Collider cb)
        {
            return (_layerMatrix[ca.BuiltLayer] & (1u << cb.BuiltLayer)) != 0;
        }
        return true;
    }

    /// <summary>Explicit mass keeps the shapes' inertia, scaled to the mass; automatic mass is density × area.</summary>
    private void ApplyMass(Rigidbody rb)
    {
        if (rb.World != this || rb.BodyType != RigidbodyType.Dynamic)
        {
            return;
        }
        var body = rb.Body;
        body.ResetMassData();
        if (rb.UseAutoMass)
        {
            return;
        }
        var mass = rb.ExplicitMass;
        ShapeMoments(rb, out var area, out var inertiaPerArea);
        body.Mass = mass;
        if (!body.FixedRotation)
        {
            body.Inertia = area > 0 ? mass * inertiaPerArea : mass * 0.1f;
        }
    }

    /// <summary>Area and polar moment per unit area (about the body's origin) of the body's shapes.</summary>
    private static void ShapeMoments(Rigidbody rb, out float area, out float inertiaPerArea)
    {
        double a = 0;
        double i = 0;
        foreach (var c in rb.Colliders)
        {
            foreach (var f in c.Fixtures)
            {
                if (f.Shape is not PolygonShape poly)
                {
                    continue;
                }
                var v = poly.Vertices;
                for (var k = 0; k < v.Count; k++)
                {
                    var p = v[k];
                    var q = v[(k + 1) % v.Count];
                    double cross = p.X * q.Y - q.X * p.Y;
                    a += cross * 0.5;
                    i += cross * (p.X * p.X + p.X * q.X + q.X * q.X + p.Y * p.Y + p.Y * q.Y + q.Y * q.Y) / 12.0;
                }
            }
        }
        area = (float)Math.Abs(a);
        inertiaPerArea = area > 0 ? (float)(Math.Abs(i) / area) : 0f;
    }

    internal static float AreaOf(Collider c)
    {
        if (c.Fixtures.Count > 0)
        {
            double a = 0;
            foreach (var f in c.Fixtures)
            {
                if (f.Shape is PolygonShape poly)
                {
                    a += Math.Abs(poly.Vertices.GetSignedArea());
                }
            }
            return (float)a;
        }
        var s = c.Transform.LossyScale;
        var sum = 0f;
        foreach (var piece in c.ConvexPieces)
        {
            sum += MathF.Abs(ConvexSplitter.SignedArea(piece));
        }
        return sum * MathF.Abs(s.X * s.Y);
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (!_world.IsLocked)
        {
            SyncCollider(c);
        }
        var body = c.OwnerBody!;
        body.GetTransform(out ATransform xf);
        var first = true;
        var min = AVector2.Zero;
        var max = AVector2.Zero;
        foreach (var f in c.Fixtures)
        {
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            if (first)
            {
                min = box.LowerBound;
                max = box.UpperBound;
                first = false;
            }
            else
            {
                min = new AVector2(MathF.Min(min.X, box.LowerBound.X), MathF.Min(min.Y, box.LowerBound.Y));
                max = new AVector2(MathF.Max(max.X, box.UpperBound.X), MathF.Max(max.Y, box.UpperBound.Y));
            }
        }
        // The library pads polygons by a small skin; the box is of the outline itself.
        var skin = new AVector2(nkast.Aether.Physics2D.Settings.PolygonRadius);
        min += skin;
        max -= skin;
        return Bounds.FromMinMax(new Vector3(min.X, min.Y, 0), new Vector3(max.X, max.Y, 0));
    }
}
