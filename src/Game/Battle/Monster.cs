using System.Globalization;
using Game.Data;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// A neutral target of the arena: it stands still, loses one hit point to every weapon contact
/// and reappears elsewhere with a new size and full hit points when they run out.
/// </summary>
/// <remarks>
/// Lives on a child of the monster's template object (its parent, which is moved and scaled).
/// Lifecycle: creation hook (tag, animator, parent, label), then <see cref="SetData"/> at the
/// spawn and again at each respawn; it stays until the scene ends.
/// </remarks>
public class Monster : Component, ITriggerHandler
{
    protected MonsterData _monsterData = null!;
    protected Animator? _animator;
    protected int _hp;
    protected Transform _monster = null!;
    protected PolygonCollider? _collider;
    protected TextLabel? _text;
    protected float _rate;

    public int Hp
    {
        get => _hp;
        set
        {
            if (value <= 0)
            {
                _monster.Position = GameManager.Instance.GetARandomPosition();
                SetData(_monsterData);
                return;
            }
            _hp = value;
            if (_text != null)
            {
                _text.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public PolygonCollider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    public MonsterData MonsterData => _monsterData;

    public float Rate => _rate;

    protected override void OnCreate()
    {
        SceneObject.Tag = "Monster";
        _animator = GetComponent<Animator>();
        _monster = SceneObject.Parent?.Transform ?? Transform;
        _text = SceneObject.GetComponentInChildren<TextLabel>(true);
    }

    public void SetData(MonsterData data)
    {
        _rate = Runtime.Random.Range(0f, 1f);
        _monsterData = data;
        _collider = GetComponent<PolygonCollider>();
        if (_collider != null)
        {
            _collider.IsTrigger = true;
        }
        var s = data.minVolume + (data.maxVolume - data.minVolume) * _rate;
        _monster.LocalScale = new System.Numerics.Vector3(s, s, s);
        Hp = (int)(data.minHP + (data.maxHP - data.minHP) * _rate);
    }

    public void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Tag != "Weapon")
        {
            return;
        }
        _animator?.Play("BeHit", 0, 0f);
        Hp = _hp - 1;
    }
}
