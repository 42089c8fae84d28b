namespace TetherArena.Engine.Rendering;

/// <summary>How much of a sprite command is shown (<see cref="DrawCommand.FillAmount"/>, 0..1).</summary>
public enum DrawFill : byte
{
    /// <summary>All of it.</summary>
    None,
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>A sweep about the centre, starting at the top and going clockwise.</summary>
    Radial360,
}
