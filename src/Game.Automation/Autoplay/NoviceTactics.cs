using System.Numerics;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Autoplay;

/// <summary>
/// A new player in the arena, with a person's limits: what it does comes a reaction time after
/// what it saw, its thumb is rough (the stick points a little off and wanders), and it knows only
/// what is on the screen. Its plan is the one the first-battle hint gives: grow on monsters, keep
/// away from fighters whose weapon beats its own (a weapon at least as big, or any weapon while
/// it is at level 1), go for those it beats, throw when the swing points at a target close by and
/// call the weapon back after a moment or when a threat shows up.
/// </summary>
public sealed class NoviceTactics : IBattleTactics
{
    /// <summary>Seconds from seeing to doing, on average (each reaction is drawn ±20 % around it).</summary>
    public float ReactionTime { get; set; } = 0.25f;

    /// <summary>Largest angle (degrees) by which the thumb misses the direction it means.</summary>
    public float AimError { get; set; } = 25f;

    /// <summary>How far past the two weapons' reach a threatening fighter makes the novice run.</summary>
    public float FleeMargin { get; set; } = 12f;

    /// <summary>Seconds a thrown weapon stays out before the novice calls it back.</summary>
    public float RecallAfter { get; set; } = 1.2f;

    /// <summary>Seconds between two throws.</summary>
    public float ThrowPause { get; set; } = 3f;

    private readonly RandomSource _random;
    private readonly Queue<(float At, Vector2 Stick, Press Press)> _pending = new();
    private float _clock;
    private Vector2 _stick;
    private float _aimOffset;
    private float _aimTarget;
    private float _aimTimer;
    private float _push = 1f;
    private float _orbitSense = 1f;
    private float _orbitTimer;
    private float _sinceThrow = Tune.LongAgo;
    private float _thrownFor;
    private float _sincePress = Tune.LongAgo;
    private Vector2 _wander;
    private float _wanderTimer;
    private Monster? _prey;
    private float _preyTimer;

    private enum Press
    {
        None,
        Throw,
        Recall,
    }

    public NoviceTactics(RandomSource random) => _random = random;

    /// <summary>A novice never turns bold: it plays the same way however long the match lasts.</summary>
    public bool Bold { get; set; }

    private PilotState _state = PilotState.Roam;

    /// <summary>What the last look decided, for the log and tests: "flee", "fight", "hunt" or "roam".</summary>
    public string Mode => _state.Name();

    public void PressLost() => _sincePress = Tune.LongAgo;

