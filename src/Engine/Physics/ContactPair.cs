namespace Ondravel.Engine.Physics;

/// <summary>
/// Two colliders in contact, kept from step to step so a contact has a begin, stays and an end. The two sides
/// are named by their place among the colliders placed in the step (A is the one with the lower proxy id), so a
/// record holds no references and copies cheaply. The colliders' proxy ids at the start of the contact are kept
/// too: a collider switched off and on again has a new id, so its old contacts end and new ones begin. The contact's
/// point and normal are not kept: a step works them out again for the few contacts it sends to a listener, so the
/// record stays small (a pressed crowd has tens of thousands of them, read and written several times a step).
/// </summary>
internal struct ContactPair
{
    public int A;
    public int B;
    public int IdA;
    public int IdB;
    public bool Trigger;
    public bool IsNew;

    /// <summary>The begin was sent, so the end is owed.</summary>
    public bool Announced;

    /// <summary>The grid found the pair from B's side: its contact is worked out from B to A and turned round.</summary>
    public bool FoundFromB;

    /// <summary>The callbacks the two sides listen to, as found when this step placed the colliders.</summary>
    public ContactCallbacks ListenA;
    public ContactCallbacks ListenB;

    /// <summary>The solver's push in the last step (position units per unit of inverse mass), its starting guess for the next.</summary>
    public float Push;

    public readonly long Key => ((long)IdA << 32) | (uint)IdB;
}
