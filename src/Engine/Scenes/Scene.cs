namespace Ondravel.Engine;

/// <summary>
/// An open (or closed) scene: a name and its root entities in order. Scenes are made by <see cref="SceneManager"/>
/// from registered builders; the engine also keeps one for entities kept across loads.
/// </summary>
public sealed class Scene
{
    private static int s_nextHandle;

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = ++s_nextHandle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two open copies of the same scene.</summary>
    public int Handle { get; }

    /// <summary>True while open and built; entities of a scene that is not loaded are never active in the hierarchy.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene of entities kept across loads.</summary>
    public bool IsPersistent { get; }

    public int RootCount => Roots.Count;

    internal TransformList Roots { get; } = new(16);

    /// <summary>
    /// Room for <paramref name="count"/> more root entities, for a load known ahead (pooled objects taken out to
    /// the scene's root at a fight's peak), so its peak does not grow the list mid-frame.
    /// </summary>
    public void ReserveRoots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Roots.Reserve(count);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the root entities in order.</summary>
    public void GetRootEntities(List<Entity> results)
    {
        results.Clear();
        foreach (Transform root in Roots)
            results.Add(root.Entity);
    }

    public override string ToString() => Name;
}
