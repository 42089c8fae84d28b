namespace TetherArena.Engine.Input;

/// <summary>
/// Writes the keyboard read once a frame into an <see cref="InputState"/>: a key that went down
/// is pressed, one that came up is released, and one the window's key events saw go down although
/// it is up again at the read (a quick tap on a slow frame) is pressed and released in that frame.
/// </summary>
/// <remarks>
/// The window calls <see cref="NoteDown"/> from its key events (on whichever thread the platform
/// raises them), then once a frame <see cref="Apply"/> for every key and <see cref="EndRead"/>.
/// </remarks>
public sealed class KeyReader
{
    private readonly HashSet<Key> _wentDown = new();

    /// <summary>The platform saw the key go down since the last read.</summary>
    public void NoteDown(Key key)
    {
        lock (_wentDown)
        {
            _wentDown.Add(key);
        }
    }

    /// <summary>Writes one key's state at this read; <paramref name="active"/> false (the window in the background) takes no taps.</summary>
    public void Apply(InputState input, Key key, bool down, bool active)
    {
        if (down && !input.IsHeld(key))
        {
            input.KeyDown(key);
        }
        else if (!down && input.IsHeld(key))
        {
            input.KeyUp(key);
        }
        else if (!down && active && WentDown(key))
        {
            input.TapKey(key);
        }
    }

    /// <summary>Forgets the key events of this read.</summary>
    public void EndRead()
    {
        lock (_wentDown)
        {
            _wentDown.Clear();
        }
    }

    private bool WentDown(Key key)
    {
        lock (_wentDown)
        {
            return _wentDown.Contains(key);
        }
    }
}
