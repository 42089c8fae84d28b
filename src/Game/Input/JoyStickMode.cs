namespace Game.Input;

/// <summary>How the joystick's pad behaves: fixed in place, or jumping under the finger.</summary>
public enum JoyStickMode
{
    FIXED = 0,
    FOLLOWING = 1,
}
