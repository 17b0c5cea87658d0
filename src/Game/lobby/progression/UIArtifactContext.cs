/// <summary>
/// What an artifact slot shows of one artifact: which it is, its grade and count, and whether it is locked,
/// equipped and usable. The upgrade display compares two of these, before and after.
/// </summary>
public sealed class UIArtifactContext
{
    public int Id { get; set; }

    public int Grade { get; set; }

    public int Count { get; set; }

    public bool Locked { get; set; }

    public bool Equipped { get; set; }

    public bool Enabled { get; set; }
}
