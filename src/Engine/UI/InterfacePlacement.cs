namespace TetherArena.Engine.UI;

/// <summary>
/// What a walk down an interface tree hands from an element to its children, so that no element
/// works its placement out up to the root (the walks visit every element every frame):
/// <see cref="Placement"/>, a number that changes whenever the element's transform or an
/// ancestor's changes, and <see cref="Rect"/>, the element's rectangle.
/// </summary>
/// <remarks>
/// At the walk's start the placement is the transform's <see cref="Transform.HierarchyVersion"/>;
/// below, each child's is its parent's folded with the child's own <see cref="Transform.Version"/>.
/// It is not a hierarchy version (the numbers differ) but changes on the same changes, which is
/// all its users (kept commands, kept boxes) compare it for. The rectangle of an object that is
/// not an interface element is the empty one, as its children take it.
/// </remarks>
internal readonly record struct InterfacePlacement(long Placement, Rect Rect)
{
    /// <summary>The placement of the element a walk starts at.</summary>
    public static InterfacePlacement Of(Transform transform) =>
        new(transform.HierarchyVersion, transform is RectTransform rt ? rt.Rect : default);

    /// <summary>The placement of a child of this element.</summary>
    public InterfacePlacement Below(Transform child) =>
        new(Placement * 1_000_003 + child.Version + 1, child is RectTransform rt ? rt.RectUnder(Rect) : default);
}
