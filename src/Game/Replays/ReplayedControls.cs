using System.Numerics;
using Game.Input;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Replays;

/// <summary>
/// The battle HUD's own controls while a replay plays: the on-screen stick and the weapon button
/// cannot be used (the replay steers), so they show what the player did instead: dimmed and
/// closed to presses, the stick's dot where the recorded steering put it and the weapon button
/// lit for a moment at each recorded press, both raised clear of the viewer's bar. Back as in
/// play once the match goes on live (the way back to the end screen). Lives on the battle's canvas.
/// </summary>
public sealed class ReplayedControls : Component
{
    /// <summary>How opaque the controls are drawn while a replay plays (the stick's own see-through look multiplies in).</summary>
    public const float DimAlpha = 0.5f;

    /// <summary>How long the weapon button stays lit after a recorded press (seconds of the replay).</summary>
    public const float PressLit = 0.25f;

    // Canvas units between the bar's top and the controls' lowest point.
    private const float Clearance = 16f;

    private Raised? _stick;
    private Raised? _weapon;
    private float _lit;

    /// <summary>Whether the controls show a replay now.</summary>
    public bool ShowsReplay => _stick != null || _weapon != null;

    protected override void OnLateUpdate()
    {
        var inputs = BattleInputs.Of(Host);
        if (!inputs.IsPlaying)
        {
            Lower();
            return;
        }
        var lift = Lift();
        var joystick = GetComponentInChildren<JoyStick>();
        if (_stick == null && joystick is { _pad: { } pad })
        {
            _stick = new Raised(joystick.SceneObject, pad);
        }
        if (_weapon == null && Host.FindObjectOfType<GameView>(includeInactive: true)?.SceneObject.Find("Skills")?.Transform is RectTransform skills)
        {
            _weapon = new Raised(skills.SceneObject, skills);
        }
        _stick?.Hold(lift, DimAlpha);
        _lit = inputs.ReplayedWeaponPress ? PressLit : Math.Max(0, _lit - Host.Time.DeltaTime);
        _weapon?.Hold(lift, _lit > 0 ? 1f : DimAlpha);
        if (_stick != null && joystick is { _dot: { } dot })
        {
            var at = _stick.DotRest(dot) + inputs.ReplayedStick * joystick.Radius;
            dot.LocalPosition = new Vector3(at.X, at.Y, 0);
        }
    }

    // The screen may stand still once the replay stops (an end screen, no frame to come): the
    // controls go back at once rather than at a next update.
    protected override void OnCreate() => BattleInputs.Of(Host).PlayingStopped += Lower;

    protected override void OnDestroyed()
    {
        BattleInputs.Of(Host).PlayingStopped -= Lower;
        Lower();
    }

    // The bar's height in the canvas's units, so the controls clear it at any window size.
    private float Lift()
    {
        var scale = SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return ReplayViewerOverlay.BarHeight(Host.Input.ScreenHeight) / Math.Max(scale, 0.01f) + Clearance;
    }

    private void Lower()
    {
        _stick?.Release();
        _weapon?.Release();
        _stick = null;
        _weapon = null;
        _lit = 0;
    }

    /// <summary>One control raised and dimmed: where it rested and the group that dims it.</summary>
    private sealed class Raised
    {
        private readonly RectTransform _moved;
        private readonly Vector2 _rest;
        private readonly CanvasGroup _group;
        private Vector3? _dotRest;
        private RectTransform? _dot;

        public Raised(SceneObject control, RectTransform moved)
        {
            _moved = moved;
            _rest = moved.AnchoredPosition;
            _group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
            _group.Interactable = false;
            _group.BlocksRaycasts = false;
            _group.Enabled = true;
        }

        public void Hold(float lift, float alpha)
        {
            _moved.AnchoredPosition = _rest + new Vector2(0, lift);
            _group.Alpha = alpha;
        }

        public Vector2 DotRest(RectTransform dot)
        {
            _dot = dot;
            _dotRest ??= dot.LocalPosition;
            return new Vector2(_dotRest.Value.X, _dotRest.Value.Y);
        }

        public void Release()
        {
            if (_moved.SceneObject.IsDestroyed)
            {
                return;
            }
            _moved.AnchoredPosition = _rest;
            if (_dot != null && _dotRest is { } rest)
            {
                _dot.LocalPosition = rest;
            }
            _group.Enabled = false;
        }
    }
}
