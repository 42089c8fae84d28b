namespace TetherArena.Engine.UI;

/// <summary>How a filled <see cref="Image"/> shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right, with fill origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with fill origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre, starting at the top and running clockwise.</summary>
    Radial360,
}
