namespace Ondravel.Engine.UI;

/// <summary>
/// Something with sizes of its own for layout groups and size fitters: a label (its text), an image (its sprite),
/// a layout group (its children), a <see cref="LayoutElement"/> (set by hand). A negative value means "no opinion".
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Which of several elements on one entity speaks (the highest; a layout element overrides with 1).</summary>
    int LayoutPriority { get; }
}
