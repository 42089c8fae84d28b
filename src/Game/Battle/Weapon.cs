using Game.Audio;
using System.Numerics;
using Game.Data;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// A fighter's one weapon: a body with a polygon collider and a sprite, hung on its owner's
/// hinge while held. It takes its size from its owner's level, flies back when called, and
/// decides what its contacts mean (monster hits, clashes with other fighters, the catch).
/// </summary>
/// <remarks>
/// Lifecycle: made from a weapon template (creation hook: tag, sprite, body), then
/// <see cref="SetData"/>, then handed to a fighter by <see cref="Role.SetWeapon"/>, which gives it
/// its owner and its level-1 size; released right after its owner.
/// </remarks>
public class Weapon : Component, ICollisionHandler, ITriggerHandler
{
    protected Rigidbody _rig2D = null!;
    protected PolygonCollider? _collider2D;
    protected WeaponData _weaponData = null!;
    protected float _volume;
    protected float _targetOrthographicSize;
    protected SpriteRenderer? _spriteRenderer;
    protected Role _owner = null!;
    protected float _flyTime;
    protected float _acceleration;
    protected float _speed;
    public CallbackE<float>? BroadcastVolume;

    // The size both sides of a clash compare is the one the weapon had when the step's contacts
    // began: the striker's level-up and the struck fighter's halving must not change the other
    // side's comparison, whichever side's report comes first.
    private float _volumeBeforeChange;
    private long _volumeChangedInStep = -1;

    public Rigidbody Rig2D
    {
        get => _rig2D;
        set => _rig2D = value;
    }

    public Role Owner
    {
        get => _owner;
        set => _owner = value;
    }

    public float Volume => _volume;

    public float TargetOrthographicSize
    {
        get => _targetOrthographicSize;
        set => _targetOrthographicSize = value;
    }

    public WeaponData WeaponData => _weaponData;

    /// <summary>When this weapon last struck each fighter: a bounce that touches again is no new strike.</summary>
    public StrikeMemory Strikes { get; } = new();

    /// <summary>The point of the weapon (local, unscaled) that its owner's hinge holds.</summary>
    public Vector2 Grip { get; set; }

    /// <summary>The height of the sprite's world-space box; it follows the weapon's scale and rotation.</summary>
    public float WeaponLength => _spriteRenderer != null ? _spriteRenderer.Bounds.Size.Y : 0f;

    /// <summary>The size this weapon had before this step's contacts changed it.</summary>
    internal float ContactVolume => _volumeChangedInStep == SceneObject.Host?.Time.FixedStepCount ? _volumeBeforeChange : _volume;

    protected override void OnCreate()
    {
        SceneObject.Tag = "Weapon";
        _spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        _rig2D = GetComponent<Rigidbody>()!;
        _rig2D.UseAutoMass = true;
        _rig2D.AngularDrag = 0.05f;
        _rig2D.ContinuousCollision = true;
        var manager = GameManager.FindInScenes(Host);
        if (manager != null)
        {
            Strikes.RepeatTime = manager._strikeRepeatTime;
        }
    }

    /// <summary>Whether the contact beginning now with <paramref name="struck"/> is a strike rather than a bounce touching again.</summary>
    internal bool IsNewStrikeOn(Role struck) => Strikes.Admit(struck, Host.Time.FixedStepCount, Host.Time.FixedTime);

    public void SetData(WeaponData data)
    {
        _weaponData = data;
        _collider2D = GetComponent<PolygonCollider>();
        if (_collider2D != null)
        {
            _collider2D.Density = data.density;
        }
    }

    public void SetVolume(float volume)
    {
        var step = SceneObject.Host?.Time.FixedStepCount ?? -1;
        if (_volumeChangedInStep != step)
        {
            _volumeBeforeChange = _volume;
            _volumeChangedInStep = step;
        }
        _volume = volume;
        _targetOrthographicSize = volume * 15 + 15;
        Transform.LocalScale = new Vector3(volume, volume, volume);
        BroadcastVolume?.Invoke(_volume);
    }

    public void InitWeaponBack()
    {
        _speed = 0;
        _flyTime = 0;
        _acceleration = _owner.RoleData.velocity * 2;
    }

    protected override void OnFixedUpdate()
    {
        if (_owner == null || !_owner.IsCallWeapon || _owner.IsUnderArms)
        {
            return;
        }
        var to = _owner.Transform.Position - Transform.Position;
        var dir = to.LengthSquared() > 0 ? Vector3.Normalize(to) : Vector3.Zero;
        var v = dir * _speed;
        _rig2D.Velocity = new Vector2(v.X, v.Y);
        if (_speed < _owner.RoleData.velocity * 2)
        {
            _speed = _acceleration * _flyTime;
            _flyTime += Host.Time.FixedDeltaTime;
        }
    }

    public void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Tag != "Monster" || _owner == null)
        {
            return;
        }
        AudioManager.Instance.PlayMonsterHitEffectSound(Transform.Position);
        _owner.Statistics.MonsterHits++;
        _owner.Exp = _owner.Exp + 1;
    }

    public void OnCollisionBegin(Collision c)
    {
        var other = c.Object;
        if (other.Tag == "Weapon")
        {
            AudioManager.Instance.PlayWeaponHitEffectSound(Transform.Position);
            return;
        }
        if (other.Tag != "Player" || _owner == null)
        {
            return;
        }
        var struck = other.GetComponent<Role>();
        if (struck == null || struck == _owner || !IsNewStrikeOn(struck))
        {
            return;
        }
        AudioManager.Instance.PlayRoleHitEffectSound(Transform.Position);
        _owner.Statistics.StrikesWon++;
        if (struck.Weapon.ContactVolume < ContactVolume)
        {
            _owner.Exp = _owner.Exp + 1;
        }
        else
        {
            _owner.Level = _owner.Level + 1;
            _rig2D.Velocity = -_rig2D.Velocity;
            _rig2D.AngularVelocity = -_rig2D.AngularVelocity;
        }
    }

    public void OnCollisionStay(Collision c)
    {
        if (_owner == null || c.Object != _owner.SceneObject)
        {
            return;
        }
        if (_owner.IsCallWeapon && !_owner.IsUnderArms)
        {
            _owner.IsUnderArms = true;
            _owner.IsCallWeapon = false;
            Transform.Position = _owner.Transform.Position;
            _rig2D.Position = _owner.Position2D;
            _owner.Statistics.Catches++;
        }
    }
}
