using System.Numerics;
using Game.Battle;
using TetherArena.Engine;

namespace Game.Autoplay;

/// <summary>
/// What the pilot decides in the arena each frame: where to push the stick and whether to press
/// the weapon button. It hunts monsters to grow, runs from fighters whose weapon would beat it,
/// goes for fighters whose weapon is smaller than its own, throws when the swing points at a
/// target and calls the weapon back a little later.
/// </summary>
public sealed class BattleTactics : IBattleTactics
{
    /// <summary>How far (world units, past the weapons' reach) an outmatching fighter is fled from.</summary>
    public float FleeMargin { get; set; } = 14f;

    /// <summary>How far away a weaker fighter is worth going for.</summary>
    public float HuntRange { get; set; } = 45f;

    /// <summary>Seconds a thrown weapon stays out before the pilot calls it back.</summary>
    public float RecallAfter { get; set; } = 0.9f;

    /// <summary>Seconds ahead that a fighter's dash is foreseen.</summary>
    public float DashLookAhead { get; set; } = 0.8f;

    /// <summary>Seconds between two throws.</summary>
    public float ThrowPause { get; set; } = 2.5f;

    private readonly RandomSource _random;
    private Monster? _prey;
    private float _preyTimer;
    private float _thrownFor;
    private float _sinceThrow = 10f;
    private float _orbitSense = 1f;
    private float _orbitTimer;
    private bool _lastPressRecalled;
    private readonly List<Vector2> _threats = new();
    private Vector2 _stuckFrom;
    private float _stuckFor;
    private float _unstickFor;
    private Vector2 _unstickAim;

    public BattleTactics(RandomSource random) => _random = random;

    /// <summary>Runs from nobody and goes for the nearest fighter (a match that drags on must end).</summary>
    public bool Bold { get; set; }

    /// <summary>Tells the tactics that the weapon button could not be pressed: the next frame tries again.</summary>
    public void PressLost()
    {
        if (_lastPressRecalled)
        {
            _thrownFor = RecallAfter;
        }
        else
        {
            _sinceThrow = ThrowPause;
        }
    }

    /// <summary>What the last decision was, for the log and tests: "flee", "fight", "hunt" or "roam".</summary>
    public string Mode { get; private set; } = "roam";

    /// <summary>
    /// Decides one frame: the stick's value (length 0 to 1) and whether to press the weapon
    /// button now.
    /// </summary>
    public (Vector2 Stick, bool PressWeapon) Decide(PlayerController player, IReadOnlyList<Role> roles, IReadOnlyList<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
    {
        var me = player.Position2D;
        var weapon = player.Weapon;
        var myVolume = weapon.Volume;
        var reach = weapon.WeaponLength;
        _sinceThrow += dt;
        _preyTimer -= dt;
        if (Unstick(player, me, dt) is { } free)
        {
            return free;
        }
        _orbitTimer -= dt;
        if (_orbitTimer <= 0)
        {
            _orbitTimer = _random.Range(1.5f, 4f);
            _orbitSense = _random.Value < 0.5f ? -1f : 1f;
        }

        var atTop = player.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) == Game.Data.FightingLevelDataStorage.Instance.MaxLevel;
        _threats.Clear();
        var flee = Vector2.Zero;
        var anyDanger = false;
        Role? quarry = null;
        var quarryDistance = float.MaxValue;
        foreach (var role in roles)
        {
            if (role == player || !Component.Exists(role) || role.Weapon == null)
            {
                continue;
            }
            var theirs = role.Weapon;
            var body = role.Position2D;
            var blade = Flat(theirs.Transform.Position);
            // Equal weapons beat each other; at the top of the ladder there is nothing left to
            // grow by, so an equal is fought rather than run from.
            var fightsAnEqual = atTop && theirs.Volume == myVolume && player.Level != 1;
            var dangerous = !Bold && player.WouldBeBeatenBy(role) && !fightsAnEqual;
            if (dangerous)
            {
                anyDanger = true;
                _threats.Add(body);
                var radius = theirs.WeaponLength + reach * 0.5f + FleeMargin;
                flee += Repel(me, body, radius) + Repel(me, blade, radius);
                // Fighters dash far faster than they walk: step off the line a dash will take.
                var velocity = role.Rig2D.Velocity;
                var speed2 = velocity.LengthSquared();
                if (speed2 > 1f)
                {
                    var soon = Math.Clamp(Vector2.Dot(me - body, velocity) / speed2, 0f, DashLookAhead);
                    flee += Repel(me, body + velocity * soon, radius);
                }
            }
            else
            {
                var d = Vector2.Distance(me, body);
                if (d < quarryDistance)
                {
                    quarry = role;
                    quarryDistance = d;
                }
            }
        }

        // Weaker fighters nearby are worth a detour; once nobody left can beat the pilot, all of them are.
        if (quarry != null && anyDanger && quarryDistance > HuntRange)
        {
            quarry = null;
        }
        // Running, a wall is a trap to keep clear of; going for something, only the last
        // stretch before the wall is avoided, or a target in a corner could never be reached.
        var wall = WallPush(me, mapMin, mapMax, reach + 4f);
        var nearWall = WallPush(me, mapMin, mapMax, 6f) * 0.5f;
        Vector2 goal;
        Vector2? throwAt = null;
        if (flee.LengthSquared() > 0.04f)
        {
            Mode = "flee";
            goal = flee + wall * 1.5f;
        }
        else if (quarry != null)
        {
            Mode = "fight";
            var at = quarry.Position2D;
            goal = Around(me, at, reach * 0.55f) + nearWall;
            throwAt = at;
        }
        else
        {
            var prey = ChoosePrey(me, monsters);
            if (prey != null)
            {
                Mode = "hunt";
                var at = Flat(prey.Transform.Position);
                goal = Around(me, at, reach * 0.45f) + nearWall;
                throwAt = at;
            }
            else
            {
                Mode = "roam";
                goal = (mapMin + mapMax) / 2 - me + wall;
            }
        }

        var press = false;
        if (player.IsUnderArms)
        {
            _thrownFor = 0;
            if (throwAt is { } target && _sinceThrow > ThrowPause && Mode != "flee")
            {
                var from = Flat(weapon.Transform.Position);
                var to = target - from;
                var v = weapon.Rig2D.Velocity;
                var distance = to.Length();
                if (distance > reach * 0.8f && distance < reach * 4f && v.Length() > 4f
                    && Vector2.Dot(Vector2.Normalize(to), Vector2.Normalize(v)) > 0.9f)
                {
                    press = true;
                    _lastPressRecalled = false;
                    _sinceThrow = 0;
                }
            }
        }
        else if (!player.IsCallWeapon)
        {
            _thrownFor += dt;
            // Called back sooner when threatened: the held weapon is the only shield.
            if (_thrownFor > RecallAfter || Mode == "flee")
            {
                press = true;
                _lastPressRecalled = true;
                _thrownFor = -1000f;
            }
        }

        var stick = goal.LengthSquared() > 1e-6f ? Vector2.Normalize(goal) : Vector2.Zero;
        return (stick, press);
    }

