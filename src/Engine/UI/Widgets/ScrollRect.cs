using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.UI;

/// <summary>
/// A scroll view: a <see cref="Content"/> rectangle dragged inside a <see cref="Viewport"/> (this element by
/// default; give the viewport a <see cref="RectMask"/> so the content is clipped to it), horizontally, vertically
/// or both. Clamped content stops at its edges. Let go while moving, it glides on (<see cref="Inertia"/>), slowing
/// by <see cref="DecelerationRate"/> a second, in real time, until <see cref="StopMovement"/> or a new press.
/// The position is read and set as a share of the scrollable length (<see cref="NormalizedPosition"/>: x 0 at the
/// left, y 0 at the bottom) or as the content's own position; <see cref="OnValueChanged"/> gets the normalized
/// position whenever the content moved in a frame. <see cref="OnDragStarted"/> and <see cref="OnDragEnded"/> tell
/// when the player grabs and lets go. A drag that starts on a button inside the content scrolls and cancels the tap.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, IScrollTarget
{
    private RectTransform? _viewport;
    private RectTransform? _rect;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private bool _hasPrev;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; this element when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding (0.135 by default).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public UIEvent<PointerEventData> OnDragStarted { get; } = new();

    public UIEvent<PointerEventData> OnDragEnded { get; } = new();

    private RectTransform ViewRect => _viewport is not null && _viewport.IsAlive() ? _viewport : RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        _pointerStartLocal = ViewRect.WorldToLocal(new Vector3(eventData.CanvasPosition, 0f));
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
        OnDragStarted.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || !IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        Vector2 local = ViewRect.WorldToLocal(new Vector3(eventData.CanvasPosition, 0f));
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        OnDragEnded.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        // Wheel away from the user shows what is above (or, in a sideways list, what is to the left).
        Vector2 delta = new(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (!Vertical && Horizontal)
            delta = new Vector2(-eventData.ScrollDelta.Y, 0f);
        Vector2 position = Content.AnchoredPosition + delta * ScrollSensitivity;
        position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is null || !Content.IsAlive())
            return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        Vector2 velocity = Velocity;
        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = Content.AnchoredPosition;
            if (Inertia && dt > 0f)
            {
                float keep = MathF.Pow(DecelerationRate, dt);
                velocity *= keep;
                if (MathF.Abs(velocity.X) < 1f)
                    velocity.X = 0f;
                if (MathF.Abs(velocity.Y) < 1f)
                    velocity.Y = 0f;
                position += velocity * dt;
            }
            else
            {
                velocity = Vector2.Zero;
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                Vector2 clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                // Gliding into an edge stops there.
                if (clamp.X != 0f)
                    velocity.X = 0f;
                if (clamp.Y != 0f)
                    velocity.Y = 0f;
            }
            Velocity = velocity;
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && dt > 0f)
        {
            Vector2 measured = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev)
                OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevious();
        }
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    private void UpdatePrevious()
    {
        _prevPosition = Content!.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        RectTransform content = Content!;
        Vector2 current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        RectTransform view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null || !Content.IsAlive())
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            Vector2 local = view.WorldToLocal(corners[i]);
            corners[i] = new Vector3(local, 0f);
        }
        Rect bounds = Rect.Bounds(corners);
        // Content smaller than the view counts as view-sized, placed by its pivot, so it rests where it is anchored.
        Vector2 size = bounds.Size, center = bounds.Center;
        Vector2 excess = _viewBounds.Size - size;
        Vector2 pivot = Content.Pivot;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
            return offset;
        Vector2 min = _contentBounds.Min + delta, max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.X)
                offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax)
                offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax)
                offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y)
                offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        if (contentSize <= viewSize + 0.001f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !Content.IsAlive() || !float.IsFinite(value))
            return;
        if (MovementType == ScrollMovementType.Clamped)
            value = Math.Clamp(value, 0f, 1f);
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float hidden = contentSize - viewSize;
        float wantedMin = viewMin - value * hidden;
        Vector3 local = Content.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float target = current + wantedMin - contentMin;
        if (MathF.Abs(current - target) <= 0.01f)
            return;
        if (axis == 0)
            local.X = target;
        else
            local.Y = target;
        Content.LocalPosition = local;
        Velocity = axis == 0 ? new Vector2(0f, Velocity.Y) : new Vector2(Velocity.X, 0f);
        UpdateBounds();
    }
}
