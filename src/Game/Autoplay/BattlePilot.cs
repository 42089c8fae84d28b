/*
 * Update runs one step of a match: an end screen that has shown takes precedence, then a check
 * that there is a living player to steer, then the decision, the stick and the weapon button.
 * Decide runs only every DecideEvery seconds and leaves its result in _heading, _threatened and
 * _wantThrow. Steer and UseWeapon read those fields on each update that gets that far, so between
 * decisions the pilot acts on a picture up to about a tenth of a second old.
 */
using System.Numerics;
using Game.Battle;
using Game.Input;
using Game.Views;
using TetherArena.Engine;

namespace Game.Autoplay;

/// <summary>
/// In the arena: holds the joystick and steers away from fighters whose weapon is at least as
/// big as its own, toward fighters it can beat, else toward the nearest monster; throws its
/// weapon at a target in range and calls it back soon after (or at once when threatened). After
/// <see cref="BoldAfter"/> seconds it stops fleeing and goes for the nearest fighter, so that a
/// match it keeps surviving still ends. At the end of the match it waits a moment and takes one
/// of the two awards.
/// </summary>
public sealed class BattlePilot : ScenePilot
{
    public const float ThreatRange = 16f;
    public const float CrowdRange = 14f;
    public const float PreyRange = 22f;
    public const float ThrowMin = 2.5f;
    public const float ThrowMax = 11f;
    public const float RecallAfter = 1.1f;
    /// <summary>
    /// Counted from the throw, not from the weapon's return: after a throw at 10 s the recall is
    /// due at 11.1 s and the next throw at 13.5 s at the earliest.
    /// </summary>
    public const float ThrowPause = 3.5f;
    public const float EndScreenWait = 1.5f;
    public const float DecideEvery = 0.1f;
    public const float BoldAfter = 45f;

    private float _nextDecision;
    /// <summary>
    /// Negative infinity makes the first recall due at once if the weapon is out before any throw
    /// was made here.
    /// </summary>
    private float _thrownAt = float.NegativeInfinity;
    private float _nextThrow;
    private float? _endAt;
    private bool _awardTaken;
    /// <summary>
    /// Stays at unit length, because Steer multiplies it by the drag distance.
    /// </summary>
    private Vector2 _heading = Vector2.UnitX;
    private bool _threatened;
    private bool _wantThrow;

