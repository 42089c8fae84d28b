using Game.Audio;
using Game.Data;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// A fighter of the arena: a body with a polygon collider, a name label and one weapon on a
/// hinge. It keeps its level and experience along the level ladder and the weapon's holding
/// state (held, thrown, returning), and offers the two weapon actions.
/// </summary>
/// <remarks>
/// Lifecycle: made from a fighter template, then the subclass component is added (creation
/// hook: label, tag, joint, body), then <see cref="SetData"/>, then <see cref="Name"/>, then
/// <see cref="SetWeapon"/>; from there it is held at level 1 with 0 experience until released.
/// </remarks>
public class Role : Component
{
    /// <summary>Told the size of the new level each time the level is written.</summary>
    public delegate void LevelUpDelegate(float volume);

    public LevelUpDelegate? LevelUpEvent;

    protected PolygonCollider? _collider2D;
    protected Rigidbody _rig2D = null!;
    protected RoleData _roleData = null!;
    protected Weapon _weapon = null!;
    protected HingeJoint _joint2D = null!;
    public TextLabel? text;
    protected bool _isCallWeapon;
    protected bool _isUnderArms;
    protected int _level;
    protected int _exp;
    protected FightingLevelData _fightingLevelData = null!;
    protected string _name = null!;

    /// <summary>What this fighter did in the match, for the match report; no rule reads it.</summary>
    public RoleStatistics Statistics { get; } = new();

    public new virtual string Name
    {
        get => _name;
        set => _name = value;
    }

    public int Level
    {
        get => _level;
        set
        {
            if (_level.ToString() == FightingLevelDataStorage.Instance.MaxLevel)
            {
                return;
            }
            var before = _level;
            _level = value;
            // Read only: the table's own step of the ladder, not a copy made at every level.
            _fightingLevelData = FightingLevelDataStorage.Instance.Stored(value.ToString());
            Statistics.NoteLevel(value);
            LevelUpEvent?.Invoke(_fightingLevelData.volume);
            // The first level (given with the weapon) is no rise to show.
            if (before > 0 && value > before)
            {
                BattleEvents.Instance.NoteLevelRise(this, value);
            }
        }
    }

    public virtual int Exp
    {
        get => _exp;
        set
        {
            if (_level.ToString() == FightingLevelDataStorage.Instance.MaxLevel)
            {
                return;
            }
            _exp = value;
            if (value >= _fightingLevelData.exp)
            {
                _exp = value - _fightingLevelData.exp;
                Level = _level + 1;
            }
        }
    }

    public FightingLevelData FightingLevelData => _fightingLevelData;

    public RoleData RoleData => _roleData;

    public Weapon Weapon => _weapon;

    public Rigidbody Rig2D => _rig2D;

    public bool IsUnderArms
    {
        get => _isUnderArms;
        set
        {
            _isUnderArms = value;
            _joint2D.Enabled = value;
            if (value)
            {
                _weapon.Transform.Position = Transform.Position;
                _weapon.Rig2D.Position = Position2D;
            }
            AudioManager.Instance.PlaySkillEffectSound(value, Transform.Position);
            EventCenter.Broadcast(nameof(GameEvent.PLAYER_WEAPON_STATE_CHANGE));
        }
    }

    public bool IsCallWeapon
    {
        get => _isCallWeapon;
        set => _isCallWeapon = value;
    }

    /// <summary>Where the fighter stands in the arena (what a player sees of it).</summary>
    public System.Numerics.Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    protected override void OnCreate()
    {
        text = SceneObject.GetComponentInChildren<TextLabel>(true);
        SceneObject.Tag = "Player";
        _joint2D = GetComponent<HingeJoint>()!;
        _rig2D = GetComponent<Rigidbody>()!;
    }

    public virtual void SetData(RoleData data)
    {
        _roleData = data;
        _rig2D.Mass = data.mass;
        _collider2D = GetComponent<PolygonCollider>();
    }

    protected virtual void Move()
    {
    }

