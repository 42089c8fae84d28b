using System.Numerics;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.Input;

namespace Game.Replays;

/// <summary>
/// Where the player's fighter takes in its inputs: the steering vector it moves by, the
/// weapon presses it answers and the two debugging keys. Live, they pass through and are noted
/// for the frame (a recording takes them when the frame ends); while a replay plays, the
/// recorded frame's inputs are given instead and the devices are not heard. One per host.
/// </summary>
public sealed class BattleInputs
{
    private readonly GameHost _host;
    private Vector2 _stick;
    private ReplayFrameFlags _flags;
    private ReplayFrame? _playing;

    private BattleInputs(GameHost host)
    {
        _host = host;
        host.InputPolled += _ => PressRecordedWeapon();
    }

    public static BattleInputs Of(GameHost host)
    {
        var inputs = host.Service<BattleInputs>();
        if (inputs == null)
        {
            inputs = new BattleInputs(host);
            host.SetService(inputs);
        }
        return inputs;
    }

    /// <summary>A battle is being built: its set-up, and so the match, begins from the host's state now.</summary>
    public event Action? BattleBuilding;

    /// <summary>
    /// Set by a replay being started: puts the host's random numbers and clocks back as they were
    /// when the recorded battle was built, before anyone hears of the building (what notes the
    /// battle's start time then reads the recorded one).
    /// </summary>
    internal Action? RestoreBeforeBuilding { get; set; }

    /// <summary>Called by the battle scene's builder before it builds anything.</summary>
    public void NoteBattleBuilding()
    {
        RestoreBeforeBuilding?.Invoke();
        BattleBuilding?.Invoke();
    }

    /// <summary>True while a replay gives the inputs.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>While a replay plays: the steering of the frame being played (the HUD shows it on the stick).</summary>
    public Vector2 ReplayedStick => IsPlaying ? _playing?.Stick ?? Vector2.Zero : Vector2.Zero;

    /// <summary>While a replay plays: whether the player pressed the weapon in the frame being played.</summary>
    public bool ReplayedWeaponPress => IsPlaying && _playing is { } f && f.Has(ReplayFrameFlags.Weapon);

    /// <summary>The player's fighter steers by the returned vector this frame.</summary>
    public Vector2 Steer(Vector2 live)
    {
        if (IsPlaying)
        {
            return _playing?.Stick ?? Vector2.Zero;
        }
        _stick = live;
        return live;
    }

    /// <summary>Whether a debugging key (A or S) went down this frame, as the fighter's fixed step sees it.</summary>
    public bool KeyPressed(Key key)
    {
        var flag = key == Key.A ? ReplayFrameFlags.KeyA : key == Key.S ? ReplayFrameFlags.KeyS : ReplayFrameFlags.None;
        if (IsPlaying)
        {
            return flag != ReplayFrameFlags.None && _playing is { } f && f.Has(flag);
        }
        var down = _host.Input.WasPressed(key);
        if (down)
        {
            _flags |= flag;
        }
        return down;
    }

    /// <summary>
    /// A live press of the weapon button reached the battle: true when the fighter should answer
    /// it (noted for the frame); false while a replay plays, whose own presses come recorded.
    /// </summary>
    public bool TakeWeaponPress()
    {
        if (IsPlaying)
        {
            return false;
        }
        _flags |= ReplayFrameFlags.Weapon;
        return true;
    }

    /// <summary>The frame that ended, as noted, and a fresh start for the next one.</summary>
    internal (Vector2 Stick, ReplayFrameFlags Flags) TakeFrame()
    {
        var frame = (_stick, _flags);
        _stick = Vector2.Zero;
        _flags = ReplayFrameFlags.None;
        return frame;
    }

    /// <summary>The replay's frame about to run; null ends the playback.</summary>
    internal void Play(ReplayFrame? frame)
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            HoldControlsHint(true);
        }
        _playing = frame;
    }

    internal void StopPlaying()
    {
        var was = IsPlaying;
        if (IsPlaying)
        {
            IsPlaying = false;
            HoldControlsHint(false);
        }
        _playing = null;
        if (was)
        {
            PlayingStopped?.Invoke();
        }
    }

    /// <summary>A replay stopped giving the inputs: the devices steer again (the way back to a live end screen, or the viewer left).</summary>
    public event Action? PlayingStopped;

    // The live player's first battle shows the controls; a replayed one does not.
    private void HoldControlsHint(bool held)
    {
        if (_host.Service<Input.DesktopControls>() is { } controls)
        {
            controls.HintHeld = held;
        }
    }

    // Right after the devices were read, where a key's or a pointer's press reaches the battle.
    private void PressRecordedWeapon()
    {
        if (IsPlaying && _playing is { } f && f.Has(ReplayFrameFlags.Weapon))
        {
            GameManager.Instance.playerController?.PressWeapon();
        }
    }
}
