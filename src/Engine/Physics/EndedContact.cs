namespace Ondravel.Engine.Physics;

/// <summary>A contact that ended in this step and whose end is still to be sent.</summary>
internal struct EndedContact
{
    public Collider A;
    public Collider B;

    /// <summary>Where the two sides were placed in the last step (the ended record names them so).</summary>
    public int LastA;
    public int LastB;

    /// <summary>Where this step placed the two sides, or -1 for a side it did not place (switched off before it).</summary>
    public int PlaceA;
    public int PlaceB;

    public bool Trigger;
}
