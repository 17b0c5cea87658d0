namespace Ondravel.Engine.UI;

/// <summary>
/// Sizes set by hand for the layout group this element is in; they win over what the element's label or image
/// would say. Values below 0 leave that size to the others. <see cref="IgnoreLayout"/> takes the element out of its
/// group's layout altogether (it stays where it is put).
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private int _layoutPriority = 1;
    private float _flexibleHeight = -1f;
    private float _preferredHeight = -1f;
    private float _minHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _preferredWidth = -1f;
    private float _minWidth = -1f;
    private bool _ignoreLayout;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => LayoutRebuilder.Change(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => LayoutRebuilder.Change(ref _minWidth, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => LayoutRebuilder.Change(ref _preferredWidth, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => LayoutRebuilder.Change(ref _flexibleWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => LayoutRebuilder.Change(ref _minHeight, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => LayoutRebuilder.Change(ref _preferredHeight, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => LayoutRebuilder.Change(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => LayoutRebuilder.Change(ref _layoutPriority, value);
    }
}
