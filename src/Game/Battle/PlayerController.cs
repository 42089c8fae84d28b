using Game.Data;
using Game.Framework;
using Game.UI;
using Game.Input;
using Game.Replays;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// The player's fighter: steered by the joystick, throwing and recalling from the HUD button or
/// the A and S keys, followed by the camera, which zooms out as the weapon grows. A strike it
/// loses ends the match for the player, once. Its label reads "Lv.n name" like every fighter's,
/// so the player can compare its level with the others' at a glance.
/// </summary>
public class PlayerController : Role, ICollisionHandler
{

    public override string Name
    {
        get => base.Name;
        set
        {
            base.Name = value;
            ShowLevelAndName();
        }
    }

    public override int Exp
    {
        get => base.Exp;
        set
        {
            base.Exp = value;
            EventCenter.Broadcast(nameof(GameEvent.CONTEST_EXP_CHANGE));
        }
    }

    private static void AnnounceLevel(float volume) => EventCenter.Broadcast(nameof(GameEvent.CONTEST_EXP_CHANGE));

    /// <summary>True once the player's defeat has run; later strikes change nothing.</summary>
    public bool IsBeaten => Statistics.IsBeaten;

    private KeyboardSteering? _steering;

    private BattleInputs Inputs => BattleInputs.Of(Host);

    /// <summary>The weapon button's press: throws a held weapon, recalls one that is out.</summary>
    public void PressWeapon()
    {
        if (IsUnderArms)
        {
            ThrowWeapon();
        }
        else
        {
            WeaponComeBack();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        LevelUpEvent += _ => ShowLevelAndName();
        // A won clash writes the level alone, a lost strike halves it after clearing the
        // experience: the HUD hears of every level write too, not only of experience writes.
        LevelUpEvent += AnnounceLevel;
        var camera = Camera.Main(Host);
        camera?.GetComponent<CameraFollowing>()?.SetTarget(SceneObject);
    }

    public override void SetData(RoleData data)
    {
        base.SetData(data);
        ShowLevelAndName();
    }

    protected override void OnUpdate() => Move();

    // The keys and the pad steer this fighter from its start to its defeat (its release). The
    // joystick is looked up once, at the start: later (at a scene's end) it may be gone.
    protected override void OnStart()
    {
        _steering = JoyStick.Instance.GetComponent<KeyboardSteering>();
        OnEnabled();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_steering != null && Exists(_steering))
        {
            _steering.InUse = true;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_steering != null && Exists(_steering))
        {
            _steering.InUse = false;
        }
    }

    protected override void Move()
    {
        base.Move();
        // The keys and a gamepad steer by the same vector while no pointer drives the stick.
        // What the fighter moves by passes through the battle's inputs: a replay records it there.
        var stick = Inputs.Steer(KeyboardSteering.Steer(JoyStick.Instance, JoyStick.Instance.Value2D));
        _rig2D.Velocity = stick * _roleData.velocity;
    }

    protected override void OnFixedUpdate()
    {
        var camera = Camera.Main(Host);
        if (camera != null && _weapon != null && camera.OrthographicSize != _weapon.TargetOrthographicSize)
        {
            var size = camera.OrthographicSize;
            camera.OrthographicSize = size + (_weapon.TargetOrthographicSize - size) * 0.1f;
        }

        if (Inputs.KeyPressed(Key.A))
        {
            Runtime.Log.Info("按下A isunderarms:" + (IsUnderArms ? "True" : "False"));
            if (IsUnderArms)
            {
                Runtime.Log.Info("丢武器");
                ThrowWeapon();
            }
        }
        if (Inputs.KeyPressed(Key.S))
        {
            Runtime.Log.Info("按下S isunderarms:" + (IsUnderArms ? "True" : "False"));
            if (!IsUnderArms)
            {
                Runtime.Log.Info("回收武器");
                WeaponComeBack();
            }
        }
    }

    public void OnCollisionBegin(Collision c) => TakeStrike(c);

    // The defeat runs once (the strike rule sees to it): the end screen is not reopened, the
    // rank not recounted, the jingle not replayed.
    protected override void OnBeaten()
    {
        ViewManager.Instance.GetView<GameView>()?.Close(null, null);
        ViewManager.Instance.GetView<GameOverView>()?.Show(null, Array.Empty<object>());
        base.OnBeaten();
    }
}
