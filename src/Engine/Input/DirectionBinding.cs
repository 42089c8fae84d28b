namespace TetherArena.Engine.Input;

/// <summary>The key and the pad button (none: the pad has no button for it) of one direction.</summary>
public readonly record struct DirectionBinding(Key Key, GamepadButton? Button = null);
