namespace TetherArena.Engine.Physics;

/// <summary>
/// Implemented by components that hear about solid contacts of their object's colliders.
/// Reports arrive after the physics step: begin once, stay every step while touching, end once.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionBegin(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionEnd(Collision collision)
    {
    }
}
