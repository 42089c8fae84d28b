using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TetherArena.Engine.Physics;

// The physics world's hinges: made, kept in line with the components and taken out of the library's world.
public sealed partial class PhysicsWorld
{
    private void MarkJointsOf(Rigidbody rb)
    {
        foreach (var j in _joints)
        {
            if (j.ConnectedBody == rb || j.SceneObject == rb.SceneObject)
            {
                ValidateJoint(j);
            }
        }
    }

    private void ValidateJoint(HingeJoint j)
    {
        var own = j.SceneObject.GetComponent<Rigidbody>();
        var connected = j.ConnectedBody;
        var wanted = j.IsActiveAndEnabled && !j.IsDestroyed
            && own != null && own.World == this
            && (connected == null || (connected.World == this && !connected.IsDestroyed));
        if (!wanted)
        {
            RemoveJointFromWorld(j);
            return;
        }
        var bodyB = connected != null ? connected.Body : Ground();
        var joint = j.Joint;
        if (joint == null || j.NeedsRebuild || joint.BodyA != own!.Body || joint.BodyB != bodyB)
        {
            RemoveJointFromWorld(j);
            joint = BuildJoint(j, own!, connected, bodyB);
        }
        else
        {
            // Anchors follow the objects' scale (a weapon that grows keeps its grip in hand).
            var localA = AetherMath.ToAether(ScaledAnchor(own.Transform, j.Anchor));
            if (joint.LocalAnchorA != localA)
            {
                joint.LocalAnchorA = localA;
            }
            if (connected != null)
            {
                var localB = AetherMath.ToAether(ScaledAnchor(connected.Transform, j.ConnectedAnchor));
                if (joint.LocalAnchorB != localB)
                {
                    joint.LocalAnchorB = localB;
                }
            }
        }
        if (joint.World == null)
        {
            _world.Add(joint);
        }
    }

    private RevoluteJoint BuildJoint(HingeJoint j, Rigidbody own, Rigidbody? connected, Body bodyB)
    {
        var ownT = own.Transform;
        if (j.AutoConfigureConnectedAnchor && j.NeedsAutoAnchor)
        {
            var worldAnchor = ownT.TransformPoint(new Vector3(j.Anchor, 0));
            var auto = connected != null
                ? AetherMath.Xy(connected.Transform.InverseTransformPoint(worldAnchor))
                : AetherMath.Xy(worldAnchor);
            j.SetAutoAnchor(auto);
        }
        j.NeedsAutoAnchor = false;
        var localA = ScaledAnchor(ownT, j.Anchor);
        var localB = connected != null ? ScaledAnchor(connected.Transform, j.ConnectedAnchor) : j.ConnectedAnchor;
        var joint = new RevoluteJoint(own.Body, bodyB, AetherMath.ToAether(localA), AetherMath.ToAether(localB))
        {
            CollideConnected = false,
        };
        if (j.UseLimits)
        {
            joint.SetLimits(j.LowerAngle * AetherMath.DegToRad, j.UpperAngle * AetherMath.DegToRad);
            joint.LimitEnabled = true;
        }
        j.Joint = joint;
        j.NeedsRebuild = false;
        return joint;
    }

    private static Vector2 ScaledAnchor(Transform t, Vector2 anchor)
    {
        var s = t.LossyScale;
        return new Vector2(anchor.X * s.X, anchor.Y * s.Y);
    }

    private void RemoveJointFromWorld(HingeJoint j)
    {
        var joint = j.Joint;
        if (joint?.World == null)
        {
            return;
        }
        _world.Remove(joint);
        // The library never paired the two bodies while the joint kept them apart, and it only
        // looks for new pairs around a body that moved far enough: touch the freed body's
        // proxies so that a pair already overlapping is found in the next step. (Re-entering
        // the body would also do, but it drops and remakes its other contacts, which would end
        // and begin them again.)
        var b = joint.BodyB;
        if (b.World != null && b != _ground)
        {
            var broadPhase = _world.ContactManager.BroadPhase;
            foreach (var f in b.FixtureList)
            {
                for (var i = 0; i < f.ProxyCount; i++)
                {
                    broadPhase.TouchProxy(f.Proxies[i].ProxyId);
                }
            }
        }
    }

    private Body Ground()
    {
        if (_ground == null || _ground.World == null)
        {
            _ground = new Body { BodyType = BodyType.Static };
            _world.Add(_ground);
        }
        return _ground;
    }
}
