/*
 * Builds vertical scroll views in two variants, one that dresses a view the caller already has and
 * one that creates its own. Both clip a top-anchored content element, and a layout group plus a
 * size fitter set its height. Callers add their items under the returned content, not under the
 * view.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>The lobby's vertical scroll views: content laid out in a grid of fixed cells or in one column, growing with it.</summary>
public static class LobbyScrollList
{
    /// <summary>Makes <paramref name="view"/> a tinted vertical scroll view over one centred column; returns the column.</summary>
    public static RectTransform Column(RectTransform view, float spacing, RectOffset padding)
    {
        view.Entity.AddComponent<RectMask>();
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        UILook.Area(view, UILook.FieldColor.WithAlpha(0.5f));
        RectTransform content = view.CreateChild("Content");
        // Spans the view's width and hangs from its top edge, so added height extends downwards
        // and the first item stays at the top.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup column = content.Entity.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ChildAlignment = TextAnchor.UpperCenter;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// Horizontal scrolling is off, so columns * cell width + (columns - 1) * spacing has to fit
    /// the parent's width less the 40 of side insets.
    /// </summary>
    public static RectTransform Build(RectTransform parent, string name, float top, Vector2 cellSize, int columns, float spacing = 14f)
    {
        RectTransform view = UILook.Fill(parent, name);
        view.Stretch(20f, 12f, 20f, top);
        view.Entity.AddComponent<RectMask>();
        // Invisible, but it still catches the pointer, so a drag that starts between cells scrolls
        // too.
        UILook.Area(view, Color.White.WithAlpha(0f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        GridLayoutGroup grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new RectOffset(0f, 0f, 4f, 12f);
        // Seven items in 3 columns make 3 rows; at cell height 100 and spacing 14 that is 328
        // before padding.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }
}
