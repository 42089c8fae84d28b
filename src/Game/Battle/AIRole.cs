using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Physics;

namespace Game.Battle;

/// <summary>
/// A computer-controlled fighter. It picks a target with wide sweeps, follows it for a random
/// time, steers so that its hinged weapon swings into the target, throws when the swing points
/// at the target and recalls a fixed time later; every frame it looks around at close range and
/// turns on (or flees from) any fighter or weapon there.
/// </summary>
/// <remarks>
/// Lifecycle: the pool adds it to a fighter template (creation hook: the fighter's set-up, then the
/// label refresh joins the level event), then <see cref="SetData"/>, <see cref="Name"/> and
/// <see cref="SetWeapon"/>, whose first search starts the one follow chain it keeps until released.
/// </remarks>
public class AIRole : Role, ICollisionHandler
{
    /// <summary>What the close-range check looks for: fighters and weapons.</summary>
    public static readonly int CloseRangeMask = LayerMask.Of(BattleContent.RoleLayer, BattleContent.WeaponLayer);

    /// <summary>What a search with a small weapon looks for: monsters.</summary>
    public static readonly int MonsterMask = LayerMask.Of(BattleContent.MonsterLayer);

    /// <summary>What a search with a grown weapon looks for: fighters and monsters.</summary>
    public static readonly int FighterAndMonsterMask = LayerMask.Of(BattleContent.RoleLayer, BattleContent.MonsterLayer);

    private float _minOffset = -1;
    private float _maxOffset = 10;
    private int _rotationDir = 1;
    private int _nature;
    private int _attack;
    private Transform? _target;
    private float _throwTime = 2;
    private float _throwTimer;
    private ThrowCountdown? _throwCountdown;
    private float _callBackTime = 2;
    private float _callBackTimer;
    private Coroutine? _throwWeaponCoroutine;

