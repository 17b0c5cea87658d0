using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// The daily shop: today's offers the server picked for the account, packages and single offers under their own
/// parents (the first two children of each parent are the scene's and are never touched), and a footer with the
/// time the offers change. Cells beyond today's offers are hidden, never destroyed.
/// </summary>
public sealed class UIDailyShop : Component
{
    /// <summary>The leading children of each parent that are not offer cells.</summary>
    public const int FirstCellIndex = 2;

    public Entity? SourceObjectPackage { get; set; }

    public Entity? SourceObjectArtifact { get; set; }

    public RectTransform? TrPackageRoot { get; set; }

    public RectTransform? TrArtifactRoot { get; set; }

    public Label? textDescription { get; set; }

    /// <summary>Makes an offer cell under a parent from its template (the scene's copy).</summary>
    public Func<Entity, RectTransform, UIShopItem>? CopyCell { get; set; }

    /// <summary>Wires a new cell (its detail popup); the builder sets it.</summary>
    public Action<UIShopItem>? OnCellMade { get; set; }

    private bool _displayPending;

    // The cells become active only after the panel's own activation; they are filled once they are, in this frame.
    protected override void OnEnable()
    {
        UpdateDescription();
        _displayPending = true;
        AccountManager.CurrentUser?.RemoveDailyProductNew();
    }

    protected override void Update()
    {
        if (!_displayPending)
            return;
        _displayPending = false;
        DisplayProducts();
    }

    public void Refresh() => DisplayProducts();

    public void UpdateDescription()
    {
        if (textDescription is null)
            return;
        int expiration = AccountManager.CurrentUser?.Data?.DailyProducts?.Expiration ?? 0;
        textDescription.Text = TextTranslation.TryTranslation("${dailyshop.page.footer}", FooterTime(expiration, WallClock.LocalTimeZone));
    }

    /// <summary>
    /// The local time of day the offers change, on the 24-hour clock: "00:00" for midnight, "21:00" for 9 pm (a
    /// 12-hour clock without am or pm gave midnight as "12:00", which reads as noon).
    /// </summary>
    public static string FooterTime(long expiration, TimeZoneInfo zone)
    {
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(TimeExtension.FromUnixTimeStamp(expiration + 1), zone);
        return local.Hour.ToString("00", CultureInfo.InvariantCulture) + ":" + local.Minute.ToString("00", CultureInfo.InvariantCulture);
    }

    public void DisplayProducts()
    {
        _displayPending = false;
        StopAllTasks();
        var packages = new List<string>();
        var singles = new List<string>();
        if (AccountManager.CurrentUser?.Data?.DailyProducts is { } daily)
        {
            foreach (DailyProductData.Types.State state in daily.States)
                (state.ProductId.StartsWith("PACKAGE", StringComparison.Ordinal) ? packages : singles).Add(state.ProductId);
        }
        HideCells(TrPackageRoot);
        HideCells(TrArtifactRoot);
        Fill(TrPackageRoot, SourceObjectPackage, packages);
        Fill(TrArtifactRoot, SourceObjectArtifact, singles);
    }

    private void Fill(RectTransform? parent, Entity? template, List<string> offers)
    {
        if (parent is null)
            return;
        while (parent.Transform.ChildCount < offers.Count + FirstCellIndex && template is not null && CopyCell is not null)
        {
            UIShopItem made = CopyCell(template, parent);
            OnCellMade?.Invoke(made);
        }
        for (int i = 0; i < offers.Count && i + FirstCellIndex < parent.Transform.ChildCount; i++)
        {
            Entity child = parent.Transform.GetChild(i + FirstCellIndex).Entity;
            UIShopItem? cell = child.GetComponent<UIShopItem>();
            ProductList? product = ShopProductDataManager.Instance.GetProduct(offers[i]);
            if (product is null)
            {
                // A reused cell would still show, and sell, the product it held before: it stays hidden instead.
                Log.Error("Can't find product: " + offers[i]);
                continue;
            }
            child.SetActive(true);
            if (cell is not null)
                StartTask(cell.SetItem(Refresh, product, ShopProductDataManager.Instance.GetReward(product.ProductRewardId)));
        }
    }

    // Hiding a cell stops its counters.
    private static void HideCells(RectTransform? parent)
    {
        if (parent is null)
            return;
        for (int i = FirstCellIndex; i < parent.Transform.ChildCount; i++)
            parent.Transform.GetChild(i).Entity.SetActive(false);
    }
}
