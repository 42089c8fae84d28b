namespace TetherArena.Engine.UI;

/// <summary>Marks an object whose transform is animated, so that its tweens end with it.</summary>
public sealed class TweenAnchor : Component
{
}