    public virtual void SetWeapon(Weapon w)
    {
        _weapon = w;
        _joint2D.ConnectedBody = w.Rig2D;
        _joint2D.ConnectedAnchor = w.Grip;
        _isCallWeapon = false;
        _isUnderArms = true;
        w.Owner = this;
        LevelUpEvent += w.SetVolume;
        Level = 1;
        Exp = 0;
        w.Rig2D.LinearDrag = 0.01f;
        w.Rig2D.AngularDrag = 0.01f;
    }

    public virtual void ThrowWeapon()
    {
        if (!_isUnderArms)
        {
            return;
        }
        IsUnderArms = false;
        _isCallWeapon = false;
        _weapon.Rig2D.LinearDrag = 0.5f;
        _weapon.Rig2D.AngularDrag = 0.5f;
        Statistics.Throws++;
    }

    public virtual void WeaponComeBack()
    {
        if (_isCallWeapon || _isUnderArms)
        {
            return;
        }
        _weapon.InitWeaponBack();
        _isCallWeapon = true;
        _weapon.Rig2D.LinearDrag = 0.01f;
        _weapon.Rig2D.AngularDrag = 0.01f;
        Statistics.Recalls++;
    }

    /// <summary>Whether the struck fighter is beaten: its weapon is not larger than the striker's, or it is at level 1.</summary>
    internal bool IsBeatenBy(Weapon striker) => ClashBeats(striker.ContactVolume, _weapon.ContactVolume, _level);

    /// <summary>
    /// Whether a strike by <paramref name="other"/>'s weapon would beat this fighter as both
    /// weapons are sized now (what a player sees before a clash); false when either is unarmed.
    /// </summary>
    public bool WouldBeBeatenBy(Role other) =>
        _weapon != null && other.Weapon != null && ClashBeats(other.Weapon.Volume, _weapon.Volume, _level);

    /// <summary>The clash rule: a weapon at least as large as the struck fighter's, or any at level 1, beats it.</summary>
    private static bool ClashBeats(float strikerVolume, float struckVolume, int struckLevel) => struckVolume <= strikerVolume || struckLevel == 1;

    /// <summary>
    /// The strike rule, the one place that decides a struck fighter's fate: another fighter's
    /// weapon began touching this one. A new strike (not the same weapon again within its
    /// repeat time) is told to the battle's events, then either beats this fighter (see
    /// <see cref="IsBeatenBy"/>), recorded once in <see cref="Statistics"/> and handed to
    /// <see cref="OnBeaten"/>, or costs it its experience and half its level. A beaten fighter
    /// takes no more strikes: a second one in the same step, or any later one, changes nothing.
    /// </summary>
    protected void TakeStrike(Collision c)
    {
        if (Statistics.IsBeaten || c.Object.Tag != "Weapon" || _weapon == null || c.Object == _weapon.SceneObject)
        {
            return;
        }
        var striker = c.Object.GetComponent<Weapon>();
        if (striker == null || !striker.IsNewStrikeOn(this))
        {
            return;
        }
        var beaten = IsBeatenBy(striker);
        ReportStruck(striker, beaten);
        if (beaten)
        {
            Statistics.NoteBeaten(striker.Owner?.Name, striker.Owner?.Level, Host.Time.FixedTime);
            OnBeaten();
        }
        else
        {
            LoseStrike();
        }
    }

    /// <summary>What a beaten fighter does, once: it and its weapon leave the match (the player first opens the end screen).</summary>
    protected virtual void OnBeaten()
    {
        PoolManager.Instance.ReleaseRole(this);
        PoolManager.Instance.ReleaseWeapon(_weapon);
    }

    /// <summary>Tells whoever shows the battle's events that this fighter was struck (before a beaten one leaves).</summary>
    protected void ReportStruck(Weapon striker, bool beaten) => BattleEvents.Instance.NoteStruck(this, striker, beaten);

    /// <summary>The label's line: "Lv.{0} {1}" with the level and the name, for every fighter.</summary>
    protected void ShowLevelAndName()
    {
        if (text != null)
        {
            text.Text = LevelTexts.Line(Level, Name);
        }
    }

    /// <summary>The other side of a strike that did not beat this fighter: experience 0, then half the level.</summary>
    protected void LoseStrike()
    {
        Exp = 0;
        Level = Level / 2;
    }
}
