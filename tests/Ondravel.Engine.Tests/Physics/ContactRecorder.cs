/*
 * Turns each collision or trigger callback into a line of text first, then updates the kept
 * collision data on a solid enter or stay, and calls the optional hook last, so a hook already
 * sees its own contact in the log and fields.
 */
using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>Writes every contact callback it gets as "step:Receiver.Callback(Other)" into a shared list.</summary>
public sealed class ContactRecorder : Component, ICollisionListener, ITriggerListener
{
    public List<string> Log = null!;
    /// <summary>
    /// Must be set, like the log, before the first callback, which otherwise throws; it is called
    /// anew for each entry.
    /// </summary>
    public Func<int> StepNumber = null!;
    public Action<ContactPhase, ColliderBase>? OnContact;
    public Collision? LastCollision;
    public ContactPoint LastPoint;

    /// <summary>
    /// In step 3, D0 resting on Floor gives "3:D0.CollisionStay(Floor)"; ContactKeepTests splits
    /// this at the first colon, dot and bracket, so a dot in the receiver's name would garble its
    /// key.
    /// </summary>
    private void Record(string callback, ColliderBase other) =>
        Log.Add(StepNumber() + ":" + Entity.Name + "." + callback + "(" + other.Entity.Name + ")");

    public void OnCollisionEnter(Collision collision)
    {
        Record("CollisionEnter", collision.Collider);
        Keep(collision);
        OnContact?.Invoke(ContactPhase.Enter, collision.Collider);
    }

    public void OnCollisionStay(Collision collision)
    {
        Record("CollisionStay", collision.Collider);
        Keep(collision);
        OnContact?.Invoke(ContactPhase.Stay, collision.Collider);
    }

    /// <summary>
    /// Leaves the kept collision and point as the last enter or stay set them.
    /// </summary>
    public void OnCollisionExit(Collision collision)
    {
        Record("CollisionExit", collision.Collider);
        OnContact?.Invoke(ContactPhase.Exit, collision.Collider);
    }

    public void OnTriggerEnter(ColliderBase other)
    {
        Record("TriggerEnter", other);
        OnContact?.Invoke(ContactPhase.Enter, other);
    }

    public void OnTriggerStay(ColliderBase other)
    {
        Record("TriggerStay", other);
        OnContact?.Invoke(ContactPhase.Stay, other);
    }

    public void OnTriggerExit(ColliderBase other)
    {
        Record("TriggerExit", other);
        OnContact?.Invoke(ContactPhase.Exit, other);
    }

    private void Keep(Collision collision)
    {
        LastCollision = collision;
        // With no contact points, the point from an earlier callback stays, so it may not belong
        // to the collision just stored.
        if (collision.ContactCount > 0)
            LastPoint = collision.GetContact(0);
    }
}
