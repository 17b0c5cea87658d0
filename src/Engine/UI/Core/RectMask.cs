namespace Ondravel.Engine.UI;

/// <summary>
/// Clips everything below this element to its rectangle, for drawing and for the pointer alike (the viewport of a
/// scroll view, a mask panel). Nested masks clip to their overlap. Clipping follows the rectangle's world bounds, so
/// a rotated mask clips to the box around it.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    protected override void Awake() => _ = RectTransform;
}
