namespace Ondravel.Engine.Physics;

/// <summary>
/// A component that hears about solid contacts of its entity's colliders (or of the colliders of the body on its
/// entity): the first step of a contact, every step of it, and its end. Implement only the callbacks you need; the
/// others cost nothing, as physics never calls a callback a type does not implement. Sent during the fixed step,
/// to enabled components of active entities only. The <see cref="Collision"/> is reused: copy what you keep.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
