using System.Numerics;
using Game.Battle;
using Game.Input;
using Game.Views;
using TetherArena.Engine;

namespace Game.Autoplay;

/// <summary>
/// In the arena: holds the joystick and slides the finger as <see cref="BattleTactics"/> decides
/// (hunting monsters to grow, running from fighters whose weapon would beat it, going for those
/// it can beat), and presses the weapon button to throw when the swing points at a target and to
/// call the weapon back soon after; with <see cref="PilotStyle.Novice"/> it plays like a new
/// player instead (<see cref="NoviceTactics"/>). After <see cref="BoldAfter"/> seconds it stops running, so
/// that a match it keeps surviving still ends. At the end of the match it waits a moment and
/// takes one of the two awards.
/// </summary>
public sealed class BattlePilot : ScenePilot
{
    public const float EndScreenWait = 1.5f;
    public const float BoldAfter = 240f;

    private IBattleTactics? _tactics;
    private Vector2 _stickCentre;
    private float? _endAt;
    private bool _awardTaken;

    /// <summary>The stick value aimed at in the last frame (length 0 to 1).</summary>
    public Vector2 IntendedStick { get; private set; }

    /// <summary>The tactics of this match, once the pilot has looked at the arena.</summary>
    public IBattleTactics? Tactics => _tactics;

    public override void Update(Pilot pilot)
    {
        var host = pilot.Host;
        var t = pilot.SceneTime;
        var end = Game.UI.ViewManager.Instance.FindView<GameOverView>();
        if (end is { HasShown: true })
        {
            pilot.Hands.Release();
            IntendedStick = Vector2.Zero;
            _endAt ??= t + EndScreenWait;
            if (!_awardTaken && t >= _endAt)
            {
                _awardTaken = pilot.Tap(pilot.Random.Value < 0.5f ? end.TakeAwardButton : end.MultipleAwardButton);
            }
            return;
        }
        var player = GameManager.Instance.playerController;
        if (player == null || !Component.Exists(player) || player.IsBeaten || player.Weapon == null || t < 0.5f)
        {
            pilot.Hands.Release();
            IntendedStick = Vector2.Zero;
            return;
        }
        _tactics ??= pilot.Style == PilotStyle.Novice ? new NoviceTactics(pilot.Random) : new BattleTactics(pilot.Random);
        _tactics.Bold = t >= BoldAfter;
        var manager = GameManager.Instance;
        var (aim, press) = _tactics.Decide(player, PoolManager.Instance.RoleList, PoolManager.Instance.MonsterList, manager._mapMin, manager._mapMax, host.Time.DeltaTime);
        Steer(pilot, aim);
        if (press && pilot.Hands.HoldFrames > 1)
        {
            var button = Game.UI.ViewManager.Instance.FindView<GameView>()?.WeaponButton;
            if (!pilot.Tap(button))
            {
                _tactics.PressLost();
            }
        }
    }

    // A person puts the thumb on the pad where it is drawn and slides it toward the drawn rim:
    // the finger lands once on the pad's centre and then slides by aim × the pad's drawn radius,
    // both measured on the screen, whatever the window's size.
    private void Steer(Pilot pilot, Vector2 aim)
    {
        if (aim.LengthSquared() > 1f)
        {
            aim = Vector2.Normalize(aim);
        }
        IntendedStick = aim;
        var pad = JoyStick.Instance._pad;
        if (pad == null)
        {
            return;
        }
        var drawn = pad.WorldRect;
        if (!pilot.Hands.IsHolding)
        {
            _stickCentre = drawn.Center;
            pilot.Hands.Hold(_stickCentre);
            return;
        }
        pilot.Hands.Hold(_stickCentre + aim * (drawn.Width * 0.5f));
    }
}
