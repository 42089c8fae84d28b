namespace TetherArena.Engine.Physics;

/// <summary>
/// Implemented by components that hear about contacts in which either collider is a trigger.
/// Reports arrive after the physics step: begin once, stay every step while overlapping, end once.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerBegin(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerEnd(Collider other)
    {
    }
}
