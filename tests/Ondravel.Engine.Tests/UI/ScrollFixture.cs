using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>Scroll views built in code for the tests.</summary>
internal static class ScrollFixture
{
    /// <summary>
    /// A vertical list: viewport 600 x 400 at (60, 100), content anchored to its top, rows of
    /// <paramref name="rowHeight"/> laid out by a vertical group and counted by a size fitter; each row a button.
    /// </summary>
    internal static ScrollRect VerticalList(RectTransform parent, int rows, float rowHeight)
    {
        RectTransform view = parent.CreateChild("Scroll View");
        view.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60, 100), new Vector2(600, 400));
        view.Entity.AddComponent<Image>().Color = Color.Gray;
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        content.SetPlacement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.Entity.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            RectTransform row = content.CreateChild("Row " + i);
            row.SizeDelta = new Vector2(600, rowHeight);
            row.Entity.AddComponent<Image>();
            row.Entity.AddComponent<Button>();
        }
        scroll.Content = content;
        return scroll;
    }
}
