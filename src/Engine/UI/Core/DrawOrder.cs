namespace Ondravel.Engine.UI;

/// <summary>
/// Which of two things on the canvases is drawn on top, by the rule the drawing and the pointer follow (see
/// <see cref="CanvasWalker"/>): canvases by sort order (equal orders in the order they were enabled), then each
/// tree depth-first in sibling order, so a child is above its parent and a later sibling above an earlier one.
/// The back key uses it to reach the thing in front first.
/// </summary>
public static class DrawOrder
{
    /// <summary>The layer canvas that draws <paramref name="entity"/>, or null when no enabled canvas does (or it is inactive).</summary>
    public static Canvas? LayerOf(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.IsDestroyed || !entity.ActiveInHierarchy)
            return null;
        for (Transform? t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.GetComponent<Canvas>() is { } canvas && canvas.IsLayer)
                return canvas.IsActiveAndEnabled ? canvas : null;
        }
        return null;
    }

    /// <summary>
    /// Negative when <paramref name="a"/> is drawn below <paramref name="b"/>, positive when above, 0 for the same
    /// entity. Both must be on a layer (<see cref="LayerOf"/> not null).
    /// </summary>
    public static int Compare(Entity a, Entity b)
    {
        Canvas layerA = LayerOf(a) ?? throw new ArgumentException("The entity is on no canvas.", nameof(a));
        Canvas layerB = LayerOf(b) ?? throw new ArgumentException("The entity is on no canvas.", nameof(b));
        if (layerA != layerB)
        {
            int bySort = layerA.SortOrder.CompareTo(layerB.SortOrder);
            return bySort != 0 ? bySort : layerA.EnableOrder.CompareTo(layerB.EnableOrder);
        }
        return CompareInTree(a.Transform, b.Transform);
    }

    /// <summary>
    /// Every <see cref="IBackKeyTarget"/> enabled on an active entity of a drawn canvas, bottom to top (the last is
    /// in front). Walks the trees; meant for a key press, not for every frame.
    /// </summary>
    public static void CollectBackKeyTargets(List<IBackKeyTarget> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        targets.Clear();
        List<Canvas> layers = PooledList<Canvas>.Rent();
        foreach (Canvas canvas in Canvas.EnabledCanvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsLayer)
                layers.Add(canvas);
        }
        layers.Sort(static (x, y) =>
        {
            int bySort = x.SortOrder.CompareTo(y.SortOrder);
            return bySort != 0 ? bySort : x.EnableOrder.CompareTo(y.EnableOrder);
        });
        foreach (Canvas layer in layers)
            Visit(layer.Transform, layer.Transform, targets);
        PooledList<Canvas>.Return(layers);
    }

    private static void Visit(Transform t, Transform layerRoot, List<IBackKeyTarget> targets)
    {
        Entity e = t.Entity;
        if (!e.ActiveInHierarchy)
            return;
        foreach (Component c in e.ComponentList)
        {
            // A nested canvas with its own order is walked as its own layer.
            if (t != layerRoot && c is Canvas { OverrideSorting: true, IsActiveAndEnabled: true })
                return;
        }
        foreach (Component c in e.ComponentList)
        {
            if (c is IBackKeyTarget target && c.IsActiveAndEnabled)
                targets.Add(target);
        }
        int count = t.ChildCount;
        for (int i = 0; i < count; i++)
            Visit(t.GetChild(i), layerRoot, targets);
    }

    // Within one tree: an ancestor is below its descendants; otherwise the first differing siblings decide.
    private static int CompareInTree(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        int depthA = Depth(a), depthB = Depth(b);
        Transform x = a, y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }
        if (x == y)
            return a == x ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }
}