    public override void Update(Pilot pilot)
    {
        var host = pilot.Host;
        var t = pilot.SceneTime;
        var end = host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true);
        if (end is { HasShown: true })
        {
            pilot.Hands.Release();
            // Set only once, so the wait runs from the first update that sees the end screen.
            _endAt ??= t + EndScreenWait;
            if (!_awardTaken && t >= _endAt)
            {
                // Stays false until Tap returns true, so a press that fails is tried again on the
                // next update, with a new draw between the two awards.
                _awardTaken = pilot.Tap(pilot.Random.Value < 0.5f ? end._ok : end._multipleAward);
            }
            return;
        }
        var player = GameManager.Instance.playerController;
        if (player == null || !Component.Exists(player) || player.IsBeaten || t < 0.5f)
        {
            pilot.Hands.Release();
            return;
        }
        if (t >= _nextDecision)
        {
            _nextDecision = t + DecideEvery;
            Decide(player, pilot, bold: t >= BoldAfter);
        }
        Steer(pilot);
        UseWeapon(pilot, player, t);
    }

    private void Decide(PlayerController player, Pilot pilot, bool bold)
    {
        var me = player.Position2D;
        // Without a weapon its own size counts as 0, so an armed fighter of any size from 0 up is
        // a threat.
        var mine = player.Weapon != null ? player.Weapon.Volume : 0f;
        Role? threat = null;
        Role? prey = null;
        var threatDistance = ThreatRange;
        var preyDistance = bold ? float.MaxValue : PreyRange;
        foreach (var other in PoolManager.Instance.RoleList)
        {
            // The list can hold the player itself; fighters without a weapon are neither threat
            // nor prey.
            if (other == player || !Component.Exists(other) || other.Weapon == null)
            {
                continue;
            }
            var d = Vector2.Distance(me, other.Position2D);
            // The limit shrinks to each threat found, so the nearest one wins: with bigger
            // fighters at 10 and 6, the one at 6 is kept. Equal size counts as a threat.
            if (!bold && other.Weapon.Volume >= mine && d < threatDistance)
            {
                threat = other;
                threatDistance = d;
            }
            else if ((bold || other.Weapon.Volume < mine) && d < preyDistance)
            {
                prey = other;
                preyDistance = d;
            }
        }
        Vector2? target = null;
        var targetDistance = float.MaxValue;
        if (prey != null)
        {
            target = prey.Position2D;
            targetDistance = preyDistance;
        }
        else
        {
            // The nearest monster that no stronger fighter is close to.
            var best = float.MaxValue;
            foreach (var monster in PoolManager.Instance.MonsterList)
            {
                if (!Component.Exists(monster))
                {
                    continue;
                }
                var p = new Vector2(monster.Transform.Position.X, monster.Transform.Position.Y);
                var d = Vector2.Distance(me, p);
                // The cost only ranks the monsters; targetDistance keeps the real distance, which
                // the throw range is checked against.
                var cost = d + (bold ? 0f : Crowding(player, p, mine));
                if (cost < best)
                {
                    best = cost;
                    target = p;
                    targetDistance = d;
                }
            }
        }

        Vector2 heading;
        _threatened = threat != null;
        if (threat != null)
        {
            heading = me - threat.Position2D;
            // Sideways a little, so it does not run straight into a wall.
            heading += new Vector2(-heading.Y, heading.X) * 0.3f;
        }
        else if (target is { } goal)
        {
            heading = goal - me;
        }
        else
        {
            // With nothing to chase or flee, it heads for the world's origin.
            heading = -me;
        }
        // Added before normalising, so the push weighs more the nearer the goal: inside the right
        // margin, a goal 1 to the right gives 1 - 2 = -1 and turns back, one 10 away gives 8 and
        // goes on.
        heading += WallPush(me);
        // A zero vector has no direction and would normalise to NaN, so the last heading stays.
        if (heading.LengthSquared() > 1e-6f)
        {
            _heading = Vector2.Normalize(heading);
        }
        // A grown weapon reaches further when thrown.
        var reach = ThrowMax + (player.Weapon != null ? player.Weapon.WeaponLength : 0f);
        // Drawn anew at each decision, so with a target in range a throw comes after about three
        // decisions on average, not at the first chance.
        _wantThrow = !_threatened && target != null && targetDistance >= ThrowMin && targetDistance <= reach && pilot.Random.Value < 0.35f;
    }

    /// <summary>
    /// Adds 2 for each unit a fighter at least as big stands inside CrowdRange of the place. One 4
    /// away adds (14 - 4) * 2 = 20, so a monster at distance 5 beside it costs 25 and loses to a
    /// free one at 20.
    /// </summary>
    private static float Crowding(PlayerController player, Vector2 place, float mine)
    {
        var cost = 0f;
        foreach (var other in PoolManager.Instance.RoleList)
        {
            if (other == player || !Component.Exists(other) || other.Weapon == null || other.Weapon.Volume < mine)
            {
                continue;
            }
            var d = Vector2.Distance(place, other.Position2D);
            if (d < CrowdRange)
            {
                cost += (CrowdRange - d) * 2f;
            }
        }
        return cost;
    }

    /// <summary>
    /// The axes are independent, so a corner pushes diagonally; where both margins of an axis
    /// overlap, the pushes cancel out.
    /// </summary>
    private static Vector2 WallPush(Vector2 me)
    {
        var manager = GameManager.Instance;
        var push = Vector2.Zero;
        const float margin = 8f;
        if (me.X > manager._mapMax.X - margin)
        {
            push.X -= 2;
        }
        if (me.X < manager._mapMin.X + margin)
        {
            push.X += 2;
        }
        if (me.Y > manager._mapMax.Y - margin)
        {
            push.Y -= 2;
        }
        if (me.Y < manager._mapMin.Y + margin)
        {
            push.Y += 2;
        }
        return push;
    }

    private void Steer(Pilot pilot)
    {
        var input = pilot.Host.Input;
        var unit = MathF.Min(input.ScreenWidth, input.ScreenHeight);
        var centre = new Vector2(input.ScreenWidth * 0.15f, input.ScreenHeight * 0.3f);
        // The finger first goes down at the centre and is dragged only from a later update on, so
        // the drag has a start point to be measured from.
        if (!pilot.Hands.IsHolding)
        {
            pilot.Hands.Hold(centre);
            return;
        }
        // Scaled by the shorter screen side, so the drag is equally long in every direction: about
        // 130 pixels at 1920 by 1080.
        pilot.Hands.Hold(centre + _heading * unit * 0.12f);
    }

    private void UseWeapon(Pilot pilot, PlayerController player, float t)
    {
        var button = pilot.Host.Scenes.FindObjectOfType<GameView>()?.WeaponButton;
        if (button == null)
        {
            return;
        }
        if (player.IsUnderArms)
        {
            if (_wantThrow && t >= _nextThrow)
            {
                _wantThrow = false;
                _thrownAt = t;
                _nextThrow = t + ThrowPause;
                pilot.Tap(button);
            }
        }
        else if (!player.IsCallWeapon && (t - _thrownAt >= RecallAfter || _threatened))
        {
            // Restarts the wait, so without a threat another recall press comes no sooner than
            // RecallAfter later.
            _thrownAt = t;
            pilot.Tap(button);
        }
    }
}
