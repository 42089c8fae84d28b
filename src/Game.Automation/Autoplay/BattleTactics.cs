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
    private PilotState _state = PilotState.Roam;
    private Monster? _prey;
    private float _preyTimer;
    private float _thrownFor;
    private float _sinceThrow = Tune.SinceThrowAtStart;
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
    public string Mode => _state.Name();

    /// <summary>
    /// Decides one frame: the stick's value (length 0 to 1) and whether to press the weapon
    /// button now. A jammed fighter frees itself first; otherwise the frame's state is chosen
    /// from what is around (<see cref="Choose"/>), and the weapon is thrown or called back as
    /// that state wants (<see cref="Press"/>).
    /// </summary>
    public (Vector2 Stick, bool PressWeapon) Decide(PlayerController player, ListView<Role> roles, ListView<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt)
    {
        var me = player.Position2D;
        _sinceThrow += dt;
        _preyTimer -= dt;
        if (Unstick(player, me, dt) is { } free)
        {
            return free;
        }
        _orbitTimer -= dt;
        if (_orbitTimer <= 0)
        {
            _orbitTimer = _random.Range(Tune.OrbitTurnMin, Tune.OrbitTurnMax);
            _orbitSense = _random.Value < 0.5f ? -1f : 1f;
        }

        var (flee, quarry) = Assess(player, roles, me);
        var (goal, throwAt) = Choose(player.Weapon.WeaponLength, me, flee, quarry, monsters, mapMin, mapMax);
        var press = Press(player, throwAt, dt);
        var stick = goal.LengthSquared() > Tune.StickRest ? Vector2.Normalize(goal) : Vector2.Zero;
        return (stick, press);
    }

    // Who is around: the push away from every fighter whose weapon would win (the threats are
    // kept for choosing prey), and the nearest fighter worth going for.
    private (Vector2 Flee, Role? Quarry) Assess(PlayerController player, ListView<Role> roles, Vector2 me)
    {
        var weapon = player.Weapon;
        var myVolume = weapon.Volume;
        var reach = weapon.WeaponLength;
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
                var radius = theirs.WeaponLength + reach * Tune.FleeBladeShare + FleeMargin;
                flee += Repel(me, body, radius) + Repel(me, blade, radius);
                // Fighters dash far faster than they walk: step off the line a dash will take.
                var velocity = role.Rig2D.Velocity;
                var speed2 = velocity.LengthSquared();
                if (speed2 > Tune.DashSpeedSquared)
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
        return (flee, quarry);
    }

    // The state machine of one frame: flee while anything pushes hard enough, else fight a
    // fighter worth it, else hunt a monster, else roam to the middle. Each state gives the way
    // to go and, but for fleeing and roaming, what a throw should point at.
    private (Vector2 Goal, Vector2? ThrowAt) Choose(float reach, Vector2 me, Vector2 flee, Role? quarry, ListView<Monster> monsters, Vector2 mapMin, Vector2 mapMax)
    {
        // Running, a wall is a trap to keep clear of; going for something, only the last
        // stretch before the wall is avoided, or a target in a corner could never be reached.
        var wall = WallPush(me, mapMin, mapMax, reach + Tune.WallMarginPastReach);
        var nearWall = WallPush(me, mapMin, mapMax, Tune.NearWallMargin) * Tune.NearWallWeight;
        if (flee.LengthSquared() > Tune.FleeThreshold)
        {
            _state = PilotState.Flee;
            return (flee + wall * Tune.FleeWallWeight, null);
        }
        if (quarry != null)
        {
            _state = PilotState.Fight;
            var at = quarry.Position2D;
            // The walls stand beyond the map's rectangle (by a margin, and round the start's bay
            // below it): a fighter out there is kept clear of only as far as the box that holds
            // it, or the pilot hovers at the map's edge while the fighter waits out of reach.
            var margin = new Vector2(Tune.NearWallMargin);
            var toIt = WallPush(me, Vector2.Min(mapMin, at - margin), Vector2.Max(mapMax, at + margin), Tune.NearWallMargin) * Tune.NearWallWeight;
            return (Around(me, at, reach * Tune.FightOrbit) + toIt, at);
        }
        var prey = ChoosePrey(me, monsters);
        if (prey != null)
        {
            _state = PilotState.Hunt;
            var at = Flat(prey.Transform.Position);
            return (Around(me, at, reach * Tune.HuntOrbit) + nearWall, at);
        }
        _state = PilotState.Roam;
        return ((mapMin + mapMax) / 2 - me + wall, null);
    }

    // The weapon in the chosen state: a held one is thrown when its swing points at the target
    // (never while fleeing), a thrown one called back after a while, at once while fleeing.
    private bool Press(PlayerController player, Vector2? throwAt, float dt)
    {
        var weapon = player.Weapon;
        var reach = weapon.WeaponLength;
        if (player.IsUnderArms)
        {
            _thrownFor = 0;
            if (throwAt is { } target && _sinceThrow > ThrowPause && _state != PilotState.Flee)
            {
                var from = Flat(weapon.Transform.Position);
                var to = target - from;
                var v = weapon.Rig2D.Velocity;
                var distance = to.Length();
                if (distance > reach * Tune.ThrowNearest && distance < reach * Tune.ThrowFarthest && v.Length() > Tune.ThrowSwingSpeed
                    && Vector2.Dot(Vector2.Normalize(to), Vector2.Normalize(v)) > Tune.ThrowAim)
                {
                    _lastPressRecalled = false;
                    _sinceThrow = 0;
                    return true;
                }
            }
        }
        else if (!player.IsCallWeapon)
        {
            _thrownFor += dt;
            // Called back sooner when threatened: the held weapon is the only shield.
            if (_thrownFor > RecallAfter || _state == PilotState.Flee)
            {
                _lastPressRecalled = true;
                _thrownFor = Tune.RecalledMark;
                return true;
            }
        }
        return false;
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
        if (Vector2.Distance(me, _stuckFrom) > Tune.StuckDistance)
        {
            _stuckFrom = me;
            _stuckFor = 0;
            return null;
        }
        _stuckFor += dt;
        if (_stuckFor < Tune.StuckSeconds)
        {
            return null;
        }
        _stuckFor = 0;
        _unstickFor = Tune.UnstickSeconds;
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

    private Monster? ChoosePrey(Vector2 me, ListView<Monster> monsters)
    {
        if (_prey != null && Component.Exists(_prey) && _preyTimer > 0 && Vector2.Distance(me, Flat(_prey.Transform.Position)) < Tune.KeepPreyWithin && !NearThreat(Flat(_prey.Transform.Position)))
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
            var score = d + m.Hp * Tune.PreyHpWeight;
            foreach (var threat in _threats)
            {
                var near = Vector2.Distance(at, threat);
                if (near < Tune.ThreatShadow)
                {
                    score += (Tune.ThreatShadow - near) * Tune.ThreatShadowWeight;
                }
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = m;
            }
        }
        _prey = best;
        _preyTimer = _random.Range(Tune.PreyKeptMin, Tune.PreyKeptMax);
        return best;
    }

    private bool NearThreat(Vector2 at)
    {
        foreach (var threat in _threats)
        {
            if (Vector2.Distance(at, threat) < Tune.PreyClearOfThreat)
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
        if (d > radius * Tune.OrbitFar)
        {
            return dir + side * Tune.OrbitDrift;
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
        return away / d * strength * Tune.RepelStrength;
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


    /// <summary>The tactics' tuned numbers, in one place (distances in world units, times in seconds).</summary>
    private static class Tune
    {
        // Steering.
        public const float OrbitTurnMin = 1.5f;      // the orbit's sense is drawn again after this long ...
        public const float OrbitTurnMax = 4f;        // ... at most this long
        public const float FleeBladeShare = 0.5f;    // of the pilot's reach added to a threat's flee radius
        public const float DashSpeedSquared = 1f;    // a threat moving faster than this (squared) is dashing
        public const float FleeThreshold = 0.04f;    // squared push above which the pilot flees
        public const float WallMarginPastReach = 4f; // a fleeing pilot keeps its reach plus this off the walls
        public const float NearWallMargin = 6f;      // a pilot going for something keeps only this off them
        public const float NearWallWeight = 0.5f;
        public const float FleeWallWeight = 1.5f;
        public const float FightOrbit = 0.55f;       // of the reach: the circle around a fighter gone for
        public const float HuntOrbit = 0.45f;        // of the reach: the circle around a monster
        public const float OrbitFar = 2.5f;          // beyond this many orbit radii the pilot heads straight in
        public const float OrbitDrift = 0.25f;       // sideways share while heading in
        public const float RepelStrength = 2f;
        public const float StickRest = 1e-6f;        // a squared way shorter than this leaves the stick at rest

        // Throwing and recalling.
        public const float ThrowNearest = 0.8f;      // of the reach: a target nearer is swung at, not thrown at
        public const float ThrowFarthest = 4f;       // of the reach: a target farther is out of range
        public const float ThrowSwingSpeed = 4f;     // the swing must be at least this fast
        public const float ThrowAim = 0.9f;          // cosine between the swing and the target
        public const float RecalledMark = -1000f;    // the thrown time once the recall is pressed (no second press)
        public const float SinceThrowAtStart = 10f;

        // Getting unstuck.
        public const float StuckDistance = 1f;       // moving less than this ...
        public const float StuckSeconds = 2f;        // ... for this long is jammed
        public const float UnstickSeconds = 1f;      // pull another way this long

        // Choosing prey.
        public const float KeepPreyWithin = 60f;
        public const float PreyHpWeight = 2f;
        public const float ThreatShadow = 25f;       // monsters this near a threat are scored down ...
        public const float ThreatShadowWeight = 3f;  // ... by this much per unit nearer
        public const float PreyKeptMin = 3f;         // a chosen monster is kept this long ...
        public const float PreyKeptMax = 6f;         // ... at most this long
        public const float PreyClearOfThreat = 15f;  // a kept monster this near a threat is dropped
    }
}
