namespace Ondravel.Engine.Physics;

/// <summary>
/// A component that hears about trigger contacts of its entity's colliders (or of the colliders of the body on its
/// entity), naming the other collider. Implement only the callbacks you need; physics never calls the others.
/// Sent during the fixed step, to enabled components of active entities only.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(ColliderBase other)
    {
    }

    void OnTriggerStay(ColliderBase other)
    {
    }

    void OnTriggerExit(ColliderBase other)
    {
    }
}
