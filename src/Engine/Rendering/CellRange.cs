namespace TetherArena.Engine.Rendering;

/// <summary>The cells from (X0, Y0) to (X1, Y1), both included, of the resting renderers' grid.</summary>
internal readonly record struct CellRange(int X0, int Y0, int X1, int Y1);
