namespace Ondravel.Engine.UI;

/// <summary>
/// Runs the layout of every enabled layout group and size fitter: after LateUpdate of a frame in which something
/// it depends on changed (a rectangle's size, anchors or pivot, a label's text or look, an image's sprite, a layout
/// setting, an element shown or hidden, a group's children added, removed or reordered), so the layout is final
/// within that frame and an idle screen costs only the check; and on demand. Widths first, then heights (a wrapped label's height depends on its width); along
/// each axis, sizes are worked out innermost first (and fitters applied there), then the groups place their
/// children outermost first. The lists are kept, so a pass allocates nothing.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Component> s_controllers = new();
    private static readonly List<(int Depth, Component Controller)> s_order = new();

    private static bool s_dirty = true;
    private static bool s_rebuilding;

    static LayoutRebuilder() => EngineState.Resetting += () =>
    {
        s_controllers.Clear();
        s_order.Clear();
        s_dirty = true;
        s_rebuilding = false;
        FullPasses = 0;
    };

    /// <summary>Whether the next frame's pass will lay everything out.</summary>
    public static bool IsDirty => s_dirty;

    /// <summary>How many full passes have run since the engine was reset (frames that laid out, and calls).</summary>
    public static int FullPasses { get; private set; }

    /// <summary>Asks for a layout pass at this frame's end. Changes the pass itself makes do not ask again.</summary>
    public static void SetDirty()
    {
        if (!s_rebuilding)
            s_dirty = true;
    }

    /// <summary>Stores a layout setting and asks for a pass when it changed.</summary>
    internal static void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    internal static IFrameSystem FrameSystem { get; } = new System();

    /// <summary>Lays out every canvas now.</summary>
    public static void RebuildAll()
    {
        Rebuild(null);
        s_dirty = false;
        FullPasses++;
    }

    /// <summary>The frame's layout step: a full pass when something changed since the last one; true when it ran.</summary>
    public static bool RebuildIfChanged()
    {
        if (!ChildrenChanged() && !s_dirty)
            return false;
        RebuildAll();
        return true;
    }

    /// <summary>Lays out the groups and fitters on and below <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root.Transform);
    }

    internal static void Register(Component controller)
    {
        if (!s_controllers.Contains(controller))
            s_controllers.Add(controller);
        SetDirty();
    }

    internal static void Unregister(Component controller)
    {
        s_controllers.Remove(controller);
        SetDirty();
    }

    // Adding, removing and reordering children has no event of its own: each group compares a fingerprint of its
    // children with the last one. Every group is checked, so each keeps its fingerprint current.
    private static bool ChildrenChanged()
    {
        bool changed = false;
        foreach (Component c in s_controllers)
        {
            if (c is LayoutGroup group && group.IsActiveAndEnabled && group.ChildrenChanged())
                changed = true;
        }
        return changed;
    }

    private static void Rebuild(Transform? root)
    {
        s_rebuilding = true;
        try
        {
            RebuildOrdered(root);
        }
        finally
        {
            s_rebuilding = false;
        }
    }

    private static void RebuildOrdered(Transform? root)
    {
        s_order.Clear();
        foreach (Component c in s_controllers)
        {
            if (!c.IsActiveAndEnabled || (root is not null && !c.Transform.IsChildOf(root)))
                continue;
            int depth = 0;
            for (Transform? t = c.Transform.Parent; t is not null; t = t.Parent)
                depth++;
            s_order.Add((depth, c));
        }
        // Stable by depth: deepest last. Few controllers, so an insertion sort serves and allocates nothing.
        for (int i = 1; i < s_order.Count; i++)
        {
            var item = s_order[i];
            int j = i - 1;
            while (j >= 0 && s_order[j].Depth > item.Depth)
            {
                s_order[j + 1] = s_order[j];
                j--;
            }
            s_order[j + 1] = item;
        }
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = s_order.Count - 1; i >= 0; i--)
            {
                Component c = s_order[i].Controller;
                if (c is LayoutGroup group && c.IsAlive())
                    group.CalculateInput(axis);
                // A fitter on the same entity as a group runs after the group has measured its children.
                if (c is ContentSizeFitter && c.IsAlive())
                    FitAfterGroupOf((ContentSizeFitter)c, axis);
            }
            for (int i = 0; i < s_order.Count; i++)
            {
                if (s_order[i].Controller is LayoutGroup group && group.IsAlive())
                    group.SetLayout(axis);
            }
        }
    }

    // Fitters and groups of one entity have the same depth; make sure the entity's group has measured first.
    private static void FitAfterGroupOf(ContentSizeFitter fitter, int axis)
    {
        LayoutGroup? group = fitter.Entity.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled)
            group.CalculateInput(axis);
        fitter.Fit(axis);
    }

    private sealed class System : IFrameSystem
    {
        public void Run(FramePhase phase) => RebuildIfChanged();
    }
}
