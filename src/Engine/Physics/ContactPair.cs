namespace Ondravel.Engine.Physics;

/// <summary>
/// Two colliders in contact, kept from step to step so a contact has a begin, stays and an end. The two sides
/// are named by their place among the colliders placed in the step (A is the one with the lower proxy id), so a
/// record holds no references and copies cheaply. The colliders' proxy ids at the start of the contact are kept
/// too, as one key the search for last step's contact compares in one read: a collider switched off and on again
/// has a new id, so its old contacts end and new ones begin. The contact's point and normal are not kept: a step
/// works them out again for the few contacts it sends to a listener, so the record stays small (a pressed crowd has
/// tens of thousands of them, read and written several times a step): 24 bytes, its yes-or-no facts in one byte.
/// </summary>
internal struct ContactPair
{
    public const byte TriggerFlag = 1;
    public const byte NewFlag = 2;

    /// <summary>The begin was sent, so the end is owed.</summary>
    public const byte AnnouncedFlag = 4;

    /// <summary>The grid found the pair from B's side: its contact is worked out from B to A and turned round.</summary>
    public const byte FoundFromBFlag = 8;

    /// <summary>A's proxy id in the high half, B's in the low.</summary>
    public long Key;

    public int A;
    public int B;

    /// <summary>The solver's push in the last step (position units per unit of inverse mass), its starting guess for the next.</summary>
    public float Push;

    /// <summary>The callbacks the two sides listen to, as found when this step placed the colliders.</summary>
    public ContactCallbacks ListenA;
    public ContactCallbacks ListenB;

    /// <summary><see cref="TriggerFlag"/>, <see cref="NewFlag"/>, <see cref="AnnouncedFlag"/>, <see cref="FoundFromBFlag"/>.</summary>
    public byte Flags;

    public static long KeyOf(int idA, int idB) => ((long)idA << 32) | (uint)idB;

    public readonly int IdA => (int)(Key >> 32);
    public readonly int IdB => (int)Key;
    public readonly bool Trigger => (Flags & TriggerFlag) != 0;
    public readonly bool IsNew => (Flags & NewFlag) != 0;
    public readonly bool Announced => (Flags & AnnouncedFlag) != 0;
    public readonly bool FoundFromB => (Flags & FoundFromBFlag) != 0;
}