    // A fighter pushing with all its might and going nowhere is jammed (its weapon caught
    // behind another fighter's body, say): it lets the weapon go and pulls another way a moment.
    private (Vector2, bool)? Unstick(PlayerController player, Vector2 me, float dt)
    {
        if (_unstickFor > 0)
        {
            _unstickFor -= dt;
            return (_unstickAim, false);
        }
        if (Vector2.Distance(me, _stuckFrom) > 1f)
        {
            _stuckFrom = me;
            _stuckFor = 0;
            return null;
        }
        _stuckFor += dt;
        if (_stuckFor < 2f)
        {
            return null;
        }
        _stuckFor = 0;
        _unstickFor = 1f;
        var angle = _random.Range(0f, MathF.PI * 2f);
        _unstickAim = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var throwIt = player.IsUnderArms;
        if (throwIt)
        {
            _lastPressRecalled = false;
            _sinceThrow = 0;
        }
        return (_unstickAim, throwIt);
    }

    private Monster? ChoosePrey(Vector2 me, IReadOnlyList<Monster> monsters)
    {
        if (_prey != null && Component.Exists(_prey) && _preyTimer > 0 && Vector2.Distance(me, Flat(_prey.Transform.Position)) < 60f && !NearThreat(Flat(_prey.Transform.Position)))
        {
            return _prey;
        }
        Monster? best = null;
        var bestScore = float.MaxValue;
        foreach (var m in monsters)
        {
            if (!Component.Exists(m))
            {
                continue;
            }
            var at = Flat(m.Transform.Position);
            var d = Vector2.Distance(me, at);
            // Near ones first, with a little taste for those that pop in one touch, and none
            // beside a fighter that would win.
            var score = d + m.Hp * 2f;
            foreach (var threat in _threats)
            {
                var near = Vector2.Distance(at, threat);
                if (near < 25f)
                {
                    score += (25f - near) * 3f;
                }
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = m;
            }
        }
        _prey = best;
        _preyTimer = _random.Range(3f, 6f);
        return best;
    }

    private bool NearThreat(Vector2 at)
    {
        foreach (var threat in _threats)
        {
            if (Vector2.Distance(at, threat) < 15f)
            {
                return true;
            }
        }
        return false;
    }

    // Toward the target while far; around it once close, so the hanging weapon sweeps through.
    private Vector2 Around(Vector2 me, Vector2 target, float radius)
    {
        var to = target - me;
        var d = to.Length();
        if (d < 1e-4f)
        {
            return new Vector2(1, 0);
        }
        var dir = to / d;
        var side = new Vector2(-dir.Y, dir.X) * _orbitSense;
        if (d > radius * 2.5f)
        {
            return dir + side * 0.25f;
        }
        return dir * ((d - radius) / radius) + side;
    }

    private static Vector2 Repel(Vector2 me, Vector2 from, float radius)
    {
        var away = me - from;
        var d = away.Length();
        if (d >= radius)
        {
            return Vector2.Zero;
        }
        if (d < 1e-4f)
        {
            return new Vector2(0, 1);
        }
        var strength = (radius - d) / radius;
        return away / d * strength * 2f;
    }

    /// <summary>A push away from the walls for a point within <paramref name="margin"/> of the map's edge.</summary>
    internal static Vector2 WallPush(Vector2 me, Vector2 min, Vector2 max, float margin)
    {
        var push = Vector2.Zero;
        if (me.X < min.X + margin)
        {
            push.X += (min.X + margin - me.X) / margin;
        }
        if (me.X > max.X - margin)
        {
            push.X -= (me.X - (max.X - margin)) / margin;
        }
        if (me.Y < min.Y + margin)
        {
            push.Y += (min.Y + margin - me.Y) / margin;
        }
        if (me.Y > max.Y - margin)
        {
            push.Y -= (me.Y - (max.Y - margin)) / margin;
        }
        return push;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
