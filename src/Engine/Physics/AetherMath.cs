using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TetherArena.Engine.Physics;

/// <summary>Conversions between the engine's numbers and the physics library's.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>Collision category bit of a layer: layers 0 to 30 own one bit each, layer 31 shares layer 30's.</summary>
    public static int CategoryBit(int layer) => 1 << Math.Min(layer, 30);
}
