/*
 * Sizes and places children in a single line, with one algorithm for rows and columns. For each
 * axis, CalculateLayoutInput adds up or compares the children's sizes and stores the totals, and
 * SetLayoutAlongAxis reads those totals back to share out the room, so the calculation has to run
 * first. Both get their figures from ChildSizes, which keeps the reported totals and the placed
 * sizes in step.
 */
namespace Ondravel.Engine.UI;

/// <summary>
/// A row or a column of children with <see cref="Spacing"/> between them. With <see cref="ChildControlWidth"/> /
/// <see cref="ChildControlHeight"/> the group sizes its children from their preferred sizes (off by default: they
/// keep their own size); with <see cref="ChildForceExpandWidth"/> / <see cref="ChildForceExpandHeight"/> spare
/// room is shared out among them (as size when controlled, as room around them otherwise).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private bool _childForceExpandHeight;
    private bool _childForceExpandWidth;
    private bool _childControlHeight;
    private bool _childControlWidth;
    private float _spacing;

    public float Spacing
    {
        get => _spacing;
        set => LayoutRebuilder.Change(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => LayoutRebuilder.Change(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => LayoutRebuilder.Change(ref _childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => LayoutRebuilder.Change(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => LayoutRebuilder.Change(ref _childForceExpandHeight, value);
    }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    protected override void CalculateLayoutInput(int axis)
    {
        float padding = PaddingAlong(axis);
        // True when this axis runs across the line: the width of a column (axis 0) or the height
        // of a row (axis 1).
        bool across = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        foreach (RectTransform child in Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                // Across the line the children sit side by side in the same room, so the largest
                // one decides.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && Children.Count > 0)
        {
            // The loop added a gap after each child, including the last. Three children of 50 with
            // spacing 10 and padding 20 come to 200, less 10, which is 190.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Preferred is kept at or above the minimum, so the interpolation range used in placing is
        // not negative.
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        Rect rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool across = IsVertical ^ (axis == 1);
        float alignment = AlignmentOnAxis(axis);
        float inner = size - PaddingAlong(axis);
        if (across)
        {
            foreach (RectTransform child in Children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // The child's slot is the inner room, held between its minimum and its preferred
                // size, or the full size when it is flexible. With 200 inside the padding and a
                // preferred size of 120, the slot is 120, or 200 if flexible.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // The child keeps its own size and is aligned within its slot: 120 in a slot
                    // of 200, centred, moves by 40.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleShare = 0f;
        // The preferred total already includes padding and gaps, so this is truly spare room.
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            // When no child can grow, the whole block shifts by the alignment. StartOffset adds
            // the padding itself, so it is taken off the total first. Otherwise the spare room is
            // split per unit of flexibility: 90 spare over a total of 3 gives 30 a unit.
            if (TotalFlexible(axis) == 0f)
                position = StartOffset(axis, TotalPreferred(axis) - PaddingAlong(axis));
            else
                flexibleShare = surplus / TotalFlexible(axis);
        }
        // How far sizes move from minimum to preferred: totals of 100 and 300 in a size of 200
        // give 0.5. Equal totals leave it at 0, which avoids dividing by zero and changes nothing
        // when each child's minimum equals its preferred size.
        float lerp = 0f;
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (RectTransform child in Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexibleShare;
            if (control)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, position + (childSize - own) * alignment);
            }
            // Advances by the slot, not the child's own size, so expansion leaves room around an
            // uncontrolled child.
            position += childSize + Spacing;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // An uncontrolled child's current size serves as both minimum and preferred, so it
            // cannot be squeezed.
            min = preferred = axis == 0 ? child.Rect.Width : child.Rect.Height;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expansion gives each child a weight of at least 1, and a larger weight of its own still
        // counts.
        if (expand)
            flexible = MathF.Max(flexible, 1f);
    }
}
