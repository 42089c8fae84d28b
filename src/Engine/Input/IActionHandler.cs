namespace TetherArena.Engine.Input;

/// <summary>Something that may take a named action (see <see cref="ActionRouter{TAction}"/>).</summary>
/// <typeparam name="TAction">The program's actions, an enumeration.</typeparam>
public interface IActionHandler<in TAction>
    where TAction : struct, Enum
{
    /// <summary>Takes the action and returns true, or returns false to leave it to the handlers below.</summary>
    bool OnAction(TAction action);
}
