namespace TetherArena.Engine.Input;

/// <summary>
/// The stated order in which an <see cref="ActionRouter{TAction}"/> offers an action: dialogs
/// over screens over the world. A higher layer is asked first.
/// </summary>
public static class ActionLayer
{
    /// <summary>The world under the interface (a match).</summary>
    public const int World = 100;

    /// <summary>Screens and bars that stay while the player works in them.</summary>
    public const int Screen = 200;

    /// <summary>Dialogs opened over the screens.</summary>
    public const int Dialog = 300;
}
