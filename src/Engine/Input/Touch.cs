using System.Numerics;

namespace TetherArena.Engine.Input;

/// <summary>One finger on the screen. Positions are screen pixels, origin at the lower left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
