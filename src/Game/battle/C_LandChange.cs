using Ondravel.Engine;

/// <summary>A ground tile of the endless field; touching it moves the field's tiles around the character. The field comes later: until then a touch moves nothing.</summary>
public sealed class C_LandChange : Component
{
    /// <summary>Times a touch asked the field to move.</summary>
    public int LandChanges { get; private set; }

    public void LandChange() => LandChanges++;
}
