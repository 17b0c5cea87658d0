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
}
