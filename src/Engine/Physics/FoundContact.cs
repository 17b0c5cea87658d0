namespace Ondravel.Engine.Physics;

/// <summary>A pair of shapes (by index in the step) found touching in this step.</summary>
internal struct FoundContact
{
    public int A;
    public int B;
    public bool Trigger;

    /// <summary>Solid, farther apart than the contact offset: it only keeps a contact that already was.</summary>
    public bool KeepOnly;
    public ShapeContact Contact;

    /// <summary>The pair's key: the two proxy ids, lower first.</summary>
    public long Key;

    /// <summary>A's proxy id is the higher one, so the pair stores the two the other way round.</summary>
    public bool Swapped;

    /// <summary>The pair's index in the last step's contacts, or -1 when it is new.</summary>
    public int Old;

    /// <summary>How hard the solver pushed the two apart this step, kept with the contact for the next one.</summary>
    public float Push;
}
