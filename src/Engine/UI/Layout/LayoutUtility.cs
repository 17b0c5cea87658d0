namespace Ondravel.Engine.UI;

/// <summary>
/// The sizes an element asks for along an axis (0 x, 1 y): from the layout elements on its entity (the highest
/// priority that has an opinion; the largest among equals), or 0 when none has one.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    /// <summary>At least the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, 0), Get(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);

    /// <summary>Whether the element sits out of its group's layout (inactive, or a layout element ignoring layout).</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        if (!rect.Entity.ActiveInHierarchy)
            return true;
        LayoutElement? element = rect.Entity.GetComponent<LayoutElement>();
        return element is { IsActiveAndEnabled: true, IgnoreLayout: true };
    }

    private static float Get(RectTransform rect, int axis, int kind)
    {
        float result = 0f;
        int priority = int.MinValue;
        foreach (Component c in rect.Entity.ComponentList)
        {
            if (c is not ILayoutElement element || !c.IsActiveAndEnabled)
                continue;
            float value = (axis, kind) switch
            {
                (0, 0) => element.MinWidth,
                (0, 1) => element.PreferredWidth,
                (0, _) => element.FlexibleWidth,
                (_, 0) => element.MinHeight,
                (_, 1) => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            if (value < 0f)
                continue;
            int p = element.LayoutPriority;
            if (p > priority)
            {
                priority = p;
                result = value;
            }
            else if (p == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
