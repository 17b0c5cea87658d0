namespace Ondravel.Engine.Physics;

/// <summary>A pair of shapes (by index in the step) found touching in this step.</summary>
internal struct FoundContact
{
    public int A;
    public int B;
    public bool Trigger;
    public ShapeContact Contact;
}
