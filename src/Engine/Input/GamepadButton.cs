namespace TetherArena.Engine.Input;

/// <summary>The gamepad buttons the engine reads (face buttons named by their usual letters).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}
