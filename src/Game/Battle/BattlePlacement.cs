using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Physics;

namespace Game.Battle;

/// <summary>Moves a battle object, its physics body included, to a world position.</summary>
internal static class BattlePlacement
{
    public static void PlaceAt(SceneObject obj, Vector3 position)
    {
        obj.Transform.Position = position;
        var body = obj.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Position = new Vector2(position.X, position.Y);
        }
    }
}
