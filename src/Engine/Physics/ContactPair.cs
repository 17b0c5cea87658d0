namespace Ondravel.Engine.Physics;

/// <summary>
/// Two colliders in contact, kept from step to step so a contact has a begin, stays and an end. The two sides
/// are named by their place among the colliders placed in the step (A is the one with the lower proxy id), so a
/// record holds no references and copies cheaply. The colliders' proxy ids at the start of the contact are kept
/// too: a collider switched off and on again has a new id, so its old contacts end and new ones begin.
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

    /// <summary>The callbacks the two sides listen to, as found when this step placed the colliders.</summary>
    public ContactCallbacks ListenA;
    public ContactCallbacks ListenB;

    /// <summary>From A to B.</summary>
    public ShapeContact Contact;

    /// <summary>The solver's push in the last step (position units per unit of inverse mass), its starting guess for the next.</summary>
    public float Push;

    public readonly long Key => ((long)IdA << 32) | (uint)IdB;
}
