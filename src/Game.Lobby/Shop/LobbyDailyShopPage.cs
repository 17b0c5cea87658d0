using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// Builds the daily shop inside a lobby panel: the package offers and the single offers, each a heading and a
/// hidden template followed by the offer cells, and the footer with the time the offers change.
/// </summary>
public static class LobbyDailyShopPage
{
    public static UIDailyShop Build(RectTransform panel, UIPPopupShopItemDetail detail)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "Title", 20f, 12f, new Vector2(680f, 60f)), 40f,
            TextAnchor.MiddleCenter, LobbyLook.Accent), "${dailyshop.page.title}");
        RectTransform view = panel.CreateChild("Scroll");
        view.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.Stretch(16f, 80f, 16f, 84f);
        RectTransform content = LobbyScrollList.Column(view, 10f, new RectOffset(8, 8, 10, 10));

        UIDailyShop shop = panel.Entity.AddComponent<UIDailyShop>();
        shop.TrPackageRoot = Group(content, "Packages", "${dailyshop.page.packages}", out Entity package);
        shop.TrArtifactRoot = Group(content, "Singles", "${dailyshop.page.singles}", out Entity single);
        shop.SourceObjectPackage = package;
        shop.SourceObjectArtifact = single;
        shop.CopyCell = (template, parent) =>
        {
            UIShopItem cell = LobbyShopPage.BuildCell(parent, template.Name + parent.Transform.ChildCount, parent.Transform.ChildCount);
            cell.Entity.SetActive(false);
            return cell;
        };
        shop.OnCellMade = cell => LobbyShopPage.Wire(cell, detail);

        RectTransform footer = panel.CreateChild("Footer");
        footer.SetPlacement(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-40f, 56f));
        shop.textDescription = LobbyLook.Text(footer, 28f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        return shop;
    }

    // A group: its heading above it, then the group itself, whose two leading children (an anchor and the hidden
    // template) are never offer cells; the offer cells follow in two columns.
    private static RectTransform Group(RectTransform content, string name, string headingKey, out Entity template)
    {
        RectTransform heading = content.CreateChild(name + "Heading");
        heading.SizeDelta = new Vector2(680f, 48f);
        heading.Entity.AddComponent<LayoutElement>().PreferredHeight = 48f;
        LobbyLook.Translated(LobbyLook.Text(heading, 32f, TextAnchor.MiddleLeft, LobbyLook.Accent), headingKey);
        RectTransform group = content.CreateChild(name);
        group.SizeDelta = new Vector2(680f, 0f);
        GridLayoutGroup grid = group.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = LobbyShopPage.CellSize;
        grid.Spacing = new Vector2(12f, 14f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        group.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        group.CreateChild("Anchor").Entity.SetActive(false);
        RectTransform source = group.CreateChild("Template");
        source.Entity.SetActive(false);
        template = source.Entity;
        return group;
    }
}
