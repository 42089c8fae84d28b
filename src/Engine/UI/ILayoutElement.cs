namespace TetherArena.Engine.UI;

/// <summary>An element that knows the size it would like (a text's measured size, an image's native size).</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width in the element's own units.</summary>
    float PreferredWidth { get; }

    /// <summary>Preferred height in the element's own units.</summary>
    float PreferredHeight { get; }
}
