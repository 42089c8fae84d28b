namespace TetherArena.Engine.Input;

/// <summary>
/// The stated order in which an <see cref="ActionRouter{TAction}"/> offers an action: an open
/// list or an edited field, then dialogs, screens, the world, and last the interface's focus.
/// A higher layer is asked first.
/// </summary>
public static class ActionLayer
{
    /// <summary>The interface's focus under everything: Submit and Navigate that nothing above took move or press it.</summary>
    public const int Focus = 0;

    /// <summary>The world under the interface (a match).</summary>
    public const int World = 100;

    /// <summary>Screens and bars that stay while the player works in them.</summary>
    public const int Screen = 200;

    /// <summary>Dialogs opened over the screens.</summary>
    public const int Dialog = 300;

    /// <summary>An open drop-down list or a text field being edited: over every dialog, it takes the keys it uses.</summary>
    public const int Popup = 400;
}
