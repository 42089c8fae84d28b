using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace TetherArena.Engine.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to a fixed
/// world point when that is null) at one point about which both may turn. While the joint is
/// enabled the two bodies do not collide; disabling it frees them and lets them collide.
/// </summary>
/// <remarks>
/// Lifecycle: the joint is in the world while the component is enabled on an active object and
/// both bodies are in the world; disabling the component takes it out, enabling puts it back.
/// Anchors are in the objects' local space and follow their scale.
/// </remarks>
public sealed class HingeJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;

    internal PhysicsWorld? World { get; set; }

    internal int WorldIndex { get; set; } = -1;

    internal RevoluteJoint? Joint { get; set; }

    /// <summary>Set when the library joint must be made again (bodies or anchors changed).</summary>
    internal bool NeedsRebuild { get; set; } = true;

    /// <summary>Set when the connected anchor must be computed from the current placement.</summary>
    internal bool NeedsAutoAnchor { get; set; } = true;

    /// <summary>The other body; null pins this body to a fixed world point (<see cref="ConnectedAnchor"/>, in world space).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }
            _connectedBody = value;
            NeedsAutoAnchor = true;
            Changed();
        }
    }

    /// <summary>The pin point in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            NeedsAutoAnchor = true;
            Changed();
        }
    }

    /// <summary>The pin point in the connected object's local space (world space without a connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            Changed();
        }
    }

    /// <summary>
    /// When on (the default), <see cref="ConnectedAnchor"/> is computed as the connected body's
    /// point under <see cref="Anchor"/> when the joint is made, so neither body jumps. It is
    /// computed again only when the connected body or the anchor change.
    /// </summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            NeedsAutoAnchor = value;
            Changed();
        }
    }

    /// <summary>Limits the angle between the bodies to [<see cref="LowerAngle"/>, <see cref="UpperAngle"/>].</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    /// <summary>Degrees, relative to the angle the bodies had when the joint was made.</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set
        {
            _lowerAngle = value;
            Changed();
        }
    }

    /// <summary>Degrees, relative to the angle the bodies had when the joint was made.</summary>
    public float UpperAngle
    {
        get => _upperAngle;
        set
        {
            _upperAngle = value;
            Changed();
        }
    }

    /// <summary>Whether the joint is in the world now and holds the bodies together.</summary>
    public bool IsActive => Joint?.World != null;

    /// <summary>The connected body's angle relative to this one, in degrees, since the joint was made.</summary>
    public float JointAngle => Joint?.World != null ? Joint.JointAngle * AetherMath.RadToDeg : 0f;

    /// <summary>This body, the one the joint sits on.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponent<Rigidbody>();

    internal void SetAutoAnchor(Vector2 anchor) => _connectedAnchor = anchor;

    private void Changed()
    {
        NeedsRebuild = true;
        World?.Apply(this);
    }

    protected internal override void OnEnabled() => Host.Module<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);
}
