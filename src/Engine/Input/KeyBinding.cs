namespace TetherArena.Engine.Input;

/// <summary>One key of an action, with what it asks of the Alt keys.</summary>
public readonly record struct KeyBinding(Key Key, AltRule Alt = AltRule.Any)
{
    public static implicit operator KeyBinding(Key key) => new(key);

    /// <summary>The key went down this frame with the Alt keys as the binding asks.</summary>
    public bool WasPressed(InputState input) => input.WasPressed(Key) && Alt switch
    {
        AltRule.Held => input.AltHeld,
        AltRule.NotHeld => !input.AltHeld,
        _ => true,
    };
}
