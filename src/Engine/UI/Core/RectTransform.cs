using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle. Each axis is placed the same way:
/// the anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the parent's rectangle) give a
/// reference span in the parent; the size is that span's length plus <see cref="SizeDelta"/>; the
/// <see cref="Pivot"/> (a fraction of this rectangle) sits at the same fraction of the span, moved by
/// <see cref="AnchoredPosition"/>. Equal anchors pin the element to one point of the parent at a fixed size;
/// anchors 0 and 1 stretch it with the parent, <see cref="SizeDelta"/> then being how much larger it is.
/// <para>The rectangle drives the entity's transform: the pivot is the transform's local position (canvas units,
/// y up), so world positions, rotation and scale are the transform's. A transform moved directly (its
/// <see cref="Transform.LocalPosition"/> set) is taken up as a change of the anchored position. Children follow a
/// resized parent at once; layout groups and size fitters settle in the frame's layout phase.</para>
/// <para>Every entity of an interface tree carries one (the widgets add it when missing); a tree's root is an entity
/// with a <see cref="Canvas"/>. Build with <see cref="Create"/> and <see cref="CreateChild"/>.</para>
/// </summary>
public sealed class RectTransform : Component, IPositionTarget
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    // The local position this rectangle last wrote to its transform; a difference means someone moved it directly.
    private Vector2 _written;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    /// <summary>Makes an entity with a rectangle under <paramref name="parent"/> (null: at the scene root).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var entity = new Entity(name, parent?.Transform);
        return entity.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle of <paramref name="entity"/>, added when it has none.</summary>
    public static RectTransform Of(Entity entity) => entity.GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    /// <summary>Makes a child element; with <paramref name="stretch"/> it fills this rectangle.</summary>
    public RectTransform CreateChild(string name, bool stretch = false)
    {
        RectTransform child = Create(name, this);
        if (stretch)
            child.Stretch();
        return child;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetPlacement(value, _anchorMax, _pivot, AnchoredPosition, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetPlacement(_anchorMin, value, _pivot, AnchoredPosition, _sizeDelta);
    }

    /// <summary>Where in this rectangle its position is, as fractions (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPlacement(_anchorMin, _anchorMax, value, AnchoredPosition, _sizeDelta);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeUpDirectMove();
            return _anchoredPosition;
        }
        set => SetPlacement(_anchorMin, _anchorMax, _pivot, value, _sizeDelta);
    }

    /// <summary>How much larger than the anchors' span this rectangle is (its size, with equal anchors).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetPlacement(_anchorMin, _anchorMax, _pivot, AnchoredPosition, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            SetPlacement(_anchorMin, _anchorMax, _pivot, AnchoredPosition + offset * (Vector2.One - _pivot), _sizeDelta - offset);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            SetPlacement(_anchorMin, _anchorMax, _pivot, AnchoredPosition + offset * _pivot, _sizeDelta + offset);
        }
    }

    /// <summary>This rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ComputeSize(ParentRectOrZero());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The parent element's rectangle, or null at the top of a tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Transform? parent = Transform.Parent;
            if (parent is null)
                return null;
            if (parent != _parentTransform || _parentRect is null || _parentRect.IsDestroyed)
            {
                _parentTransform = parent;
                _parentRect = parent.Entity.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    /// <summary>The local position (the pivot in the parent's space); z is kept for the transform.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            TakeUpDirectMove();
            return Transform.LocalPosition;
        }
        set
        {
            TakeUpDirectMove();
            Transform.LocalPosition = value;
            TakeUpDirectMove();
        }
    }

    /// <summary>World position of the pivot (canvas units for an interface on a screen canvas).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            TakeUpDirectMove();
            Transform.Position = value;
            TakeUpDirectMove();
        }
    }

    public float LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public int ChildCount => Transform.ChildCount;

    /// <summary>The rectangle of child <paramref name="index"/>, or null when that child has none.</summary>
    public RectTransform? GetChildRect(int index) => Transform.GetChild(index).Entity.GetComponent<RectTransform>();

    /// <summary>Sibling order is drawing order (later in front) and layout order.</summary>
    public int GetSiblingIndex() => Transform.GetSiblingIndex();

    public void SetSiblingIndex(int index) => Transform.SetSiblingIndex(index);

    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    public void SetAsLastSibling() => Transform.SetAsLastSibling();

    /// <summary>Moves this element under <paramref name="parent"/>, keeping its anchors, size and anchored position.</summary>
    public void SetParent(RectTransform? parent)
    {
        Vector2 anchored = AnchoredPosition;
        Transform.SetParent(parent?.Transform, keepWorldPosition: false);
        _parentTransform = null;
        _parentRect = null;
        _written = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _anchoredPosition = anchored;
        ApplyPosition();
        RefreshChildren();
    }

    public void SetAnchors(Vector2 min, Vector2 max) => SetPlacement(min, max, _pivot, AnchoredPosition, _sizeDelta);

    /// <summary>Pins this rectangle at one anchor point (and makes it the pivot), at <paramref name="size"/>.</summary>
    public void Pin(Vector2 anchor, Vector2 position, Vector2 size) => SetPlacement(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent, inset by <paramref name="left"/>, <paramref name="bottom"/>, <paramref name="right"/>, <paramref name="top"/>.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Vector2 size = new(-(left + right), -(bottom + top));
        // With stretched anchors the pivot's reference is the same fraction of the parent; the insets shift it.
        Vector2 position = new(left * (1f - _pivot.X) - right * _pivot.X, bottom * (1f - _pivot.Y) - top * _pivot.Y);
        SetPlacement(Vector2.Zero, Vector2.One, _pivot, position, size);
    }

    /// <summary>Sets the size along an axis (0 x, 1 y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 span = AnchorSpan(ParentRectOrZero());
        Vector2 delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - span.X;
        else
            delta.Y = size - span.Y;
        SetPlacement(_anchorMin, _anchorMax, _pivot, AnchoredPosition, delta);
    }

    /// <summary>
    /// Pins this rectangle to one edge of its parent (0 left, 1 right, 2 bottom, 3 top) at an inset and size along
    /// that axis; the other axis is left alone. Layout groups place their children this way.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Bottom or RectEdge.Top ? 1 : 0;
        bool end = edge is RectEdge.Right or RectEdge.Top;
        Vector2 anchorMin = _anchorMin, anchorMax = _anchorMax, position = AnchoredPosition, delta = _sizeDelta;
        float anchor = end ? 1f : 0f;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float at = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            delta.X = size;
            position.X = at;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            delta.Y = size;
            position.Y = at;
        }
        SetPlacement(anchorMin, anchorMax, _pivot, position, delta);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (four or more) with the world corners: lower-left, upper-left, upper-right,
    /// lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 world = Transform.LocalToWorld;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], world);
    }

    /// <summary>The four world corners in a new array (lower-left, upper-left, upper-right, lower-right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(new Vector3(Rect.Center, 0f));

    /// <summary>The world-space bounding box of the rectangle (x-y only).</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            return Rect.Bounds(corners);
        }
    }

    /// <summary>A world point in this rectangle's local space (x-y).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Sets every placement value at once; the transform and the children follow.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        TakeUpDirectMove();
        bool reshaped = anchorMin != _anchorMin || anchorMax != _anchorMax || sizeDelta != _sizeDelta || pivot != _pivot;
        if (!reshaped && anchoredPosition == _anchoredPosition)
            return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        ApplyPosition();
        // The children's reference points move with this rectangle's size and pivot, not with its position.
        if (reshaped)
        {
            RefreshChildren();
            LayoutRebuilder.SetDirty();
        }
    }

    protected override void Awake() => ApplyPosition();

    // Showing or hiding an element changes what the layout groups above it place.
    protected override void OnEnable() => LayoutRebuilder.SetDirty();

    protected override void OnDisable() => LayoutRebuilder.SetDirty();

    /// <summary>Writes the pivot's place in the parent to the transform.</summary>
    internal void ApplyPosition()
    {
        TakeUpDirectMove();
        Rect parent = ParentRectOrZero();
        Vector2 anchorLow = parent.Min + parent.Size * _anchorMin;
        Vector2 anchorHigh = parent.Min + parent.Size * _anchorMax;
        Vector2 local = anchorLow + (anchorHigh - anchorLow) * _pivot + _anchoredPosition;
        Vector3 current = Transform.LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
            Transform.LocalPosition = new Vector3(local, current.Z);
        _written = local;
    }

    /// <summary>Places the child rectangles again after this one changed shape; stretched children pass it on.</summary>
    internal void RefreshChildren()
    {
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            RectTransform? child = Transform.GetChild(i).Entity.GetComponent<RectTransform>();
            if (child is null)
                continue;
            child.ApplyPosition();
            if (child._anchorMin != child._anchorMax)
                child.RefreshChildren();
        }
    }

    private void TakeUpDirectMove()
    {
        Vector3 local = Transform.LocalPosition;
        if (local.X == _written.X && local.Y == _written.Y)
            return;
        _anchoredPosition += new Vector2(local.X, local.Y) - _written;
        _written = new Vector2(local.X, local.Y);
    }

    private Rect ParentRectOrZero() => ParentRect?.Rect ?? Rect.Zero;

    private Vector2 AnchorSpan(Rect parent) => parent.Size * (_anchorMax - _anchorMin);

    private Vector2 ComputeSize(Rect parent) => AnchorSpan(parent) + _sizeDelta;
}