    public (Vector2 Stick, bool PressWeapon) Decide(PlayerController player, ListView<Role> roles, ListView<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
    {
        _clock += dt;
        _sinceThrow += dt;
        _sincePress += dt;
        _preyTimer -= dt;
        _thrownFor = player.IsUnderArms || player.IsCallWeapon ? 0 : _thrownFor + dt;

        var (seen, press) = Look(player, roles, monsters, mapMin, mapMax, dt);
        if (press != Press.None)
        {
            // Pressed once per intention; the press lands a reaction later.
            _sincePress = 0;
        }
        var delay = ReactionTime * _random.Range(Tune.ReactionMin, Tune.ReactionMax);
        _pending.Enqueue((_clock + delay, seen, press));

        var pressNow = false;
        while (_pending.Count > 0 && _pending.Peek().At <= _clock)
        {
            var (_, stick, pending) = _pending.Dequeue();
            _stick = stick;
            // A press meant for a state that has passed is not made (the weapon came back, say).
            pressNow |= pending == Press.Throw ? player.IsUnderArms : pending == Press.Recall && !player.IsUnderArms && !player.IsCallWeapon;
        }
        return (Rough(_stick, dt), pressNow);
    }

    // What a person makes of the screen right now: where to go and what to press.
    private (Vector2 Stick, Press Press) Look(PlayerController player, ListView<Role> roles, ListView<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
    {
        var me = player.Position2D;
        var weapon = player.Weapon;
        var reach = weapon.WeaponLength;
        var view = Visible(player, me);
        _orbitTimer -= dt;
        if (_orbitTimer <= 0)
        {
            _orbitTimer = _random.Range(Tune.OrbitTurnMin, Tune.OrbitTurnMax);
            _orbitSense = _random.Value < 0.5f ? -1f : 1f;
        }

        var flee = Vector2.Zero;
        Role? quarry = null;
        var quarryDistance = float.MaxValue;
        foreach (var role in roles)
        {
            if (role == player || !Component.Exists(role) || role.Weapon == null || !Inside(view, role.Position2D))
            {
                continue;
            }
            var body = role.Position2D;
            var d = Vector2.Distance(me, body);
            if (player.WouldBeBeatenBy(role))
            {
                var radius = role.Weapon.WeaponLength + reach + FleeMargin;
                if (d < radius)
                {
                    flee += (d > Tune.SameSpot ? (me - body) / d : Vector2.UnitY) * (radius - d) / radius;
                }
            }
            else if (d < quarryDistance)
            {
                quarry = role;
                quarryDistance = d;
            }
        }

        var wall = BattleTactics.WallPush(me, mapMin, mapMax, reach + Tune.WallMarginPastReach);
        Vector2 goal;
        Vector2? target = null;
        if (flee.LengthSquared() > Tune.FleeThreshold)
        {
            _state = PilotState.Flee;
            goal = flee + wall;
        }
        else if (quarry != null)
        {
            _state = PilotState.Fight;
            target = quarry.Position2D;
            goal = Around(me, target.Value, reach * Tune.FightOrbit) + wall * Tune.NearWallWeight;
        }
        else if (ChoosePrey(me, view, monsters) is { } prey)
        {
            _state = PilotState.Hunt;
            target = BattleTactics.Flat(prey.Transform.Position);
            goal = Around(me, target.Value, reach * Tune.HuntOrbit) + wall * Tune.NearWallWeight;
        }
        else
        {
            _state = PilotState.Roam;
            _wanderTimer -= dt;
            if (_wanderTimer <= 0)
            {
                _wanderTimer = _random.Range(Tune.WanderMin, Tune.WanderMax);
                var toCentre = (mapMin + mapMax) / 2 - me;
                var angle = _random.Range(-Tune.WanderTurn, Tune.WanderTurn);
                var c = MathF.Cos(angle);
                var s = MathF.Sin(angle);
                var dir = toCentre.LengthSquared() > Tune.AtCentreSquared ? Vector2.Normalize(toCentre) : Vector2.UnitX;
                _wander = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            }
            goal = _wander + wall;
        }

        var press = Press.None;
        if (_sincePress > ReactionTime * Tune.PressPauseReactions)
        {
            if (player.IsUnderArms)
            {
                if (target is { } at && _state != PilotState.Flee && _sinceThrow > ThrowPause)
                {
                    var from = BattleTactics.Flat(weapon.Transform.Position);
                    var to = at - from;
                    var v = weapon.Rig2D.Velocity;
                    var distance = to.Length();
                    if (distance > reach * Tune.ThrowNearest && distance < reach * Tune.ThrowFarthest
                        && v.Length() > Tune.ThrowSwingSpeed && Vector2.Dot(to / distance, Vector2.Normalize(v)) > Tune.ThrowAim)
                    {
                        press = Press.Throw;
                        _sinceThrow = 0;
                    }
                }
            }
            else if (!player.IsCallWeapon && (_thrownFor > RecallAfter || _state == PilotState.Flee))
            {
                press = Press.Recall;
            }
        }
        var stick = goal.LengthSquared() > Tune.StickRest ? Vector2.Normalize(goal) : Vector2.Zero;
        return (stick, press);
    }

    // The thumb: a wandering miss of up to AimError degrees and a push that is seldom all the way.
    private Vector2 Rough(Vector2 stick, float dt)
    {
        _aimTimer -= dt;
        if (_aimTimer <= 0)
        {
            _aimTimer = _random.Range(Tune.AimHoldMin, Tune.AimHoldMax);
            _aimTarget = _random.Range(-AimError, AimError) * MathF.PI / 180f;
            _push = _random.Range(Tune.PushMin, Tune.PushMax);
        }
        _aimOffset += (_aimTarget - _aimOffset) * Math.Min(1f, dt * Tune.AimFollow);
        if (stick.LengthSquared() < Tune.StickRest)
        {
            return Vector2.Zero;
        }
        var c = MathF.Cos(_aimOffset);
        var s = MathF.Sin(_aimOffset);
        return new Vector2(stick.X * c - stick.Y * s, stick.X * s + stick.Y * c) * _push;
    }

    private static (Vector2 Min, Vector2 Max) Visible(Role player, Vector2 me)
    {
        var camera = Camera.Main(player.Host);
        if (camera == null)
        {
            return (me - Tune.HalfViewWithoutCamera, me + Tune.HalfViewWithoutCamera);
        }
        var b = camera.ViewBounds;
        var centre = new Vector2(b.Center.X, b.Center.Y);
        var half = new Vector2(b.Size.X, b.Size.Y) * 0.5f * Tune.ViewShare;
        return (centre - half, centre + half);
    }

    private static bool Inside((Vector2 Min, Vector2 Max) view, Vector2 p) =>
        p.X >= view.Min.X && p.X <= view.Max.X && p.Y >= view.Min.Y && p.Y <= view.Max.Y;

    private Monster? ChoosePrey(Vector2 me, (Vector2 Min, Vector2 Max) view, ListView<Monster> monsters)
    {
        if (_prey != null && Component.Exists(_prey) && _preyTimer > 0 && Inside(view, BattleTactics.Flat(_prey.Transform.Position)))
        {
            return _prey;
        }
        Monster? best = null;
        var bestDistance = float.MaxValue;
        foreach (var m in monsters)
        {
            if (!Component.Exists(m))
            {
                continue;
            }
            var at = BattleTactics.Flat(m.Transform.Position);
            var d = Vector2.Distance(me, at);
            if (d < bestDistance && Inside(view, at))
            {
                best = m;
                bestDistance = d;
            }
        }
        _prey = best;
        _preyTimer = _random.Range(Tune.PreyKeptMin, Tune.PreyKeptMax);
        return best;
    }

    // Toward the target while far; around it once close, so the hanging weapon sweeps through.
    private Vector2 Around(Vector2 me, Vector2 target, float radius)
    {
        var to = target - me;
        var d = to.Length();
        if (d < Tune.OnTarget)
        {
            return Vector2.UnitX;
        }
        var dir = to / d;
        var side = new Vector2(-dir.Y, dir.X) * _orbitSense;
        return d > radius * Tune.OrbitFar ? dir : dir * ((d - radius) / radius) + side;
    }

    /// <summary>The novice's fixed numbers, in one place (distances in world units, times in seconds).</summary>
    private static class Tune
    {
        // Reactions and presses.
        public const float ReactionMin = 0.8f;           // each reaction is drawn between these shares of ReactionTime
        public const float ReactionMax = 1.2f;
        public const float PressPauseReactions = 2f;     // reactions between two presses
        public const float LongAgo = 10f;                // "since" clocks at the start and after a lost press

        // Looking.
        public const float ViewShare = 0.9f;             // the part of the view the HUD's corners leave for the arena
        public static readonly Vector2 HalfViewWithoutCamera = new(40, 22);

        // Steering.
        public const float OrbitTurnMin = 2f;            // the orbit's sense is drawn again after this long ...
        public const float OrbitTurnMax = 5f;            // ... at most this long
        public const float SameSpot = 1e-3f;             // a threat nearer than this pushes straight up
        public const float FleeThreshold = 0.01f;        // squared push above which the novice flees
        public const float WallMarginPastReach = 3f;     // the novice keeps its reach plus this off the walls
        public const float NearWallWeight = 0.5f;        // the walls' share while going for something
        public const float FightOrbit = 0.6f;            // of the reach: the circle around a fighter gone for
        public const float HuntOrbit = 0.5f;             // of the reach: the circle around a monster
        public const float OrbitFar = 2.5f;              // beyond this many orbit radii it heads straight in
        public const float OnTarget = 1e-4f;
        public const float WanderMin = 1.5f;             // a roaming heading is kept this long ...
        public const float WanderMax = 3f;               // ... at most this long
        public const float WanderTurn = 1f;              // radians off the way to the centre, at most
        public const float AtCentreSquared = 1f;
        public const float StickRest = 1e-6f;            // a squared way shorter than this leaves the stick at rest

        // Throwing.
        public const float ThrowNearest = 0.5f;          // of the reach: a target nearer is swung at, not thrown at
        public const float ThrowFarthest = 3f;           // of the reach: a target farther is out of range
        public const float ThrowSwingSpeed = 3f;         // the swing must be at least this fast
        public const float ThrowAim = 0.7f;              // cosine between the swing and the target

        // The thumb.
        public const float AimHoldMin = 0.3f;            // a miss is held this long ...
        public const float AimHoldMax = 0.8f;            // ... at most this long
        public const float PushMin = 0.75f;              // how far the stick is pushed, drawn between these
        public const float PushMax = 1f;
        public const float AimFollow = 4f;               // how fast the thumb follows its miss (per second)

        // Monsters.
        public const float PreyKeptMin = 2f;             // a chosen monster is kept this long ...
        public const float PreyKeptMax = 5f;             // ... at most this long
    }
}
