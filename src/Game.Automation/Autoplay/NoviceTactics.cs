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

    // The part of the view that the HUD's corners leave for looking at the arena.
    private const float ViewShare = 0.9f;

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
    private float _sinceThrow = 10f;
    private float _thrownFor;
    private float _sincePress = 10f;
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

    public string Mode { get; private set; } = "roam";

    public void PressLost() => _sincePress = 10f;

    public (Vector2 Stick, bool PressWeapon) Decide(PlayerController player, IReadOnlyList<Role> roles, IReadOnlyList<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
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
        var delay = ReactionTime * _random.Range(0.8f, 1.2f);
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
    private (Vector2 Stick, Press Press) Look(PlayerController player, IReadOnlyList<Role> roles, IReadOnlyList<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
    {
        var me = player.Position2D;
        var weapon = player.Weapon;
        var reach = weapon.WeaponLength;
        var view = Visible(player, me);
        _orbitTimer -= dt;
        if (_orbitTimer <= 0)
        {
            _orbitTimer = _random.Range(2f, 5f);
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
                    flee += (d > 1e-3f ? (me - body) / d : Vector2.UnitY) * (radius - d) / radius;
                }
            }
            else if (d < quarryDistance)
            {
                quarry = role;
                quarryDistance = d;
            }
        }

        var wall = BattleTactics.WallPush(me, mapMin, mapMax, reach + 3f);
        Vector2 goal;
        Vector2? target = null;
        if (flee.LengthSquared() > 0.01f)
        {
            Mode = "flee";
            goal = flee + wall;
        }
        else if (quarry != null)
        {
            Mode = "fight";
            target = quarry.Position2D;
            goal = Around(me, target.Value, reach * 0.6f) + wall * 0.5f;
        }
        else if (ChoosePrey(me, view, monsters) is { } prey)
        {
            Mode = "hunt";
            target = BattleTactics.Flat(prey.Transform.Position);
            goal = Around(me, target.Value, reach * 0.5f) + wall * 0.5f;
        }
        else
        {
            Mode = "roam";
            _wanderTimer -= dt;
            if (_wanderTimer <= 0)
            {
                _wanderTimer = _random.Range(1.5f, 3f);
                var toCentre = (mapMin + mapMax) / 2 - me;
                var angle = _random.Range(-1f, 1f);
                var c = MathF.Cos(angle);
                var s = MathF.Sin(angle);
                var dir = toCentre.LengthSquared() > 1 ? Vector2.Normalize(toCentre) : Vector2.UnitX;
                _wander = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            }
            goal = _wander + wall;
        }

        var press = Press.None;
        if (_sincePress > ReactionTime * 2)
        {
            if (player.IsUnderArms)
            {
                if (target is { } at && Mode != "flee" && _sinceThrow > ThrowPause)
                {
                    var from = BattleTactics.Flat(weapon.Transform.Position);
                    var to = at - from;
                    var v = weapon.Rig2D.Velocity;
                    var distance = to.Length();
                    if (distance > reach * 0.5f && distance < reach * 3f && v.Length() > 3f && Vector2.Dot(to / distance, Vector2.Normalize(v)) > 0.7f)
                    {
                        press = Press.Throw;
                        _sinceThrow = 0;
                    }
                }
            }
            else if (!player.IsCallWeapon && (_thrownFor > RecallAfter || Mode == "flee"))
            {
                press = Press.Recall;
            }
        }
        var stick = goal.LengthSquared() > 1e-6f ? Vector2.Normalize(goal) : Vector2.Zero;
        return (stick, press);
    }

    // The thumb: a wandering miss of up to AimError degrees and a push that is seldom all the way.
    private Vector2 Rough(Vector2 stick, float dt)
    {
        _aimTimer -= dt;
        if (_aimTimer <= 0)
        {
            _aimTimer = _random.Range(0.3f, 0.8f);
            _aimTarget = _random.Range(-AimError, AimError) * MathF.PI / 180f;
            _push = _random.Range(0.75f, 1f);
        }
        _aimOffset += (_aimTarget - _aimOffset) * Math.Min(1f, dt * 4f);
        if (stick.LengthSquared() < 1e-6f)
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
            return (me - new Vector2(40, 22), me + new Vector2(40, 22));
        }
        var b = camera.ViewBounds;
        var centre = new Vector2(b.Center.X, b.Center.Y);
        var half = new Vector2(b.Size.X, b.Size.Y) * 0.5f * ViewShare;
        return (centre - half, centre + half);
    }

    private static bool Inside((Vector2 Min, Vector2 Max) view, Vector2 p) =>
        p.X >= view.Min.X && p.X <= view.Max.X && p.Y >= view.Min.Y && p.Y <= view.Max.Y;

    private Monster? ChoosePrey(Vector2 me, (Vector2 Min, Vector2 Max) view, IReadOnlyList<Monster> monsters)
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
        _preyTimer = _random.Range(2f, 5f);
        return best;
    }

    // Toward the target while far; around it once close, so the hanging weapon sweeps through.
    private Vector2 Around(Vector2 me, Vector2 target, float radius)
    {
        var to = target - me;
        var d = to.Length();
        if (d < 1e-4f)
        {
            return Vector2.UnitX;
        }
        var dir = to / d;
        var side = new Vector2(-dir.Y, dir.X) * _orbitSense;
        return d > radius * 2.5f ? dir : dir * ((d - radius) / radius) + side;
    }
}
