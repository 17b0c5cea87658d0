namespace Ondravel.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene (entities kept across loads stay).</summary>
    Single,

    /// <summary>The new scene opens beside the others.</summary>
    Additive,
}
