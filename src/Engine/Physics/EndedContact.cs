namespace Ondravel.Engine.Physics;

/// <summary>A contact that ended in this step and whose end is still to be sent.</summary>
internal struct EndedContact
{
    public Collider A;
    public Collider B;
    public bool Trigger;
}
