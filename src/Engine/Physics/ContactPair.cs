namespace Ondravel.Engine.Physics;

/// <summary>
/// Two colliders in contact, kept from step to step so a contact has a begin, stays and an end. The colliders'
/// proxy ids at the start of the contact are kept too: a collider switched off and on again has a new id, so its
/// old contacts end and new ones begin.
/// </summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public int IdA;
    public int IdB;
    public long Key;
    public bool Trigger;
    public bool IsNew;

    /// <summary>The begin was sent, so the end is owed.</summary>
    public bool Announced;

    /// <summary>The callbacks the two sides listen to, as found when this step placed the colliders.</summary>
    public ContactCallbacks ListenA;
    public ContactCallbacks ListenB;

    /// <summary>From A to B.</summary>
    public ShapeContact Contact;

    /// <summary>The solver's push in the last step (position units per unit of inverse mass), its starting guess for the next.</summary>
    public float Push;

    public readonly bool StillSimulated => A.ProxyId == IdA && B.ProxyId == IdB;
}
