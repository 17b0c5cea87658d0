using System.Numerics;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// A stored entity tree, registered by resource path with a builder. Every copy is built afresh: the engine makes
/// the root (named like the template), the builder fills it, and only then do the copy's components awake and
/// enable, in hierarchy order, before Instantiate returns (a copy made while a scene is being built awakes with
/// that scene). Builders make children with <see cref="Entity.CreateChild"/>.
/// </summary>
public sealed class Template
{
    private readonly Action<Entity> _build;

    internal Template(string path, Action<Entity> build)
    {
        Path = path;
        int slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        _build = build;
    }

    /// <summary>The resource path, e.g. "Templates/StaticCanvas".</summary>
    public string Path { get; }

    /// <summary>The last part of the path; the name every copy gets.</summary>
    public string Name { get; }

    /// <summary>A copy at the origin, or under <paramref name="parent"/> at the local placement the builder gave it.</summary>
    public Entity? Instantiate(Transform? parent = null) => Make(parent, false, default, 0f, null);

    /// <summary>A copy placed at a world position and rotation, under <paramref name="parent"/> or at the root.</summary>
    public Entity? Instantiate(Vector3 position, float rotation, Transform? parent = null) =>
        Make(parent, true, position, rotation, null);

    /// <summary>
    /// A copy whose root carries a <typeparamref name="T"/>, returning that component; null (and nothing made, no
    /// callback run) when the root has none.
    /// </summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class
    {
        T? found = null;
        Make(parent, false, default, 0f, root => (found = root.GetComponent<T>()) is not null);
        return found;
    }

    private Entity? Make(Transform? parent, bool place, Vector3 position, float rotation, Func<Entity, bool>? accept)
    {
        if (parent is not null && parent.Entity.IsDestroyed)
        {
            Log.Error("Template \"" + Path + "\" was not copied: its parent \"" + parent.Entity.Name + "\" is destroyed.");
            return null;
        }
        var root = new Entity(Name) { UnderConstruction = true };
        root.RefreshActive();
        if (parent is not null)
            root.Transform.SetParent(parent, keepWorldPosition: false);
        try
        {
            _build(root);
        }
        catch (Exception e)
        {
            Log.Error("Template \"" + Path + "\" failed to build; no copy was made: " + e);
            root.Destroy();
            return null;
        }
        if (accept is not null && !accept(root))
        {
            root.Destroy();
            return null;
        }
        if (place)
            root.Transform.SetPositionAndRotation(position, rotation);
        root.UnderConstruction = false;
        root.RefreshActive();
        return root;
    }
}
