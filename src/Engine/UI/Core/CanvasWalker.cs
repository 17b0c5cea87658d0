using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Lists the graphics of every canvas in drawing order: canvases by sort order, then each tree depth-first in
/// sibling order, skipping inactive entities and disabled graphics. The same list, walked backwards, finds the
/// topmost graphic under the pointer. The lists are kept and reused, so a walk allocates nothing once warm.
/// </summary>
internal static class CanvasWalker
{
    private static readonly List<Canvas> s_layers = new();

    /// <summary>Fills <paramref name="items"/> with every graphic to draw, back to front.</summary>
    internal static void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        s_layers.Clear();
        foreach (Canvas canvas in Canvas.EnabledCanvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsLayer)
                s_layers.Add(canvas);
        }
        // Few canvases: an insertion sort keeps equal orders in enabling order without allocating.
        for (int i = 1; i < s_layers.Count; i++)
        {
            Canvas c = s_layers[i];
            int j = i - 1;
            while (j >= 0 && Before(c, s_layers[j]))
            {
                s_layers[j + 1] = s_layers[j];
                j--;
            }
            s_layers[j + 1] = c;
        }
        foreach (Canvas layer in s_layers)
        {
            Inherited(layer.Transform.Parent, out float alpha, out bool blocks, out Rect clip, out bool clipped);
            Visit(layer.Transform, layer.Transform, items, alpha, blocks, clip, clipped);
        }
    }

    /// <summary>The topmost graphic under <paramref name="canvasPoint"/> that takes the pointer, or null.</summary>
    internal static Graphic? Raycast(List<UIDrawItem> items, Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            UIDrawItem item = items[i];
            Graphic g = item.Graphic;
            if (!item.BlocksRaycasts || !g.RaycastTarget || !g.IsAlive() || !g.IsActiveAndEnabled)
                continue;
            if (item.Clipped && !item.Clip.Contains(canvasPoint))
                continue;
            if (g.Raycast(canvasPoint))
                return g;
        }
        return null;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    private static void Visit(Transform t, Transform layerRoot, List<UIDrawItem> items, float alpha, bool blocks, Rect clip, bool clipped)
    {
        Entity e = t.Entity;
        if (!e.ActiveInHierarchy)
            return;
        List<Component> components = e.ComponentList;
        if (t != layerRoot)
        {
            foreach (Component c in components)
            {
                // A nested canvas with its own order is drawn as its own layer.
                if (c is Canvas { OverrideSorting: true, IsActiveAndEnabled: true })
                    return;
            }
        }
        Apply(components, ref alpha, ref blocks, ref clip, ref clipped);
        foreach (Component c in components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
                items.Add(new UIDrawItem(g, alpha, clip, blocks, clipped));
        }
        int count = t.ChildCount;
        for (int i = 0; i < count; i++)
            Visit(t.GetChild(i), layerRoot, items, alpha, blocks, clip, clipped);
    }

    private static void Apply(List<Component> components, ref float alpha, ref bool blocks, ref Rect clip, ref bool clipped)
    {
        foreach (Component c in components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is CanvasGroup group)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                }
            }
            else if (c is RectMask mask)
            {
                Rect bounds = mask.RectTransform.WorldBounds;
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
            }
        }
    }

    // What a nested layer inherits from the entities above it, nearest last so the order of combination holds.
    private static void Inherited(Transform? above, out float alpha, out bool blocks, out Rect clip, out bool clipped)
    {
        alpha = 1f;
        blocks = true;
        clip = Rect.Infinite;
        clipped = false;
        if (above is null)
            return;
        List<Transform> chain = PooledList<Transform>.Rent();
        for (Transform? t = above; t is not null; t = t.Parent)
            chain.Add(t);
        for (int i = chain.Count - 1; i >= 0; i--)
            Apply(chain[i].Entity.ComponentList, ref alpha, ref blocks, ref clip, ref clipped);
        PooledList<Transform>.Return(chain);
    }
}
