/*
 * Builds a masked view that scrolls only vertically and returns its content rectangle, under which
 * the caller puts the cells.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>A vertical scroll view whose content lays its children out in a grid of fixed cells, growing with them.</summary>
public static class LobbyScrollList
{
    public static RectTransform Build(RectTransform parent, string name, float top, Vector2 cellSize, int columns, float spacing = 14f)
    {
        RectTransform view = UILook.Fill(parent, name);
        view.Stretch(20f, 12f, 20f, top);
        view.Entity.AddComponent<RectMask>();
        // Fully transparent, but it gives drags that start between cells a surface to hit.
        UILook.Area(view, Color.White.WithAlpha(0f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        // The pivot is at the top, so added rows extend the content downwards.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        GridLayoutGroup grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new RectOffset(0f, 0f, 4f, 12f);
        // Takes the height from the grid: 5 cells in 2 columns make 3 rows, so three cell heights,
        // two spacings and 16 of padding.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }
}
