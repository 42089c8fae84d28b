namespace TetherArena.Engine.UI;

/// <summary>
/// Marks an interface element whose controls the keys visit together: Tab walks every control
/// of the group, in reading order, before it goes on to what follows the group, and the arrows
/// move within the group while there is a control of it that way (a list's grid). The groups
/// and the controls outside any group are themselves visited in reading order, each group by
/// its own rectangle, so a column of controls (a list beside another) is read as one block.
/// </summary>
/// <remarks>A control belongs to its nearest group above it. The component holds no state.</remarks>
public sealed class FocusGroup : Component
{
}
