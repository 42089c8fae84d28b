namespace TetherArena.Engine.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The axis is left alone.</summary>
    Unconstrained,
    /// <summary>The axis takes the preferred size of the object's text or image.</summary>
    PreferredSize,
}
