namespace Ondravel.Engine.UI;

/// <summary>
/// Sizes its own element to what the element asks for (its layout group's children, its label's text), along the
/// axes it is set for; a scroll view's content grows with its list this way. Settled in the layout phase with the
/// groups, innermost first, so nested fitted elements add up in one frame.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _verticalFit;
    private FitMode _horizontalFit;
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => LayoutRebuilder.Change(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => LayoutRebuilder.Change(ref _verticalFit, value);
    }

    internal void Fit(int axis)
    {
        FitMode mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(RectTransform, axis) : LayoutUtility.GetPreferredSize(RectTransform, axis);
        RectTransform.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);
}