    // The wait of a bot with nothing to follow, shared (never changed): each new search would make one.
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1);
    private float _followingTime = 8;
    private float _followingTimeOffset = 5;
    private Vector2 _weaponDir;
    private Vector2 _dir;
    private int _isTooClose;
    private Vector3 _rayDir;
    private Vector2 _throwDir;
    private float _timer;


    // The drawn name (none for a bot named by hand) and the language it is shown in.
    private BotName? _botName;
    private LanguageType _nameLanguage;

    public override string Name
    {
        get => base.Name;
        set
        {
            // A name given by hand stays as given.
            _botName = null;
            ShowName(value);
        }
    }

    private void ShowName(string value)
    {
        base.Name = value;
        UpdateName(0);
    }

    /// <summary>
    /// Takes a drawn name, shown in the language on screen and renamed when the language changes
    /// (in battle too), so the labels, the ranking and the end screen speak one language.
    /// </summary>
    public void SetBotName(BotName name)
    {
        _botName = name;
        _nameLanguage = MemoryManager.Instance.optionMemory.Language;
        ShowName(name.In(_nameLanguage));
    }

    // Renames the bot when the language on screen is no longer the one its name was given in.
    private void FollowLanguage()
    {
        if (_botName is not { } name)
        {
            return;
        }
        var language = MemoryManager.Instance.optionMemory.Language;
        if (language != _nameLanguage)
        {
            _nameLanguage = language;
            ShowName(name.In(language));
        }
    }

    /// <summary>What the bot follows now: a fighter's body, a monster, its own weapon, or null.</summary>
    public Transform? Target => _target;

    /// <summary>+1 attacking, -1 retreating or fetching its own weapon.</summary>
    public int Attack => _attack;

    public int Nature
    {
        get => _nature;
        internal set => _nature = value;
    }

    public int RotationDir
    {
        get => _rotationDir;
        internal set => _rotationDir = value;
    }

    public int IsTooClose => _isTooClose;

    /// <summary>Whether a throw or recall countdown is running.</summary>
    public bool HasCountdown => _throwWeaponCoroutine is { IsRunning: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        LevelUpEvent += UpdateName;
    }

    public override void SetData(RoleData data)
    {
        base.SetData(data);
        _rotationDir = Runtime.Random.Range(-1, 2);
        _nature = Runtime.Random.Range(0, 2);
        UpdateName(0);
    }

    public override void SetWeapon(Weapon w)
    {
        base.SetWeapon(w);
        SearchTarget();
    }

    protected override void OnUpdate()
    {
        // Before the pause check: the language is switched in the options dialog, which holds the match.
        FollowLanguage();
        // Under a question the match stands still: a bot neither steers nor picks a target (from
        // the frame after the question came to the frame it went, as the game's time).
        if (Host.IsFrameHeld)
        {
            return;
        }
        Move();
        CheckPlayer();
    }

    public void SearchTarget()
    {
        _nature = Runtime.Random.Range(0, 2);
        _attack = 1;
        _rayDir = new Vector3(Runtime.Random.Range(-1f, 1f), Runtime.Random.Range(-1f, 1f), 0);
        _target = null;
        if (IsUnderArms)
        {
            _attack = 1;
            var physics = Host.Module<PhysicsWorld>();
            var origin = Position2D;
            var direction = new Vector2(_rayDir.X, _rayDir.Y);
            if (_weapon.Volume < 1)
            {
                if (physics.CircleCast(origin, 100, direction, 999, MonsterMask, out var hit))
                {
                    _target = hit.Collider.Transform;
                }
            }
            else
            {
                // The nearest along the sweep that is not this fighter itself.
                if (physics.CircleCast(origin, 100, direction, 999, FighterAndMonsterMask, new OverlapFilter(SceneObject), out var hit))
                {
                    _target = hit.Collider.Transform;
                    RestartThrowCountdown();
                }
            }
        }
        else
        {
            _target = _weapon.Transform;
            _attack = -1;
            WeaponComeBack();
        }
        // Nobody stops it by its handle: it ends itself when it searches again.
        RunCoroutine(TakeFollowTimer());
    }

    protected override void Move()
    {
        base.Move();
        if (!Exists(_target) || _weapon == null)
        {
            return;
        }
        var target = _target!;
        var me = Transform.Position;
        var tp = target.Position;
        _dir = new Vector2(tp.X - me.X, tp.Y - me.Y);
        var length = _weapon.WeaponLength;
        var d = _dir.Length();
        var targetIsOwnWeapon = target == _weapon.Transform;
        if ((_attack == -1 || d > 0.66f * length) && !targetIsOwnWeapon)
        {
            _isTooClose = 1;
        }
        else if (d < 0.33f * length)
        {
            _isTooClose = -1;
        }
        _dir = Normalize(_dir);

        var r = Runtime.Random.Range(_minOffset, _maxOffset);
        var local = new Vector2(0, -1) + new Vector2(-1, 0) * _rotationDir * r;
        _weaponDir = Transform.Rotate(local, _weapon.Transform.Angle);

        var v = _isTooClose * _attack * _dir + (0.5f * _attack + 0.5f) * Normalize(_weaponDir);
        _rig2D.Velocity = Normalize(v) * 30;
    }

    private void CheckPlayer()
    {
        if (_weapon == null)
        {
            return;
        }
        // The nearest collider within reach that is neither this fighter nor its own weapon.
        var physics = Host.Module<PhysicsWorld>();
        var collider = physics.OverlapCircleFirst(Position2D, 3 * _weapon.WeaponLength, CloseRangeMask,
            new OverlapFilter(SceneObject, _weapon.SceneObject, _weapon.Rig2D));
        if (collider == null)
        {
            return;
        }
        _target = collider.Transform;
        if (_target.SceneObject.Tag == "Weapon")
        {
            var owner = _target.SceneObject.GetComponent<Weapon>()?.Owner;
            _target = owner?.Transform;
        }
        if (IsUnderArms)
        {
            if (_nature == 1)
            {
                _attack = 1;
            }
            else
            {
                var targetLevel = _target?.SceneObject.GetComponent<Role>()?.Level ?? 0;
                _attack = Level >= targetLevel ? 1 : -1;
            }
        }
        else
        {
            _attack = -1;
        }
        RestartThrowCountdown();
    }

    // The countdown restarts every frame while someone is within reach: its routine object and
    // its handle are reused, so a restart allocates nothing.
    private void RestartThrowCountdown()
    {
        _throwCountdown = _throwCountdown == null || _throwCountdown.IsMoving ? new ThrowCountdown(this) : _throwCountdown;
        _throwCountdown.Begin();
        _throwWeaponCoroutine = RestartCoroutine(_throwWeaponCoroutine, _throwCountdown);
    }

    /// <summary>
    /// The throw countdown: counts the physics steps while the weapon is held and a target
    /// lives, and throws once the time is up and the swing points at the target, then starts
    /// the recall countdown.
    /// </summary>
    private sealed class ThrowCountdown(AIRole bot) : IEnumerator
    {
        private bool _started;

        /// <summary>Inside its own step (a restart from there takes a new countdown).</summary>
        public bool IsMoving { get; private set; }

        public object? Current => Wait.NextFixedStep;

        public void Begin() => _started = false;

        public bool MoveNext()
        {
            IsMoving = true;
            try
            {
                return Step();
            }
            finally
            {
                IsMoving = false;
            }
        }

        public void Reset() => Begin();

        private bool Step()
        {
            if (!_started)
            {
                _started = true;
                bot._throwTimer = 0;
                bot._throwTimer += bot.Host.Time.FixedDeltaTime;
                return true;
            }
            if (!Exists(bot._target) || !bot.IsUnderArms)
            {
                return false;
            }
            var tp = bot._target!.Position;
            var wp = bot._weapon.Transform.Position;
            bot._throwDir = new Vector2(tp.X - wp.X, tp.Y - wp.Y);
            if (bot._throwTimer > bot._throwTime && Vector2.Dot(Normalize(bot._throwDir), Normalize(bot._weapon.Rig2D.Velocity)) > 0.9f)
            {
                bot.ThrowWeapon();
                bot._throwWeaponCoroutine = bot.StartCoroutine(bot.CallBackTimer());
                return false;
            }
            bot._throwTimer += bot.Host.Time.FixedDeltaTime;
            return true;
        }
    }

    private IEnumerator CallBackTimer()
    {
        if (IsUnderArms || IsCallWeapon)
        {
            yield break;
        }
        _callBackTimer = 0;
        while (true)
        {
            _callBackTimer += Host.Time.FixedDeltaTime;
            yield return Wait.NextFixedStep;
            if (_callBackTimer > _callBackTime)
            {
                WeaponComeBack();
                _throwWeaponCoroutine = null;
                yield break;
            }
        }
    }

    // A bot picks a target every few seconds; its follow timer is one of two kept ones (the
    // timer that searches starts the next from inside its own step, so two alternate). A timer
    // still running (a search from elsewhere) or dropped by the scheduler is never taken again.
    private FollowTimer TakeFollowTimer()
    {
        for (var i = 0; i < _followTimers.Length; i++)
        {
            var kept = _followTimers[i] ??= new FollowTimer(this);
            if (kept.IsFree)
            {
                kept.Begin();
                return kept;
            }
        }
        var extra = new FollowTimer(this);
        extra.Begin();
        return extra;
    }

    private readonly FollowTimer?[] _followTimers = new FollowTimer?[2];

    /// <summary>
    /// Follows the target for a while (a second without one), then searches again: sooner when
    /// the target is gone or more than 250 away. The steps of a routine written by hand, so it
    /// can serve again once ended.
    /// </summary>
    private sealed class FollowTimer : IEnumerator
    {
        private readonly AIRole _bot;
        private int _step;

        public FollowTimer(AIRole bot) => _bot = bot;

        /// <summary>True before its first use and once it has ended by searching again.</summary>
        public bool IsFree { get; private set; } = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            IsFree = false;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var bot = _bot;
            switch (_step)
            {
                case 0:
                    if (!Exists(bot._target))
                    {
                        _step = 1;
                        Current = OneSecond;
                        return true;
                    }
                    bot._timer = bot._followingTime + Runtime.Random.Range(-bot._followingTimeOffset, bot._followingTimeOffset);
                    _step = 2;
                    Current = Wait.NextFixedStep;
                    return true;
                case 1:
                    return SearchAgain();
                case 2:
                    if (!Exists(bot._target))
                    {
                        return SearchAgain();
                    }
                    var me = bot.Transform.Position;
                    var tp = bot._target!.Position;
                    if (Vector3.Distance(tp, me) > 250)
                    {
                        return SearchAgain();
                    }
                    bot._timer -= bot.Host.Time.FixedDeltaTime;
                    if (bot._timer <= 0)
                    {
                        return SearchAgain();
                    }
                    Current = Wait.NextFixedStep;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The search starts the next timer while this one is still in its step, so this one is
        // free only after it.
        private bool SearchAgain()
        {
            _step = 3;
            _bot.SearchTarget();
            IsFree = true;
            return false;
        }
    }

    private void UpdateName(float f) => ShowLevelAndName();

    public void OnCollisionBegin(Collision c) => TakeStrike(c);

    private static Vector2 Normalize(Vector2 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }

    private static bool Exists(Transform? t) => t != null && SceneObject.Exists(t.SceneObject);
}
