using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Places the children of its element: active children in sibling order, skipping inactive ones and those whose
/// <see cref="LayoutElement"/> ignores layout, inside <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>.
/// Laid out in the frame's layout phase (after LateUpdate), so positions read after a one-frame wait are final, and
/// at once by <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>. A group also reports the size its
/// children need, for a <see cref="ContentSizeFitter"/> or a parent group.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private RectOffset _padding = new();
    private readonly List<RectTransform> _children = new();
    private int _childrenFingerprint;
    private RectTransform? _rect;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    public RectOffset Padding
    {
        get => _padding;
        set => LayoutRebuilder.Change(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => LayoutRebuilder.Change(ref _childAlignment, value);
    }

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children that take part, in sibling order (valid during layout).</summary>
    protected List<RectTransform> Children => _children;

    /// <summary>Works out the sizes the children need along <paramref name="axis"/>.</summary>
    internal void CalculateInput(int axis)
    {
        if (axis == 0)
            CollectChildren();
        CalculateLayoutInput(axis);
    }

    /// <summary>Places and sizes the children along <paramref name="axis"/>.</summary>
    internal void SetLayout(int axis)
    {
        if (axis == 0)
            CollectChildren();
        SetLayoutAlongAxis(axis);
    }

    protected abstract void CalculateLayoutInput(int axis);

    protected abstract void SetLayoutAlongAxis(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Alignment along an axis as a fraction: 0 left or top, 0.5 middle, 1 right or bottom.</summary>
    protected float AlignmentOnAxis(int axis) =>
        (axis == 0 ? TextLayout.Horizontal(ChildAlignment) : TextLayout.Vertical(ChildAlignment)) * 0.5f;

    /// <summary>Where a block needing <paramref name="required"/> (padding not included) starts, from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - (required + PaddingAlong(axis));
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="position"/> from the left (x) or top (y) edge, at a size or its own.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        float s = size ?? (axis == 0 ? child.Rect.Width : child.Rect.Height);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, s);
    }

    /// <summary>Whether the children (which, in what order, which shown) differ from the last time this was asked.</summary>
    internal bool ChildrenChanged()
    {
        var hash = new HashCode();
        Transform transform = Transform;
        int count = transform.ChildCount;
        hash.Add(count);
        for (int i = 0; i < count; i++)
        {
            Transform child = transform.GetChild(i);
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(child));
            hash.Add(child.Entity.ActiveSelf);
        }
        int fingerprint = hash.ToHashCode();
        if (fingerprint == _childrenFingerprint)
            return false;
        _childrenFingerprint = fingerprint;
        return true;
    }

    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    private void CollectChildren()
    {
        _children.Clear();
        Transform t = Transform;
        int count = t.ChildCount;
        for (int i = 0; i < count; i++)
        {
            RectTransform? child = t.GetChild(i).Entity.GetComponent<RectTransform>();
            if (child is not null && !LayoutUtility.IsIgnored(child))
                _children.Add(child);
        }
    }
}
