namespace Ondravel.Engine.UI;

/// <summary>
/// Sizes set by hand for the layout group this element is in; they win over what the element's label or image
/// would say. Values below 0 leave that size to the others. <see cref="IgnoreLayout"/> takes the element out of its
/// group's layout altogether (it stays where it is put).
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;
}
