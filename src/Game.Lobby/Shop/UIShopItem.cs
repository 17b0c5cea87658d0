using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Tarnwick.Analytics;
using CostType = GameData.ProductList.Types.CostType;
using SellType = GameData.ProductList.Types.SellType;
using ShopType = GameData.ProductList.Types.ShopType;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// One product cell of the shop, the daily shop and the detail popup: the product's picture, texts, price or video
/// counter, contents, badge, sold-out and fixed-term states, and its purchase path (a rewarded video, coins or gems,
/// a store purchase the server validates, or the daily claim of a running fixed term). The server decides every
/// purchase; its answer is already on the account when the cell refreshes its page.
/// </summary>
public sealed class UIShopItem : Component
{
    public const string FreeCoinProductId = "SHOP000_1";

    /// <summary>Seconds a store-priced cell waits before asking the store again for a product it does not know.</summary>
    public const float StoreRetrySeconds = 5f;

    public Entity? Obj_ItemPreparing { get; set; }

    /// <summary>Price icons by cost type (0 video, 1 gold, 2 gem); the last one is the ad-free mark.</summary>
    public Entity?[] Obj_CurrencyImage { get; set; } = [];

    public Label? Obj_Cost { get; set; }

    /// <summary>The product pictures, one child per picture, named as the products' resource names.</summary>
    public Entity? Obj_ProductResouorce_Root { get; set; }

    public RewardEntity[] Obj_Rewards { get; set; } = [];

    public Label? ProductName { get; set; }

    public Label? ProductDescription { get; set; }

    public Label? Obj_AD_Timer { get; set; }

    public Button? Obj_BuyButton { get; set; }

    public Image? Img_BuyButtonBg { get; set; }

    public Entity? Obj_Bubble { get; set; }

    public Label? Obj_BubbleText { get; set; }

    public Label? Obj_ValueText { get; set; }

    public Entity? Obj_ItemSoldout { get; set; }

    public Entity? Obj_Maintain { get; set; }

    public Label? Text_Maintain { get; set; }

    public Entity? Obj_MaintainReward { get; set; }

    public Image? ArtifactIcon { get; set; }

    /// <summary>One object per artifact rarity, 1 to 4.</summary>
    public Entity?[] ArtifactRarity { get; set; } = [];

    /// <summary>Raised with the cell when its purchase goes through the detail popup.</summary>
    public UIEvent<UIShopItem> PopupCallback { get; } = new();

    /// <summary>Draws the badges' pulse offsets, so the cells do not pulse in step.</summary>
    public Random BubbleRandom { get; set; } = new();

    public ProductList? Product { get; private set; }

    public ProductReward? RewardInfo { get; private set; }

    public bool isSoldout { get; private set; }

    public bool isMaintaining { get; private set; }

    public int adRefreshTimer { get; private set; }

    public int adMaxCount { get; private set; }

    public long adLastSeenTimestamp { get; private set; }

    public int adCurrentCount { get; private set; }

    /// <summary>A store purchase of this cell is waiting for its outcome.</summary>
    public bool IsWaitingForCash { get; private set; }

    private Action? _onRefreshAll;
    private Action<Ondravel.BuyContext?, string, bool, BuyProductResponse>? _judgedHandler;
    private Ondravel.IAPManager? _judgedManager;

    public bool IsFilled => Product is not null && !Shown(Obj_ItemPreparing);

    /// <summary>Fills the cell with <paramref name="product"/>; the owner runs it as its own task.</summary>
    public IEnumerator SetItem(Action? onRefreshAll, ProductList product, ProductReward? rewardInfo)
    {
        ArgumentNullException.ThrowIfNull(product);
        _onRefreshAll = onRefreshAll;
        Product = product;
        RewardInfo = rewardInfo;
        SetEmpty();
        if (Obj_ProductResouorce_Root is not null && product.ProductResourceName.Length > 0)
            Obj_ProductResouorce_Root.Transform.Find(product.ProductResourceName)?.Entity.SetActive(true);
        if (ProductName is not null)
            ProductName.Text = TextTranslation.TryTranslation(product.ProductName);
        if (ProductDescription is not null)
            ProductDescription.Text = TextTranslation.TryTranslation(product.ProductDescription);

        switch (product.ProductCostType)
        {
            case CostType.Cash:
                Ondravel.IAPManager manager = Ondravel.IAPManager.Instance;
                while (!manager.IsInitialized())
                    yield return null;
                Ondravel.Services.Store.StoreProductMetadata? metadata;
                while ((metadata = manager.GetProductMetadata(product.StoreId)) is null)
                    yield return new WaitForSeconds(StoreRetrySeconds);
                SetCost(metadata.LocalizedPriceString);
                break;
            case CostType.Ad when ContentUnlockManager.Instance.HasAdFree():
                ShowCurrencyImage(Obj_CurrencyImage.Length - 1);
                break;
            case CostType.Gold or CostType.Gem when product.Cost < 1:
                SetCost(TextTranslation.TryTranslation("${shop.item.free.today}"));
                break;
            default:
                ShowCurrencyImage((int)product.ProductCostType);
                SetCost(product.Cost.ToString(CultureInfo.InvariantCulture));
                break;
        }

        if (product.BubbleText.Length > 0 && Obj_Bubble is not null)
        {
            Obj_Bubble.SetActive(true);
            if (Obj_BubbleText is not null)
                Obj_BubbleText.Text = TextTranslation.TryTranslation(product.BubbleText);
            if (Obj_Bubble.GetComponent<UIBubblePulse>() is { } pulse)
                StartTask(StartBubbleAnimation(pulse));
        }
        if (product.ValueText.Length > 0 && Obj_ValueText is not null)
        {
            Obj_ValueText.Entity.SetActive(true);
            Obj_ValueText.Text = TextTranslation.TryTranslation(product.ValueText);
        }
        if (product.SellType != SellType.Maintain && rewardInfo is not null)
            SetContents(rewardInfo.ProductReward_);

        adRefreshTimer = product.AdRefreshValue;
        adMaxCount = product.AdMaxStackCount;
        bool isAd = product.ProductCostType == CostType.Ad;
        Obj_AD_Timer?.Entity.SetActive(isAd);
        if (isAd)
            StartTask(CountAdTimer());
        if (product.ProductCostType is CostType.Gold or CostType.Gem && Obj_BuyButton is not null)
        {
            Wallet.Types.CurrencyType currency = product.ProductCostType == CostType.Gold ? Wallet.Types.CurrencyType.Coin : Wallet.Types.CurrencyType.Cash;
            Obj_BuyButton.Interactable = (AccountManager.CurrentUser?.GetCurrency(currency) ?? 0) >= product.Cost;
        }
        Obj_ItemPreparing?.SetActive(false);
        SetSoldout();
        SetMaintain();
    }

    /// <summary>The cell's reset: everything hidden or empty, the buy button shown and pressable, the preparing look up.</summary>
    public void SetEmpty()
    {
        if (Obj_BuyButton is not null)
        {
            Obj_BuyButton.Entity.SetActive(true);
            Obj_BuyButton.Interactable = true;
        }
        if (Obj_ItemPreparing is not null)
        {
            Obj_ItemPreparing.SetActive(true);
            if (Obj_ItemPreparing.GetComponentInChildren<Label>(includeInactive: true) is { } preparing)
                preparing.Text = TextTranslation.TryTranslation("${shop.item.preparing}");
        }
        SetCost("");
        if (Obj_AD_Timer is not null)
            Obj_AD_Timer.Text = "";
        foreach (Entity? icon in Obj_CurrencyImage)
            icon?.SetActive(false);
        HideChildren(Obj_ProductResouorce_Root);
        foreach (RewardEntity slot in Obj_Rewards)
        {
            HideChildren(slot.QtyIcon);
            slot.Root?.SetActive(false);
        }
        if (ProductName is not null)
            ProductName.Text = "";
        if (ProductDescription is not null)
            ProductDescription.Text = "";
        if (ArtifactIcon is not null)
        {
            ArtifactIcon.Sprite = null;
            ArtifactIcon.Enabled = false;
        }
        foreach (Entity? rarity in ArtifactRarity)
            rarity?.SetActive(false);
        Obj_Bubble?.SetActive(false);
        Obj_ValueText?.Entity.SetActive(false);
        isSoldout = false;
        isMaintaining = false;
    }

    public void SetSoldout()
    {
        if (Obj_ItemSoldout is null || Product is null)
            return;
        isSoldout = false;
        if (AccountManager.CurrentUser?.Data?.DailyProducts is { } daily)
        {
            foreach (DailyProductData.Types.State state in daily.States)
            {
                if (state.ProductId == Product.ProductId && state.IsSoldOut)
                    isSoldout = true;
            }
        }
        // A one-shot product bought for good is sold out to this account.
        if (Product.SellType == SellType.Oneshot && AccountManager.CurrentUser?.HasBoughtOnce(Product.ProductId) == true)
            isSoldout = true;
        Obj_ItemSoldout.SetActive(isSoldout);
        Obj_BuyButton?.Entity.SetActive(!isSoldout);
    }

    public void SetMaintain()
    {
        if (Obj_Maintain is null || Product is null)
            return;
        isMaintaining = false;
        Obj_MaintainReward?.SetActive(false);
        if (Product.SellType == SellType.Maintain && AccountManager.CurrentUser?.Data is { } user)
        {
            foreach (FixedTermProductData record in user.FixedTermProducts)
            {
                if (record.ProductId != Product.ProductId)
                    continue;
                isMaintaining = true;
                StartTask(CountFixedTermTimer(record));
                if (record.HasReward)
                    Obj_MaintainReward?.SetActive(true);
            }
        }
        Obj_Maintain.SetActive(isMaintaining);
        // A sold-out offer keeps its button hidden: the detail popup copies the button's state.
        Obj_BuyButton?.Entity.SetActive(!isMaintaining && !isSoldout);
    }

    /// <summary>The account's video charges of this product, or a full stack counted from now when it has none.</summary>
    public void LoadUserAdInfo()
    {
        if (Product is not null && AccountManager.CurrentUser?.Data?.AdProducts is { } records && records.TryGetValue(Product.ProductId, out AdProductData? record))
        {
            adCurrentCount = record.StackCount;
            adLastSeenTimestamp = record.LastUpdatedAt;
            return;
        }
        adCurrentCount = adMaxCount;
        adLastSeenTimestamp = TimeExtension.NowInUnixTimeStamp();
    }

    /// <summary>The charges available now, and the seconds since the charges were last counted.</summary>
    public void GetAvailableAdCount(out long passedTime, out int availableCount)
    {
        passedTime = TimeExtension.NowInUnixTimeStamp() - adLastSeenTimestamp;
        long returned = adRefreshTimer > 0 ? passedTime / adRefreshTimer : 0;
        availableCount = (int)Math.Clamp(adCurrentCount + returned, 0, Math.Max(0, adMaxCount));
    }

    /// <summary>Seconds until the next charge returns.</summary>
    public long SecondsToNextCharge(long passedTime) =>
        adRefreshTimer > 0 ? adRefreshTimer - ((passedTime % adRefreshTimer) + adRefreshTimer) % adRefreshTimer : 0;

    public IEnumerator CountAdTimer()
    {
        LoadUserAdInfo();
        var second = new WaitForSeconds(1f);
        while (true)
        {
            ShowAdCharges();
            yield return second;
        }
    }

    /// <summary>The counter, the timer to the next charge and the button, as they stand now.</summary>
    public void ShowAdCharges()
    {
        GetAvailableAdCount(out long passed, out int available);
        SetCost(available.ToString(CultureInfo.InvariantCulture) + "/" + adMaxCount.ToString(CultureInfo.InvariantCulture));
        if (Obj_AD_Timer is not null)
        {
            bool charging = available < adMaxCount;
            Obj_AD_Timer.Entity.SetActive(charging);
            if (charging)
                Obj_AD_Timer.Text = FormatAdTimer(SecondsToNextCharge(passed));
        }
        if (Obj_BuyButton is not null)
            Obj_BuyButton.Interactable = available > 0;
    }

    /// <summary>mm:ss below an hour, hh:mm:ss (hours within a day) from an hour on.</summary>
    public static string FormatAdTimer(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        return seconds < 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }

    public IEnumerator CountFixedTermTimer(FixedTermProductData productData)
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            if (Text_Maintain is not null)
            {
                long left = Math.Max(0, productData.Expiration - TimeExtension.NowInUnixTimeStamp());
                Text_Maintain.Text = TextTranslation.TryTranslation("${shop.item.applying}") + TimeString.FormatTimeReadable(left, 1);
            }
            yield return second;
        }
    }

    public IEnumerator StartBubbleAnimation(UIBubblePulse pulse)
    {
        pulse.Enabled = false;
        yield return new WaitForSeconds((float)BubbleRandom.NextDouble());
        pulse.Speed = 0.9f + (float)BubbleRandom.NextDouble() * 0.2f;
        pulse.Enabled = true;
    }

    /// <summary>The buy button's press.</summary>
    public void OnBuyProduct()
    {
        if (isSoldout || Product is null)
            return;
        bool direct = PopupCallback.ListenerCount == 0
            || Product.ProductCostType == CostType.Ad
            || (Product.ProductCostType == CostType.Cash && Product.ShopType == ShopType.Basic && Product.SellType == SellType.Always);
        if (direct)
            BuyProduct();
        else
            PopupCallback.Invoke(this);
    }

    /// <summary>Starts the product's purchase path.</summary>
    public void BuyProduct()
    {
        if (Product is null)
            return;
        switch (Product.ProductCostType)
        {
            case CostType.Ad:
                GetAvailableAdCount(out _, out int available);
                if (available <= 0)
                    return;
                if (ContentUnlockManager.Instance.HasAdFree())
                {
                    ProceedToBuy();
                    return;
                }
                AdNetworkImpl.PlacementId placement = Product.ProductId == FreeCoinProductId
                    ? AdNetworkImpl.PlacementId.FreeCoin
                    : AdNetworkImpl.PlacementId.FreeCrystal;
                string placementName = placement.ToString();
                AdNetworkImpl.Instance.ShowAd(rewarded =>
                {
                    if (rewarded == placementName && this.IsAlive())
                        ProceedToBuy();
                }, placement);
                break;
            case CostType.Gold:
            case CostType.Gem:
                ProceedToBuy();
                break;
            case CostType.Cash:
                StartTask(BuyCash());
                break;
        }
    }

    public void ProceedToBuy()
    {
        if (Product is null)
            return;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new BuyProductRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, ProductId = Product.ProductId };
        string productId = Product.ProductId;
        bool isAd = Product.ProductCostType == CostType.Ad;
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<BuyProductResponse>(request, response =>
        {
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            TWAnalytics.LogEvent("e_get_product", "GetProductId", productId);
            if (isAd && response.AdProductData is { } charges)
            {
                AccountManager.CurrentUser?.SetAdProduct(productId, charges);
                adCurrentCount = charges.StackCount;
                adLastSeenTimestamp = charges.LastUpdatedAt;
            }
            _onRefreshAll?.Invoke();
        }, EconomyCallFailure.Failed, false));
    }

    /// <summary>
    /// A store purchase of this cell's product: waits for the validation of this very purchase (its buy context),
    /// not for whichever purchase the manager judges next. The store is never opened for a product the account is
    /// not offered (bought once, running, sold out): the player would pay for what the server cannot deliver.
    /// </summary>
    public IEnumerator BuyCash()
    {
        if (Product is null)
            yield break;
        if (!ShopOffer.IsOffered(Product, AccountManager.CurrentUser?.Data, TimeExtension.NowInUnixTimeStamp()))
        {
            Log.Info("The store was not opened for " + Product.ProductId + ": it is not on offer to this account.");
            StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${shop.item.soldout}"));
            _onRefreshAll?.Invoke();
            yield break;
        }
        var buyContext = new Ondravel.BuyContext(Product.ProductId);
        Ondravel.IAPManager manager = Ondravel.IAPManager.Instance;
        manager.AcceptedPurchaseRestore = true;
        yield return WaitForJudgement(manager, buyContext, () => manager.BuyConsumable(Product.StoreId, buyContext));
    }

    /// <summary>
    /// Takes over a purchase of an earlier run that the manager restored: its pending receipt is validated once by
    /// the manager, with no new store purchase, and this cell shows the outcome.
    /// </summary>
    public IEnumerator ResumeCash(Ondravel.BuyContext buyContext)
    {
        ArgumentNullException.ThrowIfNull(buyContext);
        Ondravel.IAPManager manager = Ondravel.IAPManager.Instance;
        yield return WaitForJudgement(manager, buyContext, () => manager.AcceptedPurchaseRestore = true);
    }

    private IEnumerator WaitForJudgement(Ondravel.IAPManager manager, Ondravel.BuyContext buyContext, Action start)
    {
        string storeId = Product?.StoreId ?? "";
        BuyProductResponse? outcome = null;
        StopWaitingForCash();
        _judgedHandler = (context, judgedStoreId, ok, response) =>
        {
            // A cache that lost the context still names the store product; any other purchase is not this one.
            bool mine = judgedStoreId == storeId && (context is null || ReferenceEquals(context, buyContext));
            if (mine)
                outcome = response;
        };
        _judgedManager = manager;
        manager.OnPurchaseJudged += _judgedHandler;
        IsWaitingForCash = true;
        start();
        while (outcome is null)
            yield return null;
        StopWaitingForCash();
        if (!outcome.Success)
            StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation(outcome.Message));
        _onRefreshAll?.Invoke();
    }

    // The tasks of a cell are stopped without finishing, so the wait's subscription is dropped here as well.
    private void StopWaitingForCash()
    {
        if (_judgedHandler is not null && _judgedManager is not null)
            _judgedManager.OnPurchaseJudged -= _judgedHandler;
        _judgedHandler = null;
        _judgedManager = null;
        IsWaitingForCash = false;
    }

    protected override void OnDisable() => StopWaitingForCash();

    /// <summary>The fixed-term claim button.</summary>
    public void OnGetRewardMaintain()
    {
        if (Product is null)
            return;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new GetFixedTermDailyRewardRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, ProductId = Product.ProductId };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetFixedTermDailyRewardResponse>(request, response =>
        {
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            _onRefreshAll?.Invoke();
        }, EconomyCallFailure.Failed, false));
    }

    public void RefreshAllItems() => _onRefreshAll?.Invoke();

    /// <summary>Stops the cell's timers and waits; the owner does it before filling the cell again.</summary>
    public void StopCellTasks()
    {
        StopAllTasks();
        StopWaitingForCash();
    }

    /// <summary>The child of <see cref="RewardEntity.QtyIcon"/> that shows a currency reward of <paramref name="currencyKey"/>.</summary>
    public static string ContentIconName(string currencyKey) => RewardCurrency.RewardCurrencyToEnum(currencyKey).ToString();

    /// <summary>
    /// The k-th reward goes to slot k, whatever its kind, so slots follow the contents list. Every kind a product
    /// carries has a look (<see cref="ShopContent"/>); an artifact also shows its picture and rarity on the cell.
    /// </summary>
    private void SetContents(IList<Reward> rewards)
    {
        for (int k = 0; k < rewards.Count; k++)
        {
            Reward reward = rewards[k];
            if (reward.RewardType == RewardType.Enumeration.Artifact)
                ShowArtifact(reward);
            RewardEntity? slot = k < Obj_Rewards.Length ? Obj_Rewards[k] : null;
            if (ShopContent.Of(reward) is { } content)
                ShowSlot(slot, content);
            else
                Log.Error("Unhandled reward type");
        }
    }

    private void ShowArtifact(Reward reward)
    {
        if (!int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int artifactId)
            || ArtifactDataManager.Instance.GetArtifactGeneral(artifactId) is not { } artifact)
            return;
        if (ArtifactIcon is not null)
        {
            ArtifactIcon.Sprite = GameSprite.Load(artifact.IconPath);
            ArtifactIcon.Enabled = ArtifactIcon.Sprite is not null;
        }
        if (artifact.Rarity >= 1 && artifact.Rarity <= ArtifactRarity.Length)
            ArtifactRarity[artifact.Rarity - 1]?.SetActive(true);
    }

    /// <summary>Shows a slot's icon and text; an icon that stands for many things gets the reward's own picture.</summary>
    public static void ShowSlot(RewardEntity? slot, ShopContent content)
    {
        if (slot is null)
            return;
        slot.Root?.SetActive(true);
        if (slot.QtyIcon?.Transform.Find(content.Icon)?.Entity is { } icon)
        {
            if (content.Picture is not null && icon.GetComponent<Image>() is { } picture)
                picture.Sprite = content.Picture;
            icon.SetActive(content.Picture is not null || content.Icon is not (ShopContent.CharacterIcon or ShopContent.UnlockIcon));
        }
        if (slot.Value is not null)
            slot.Value.Text = content.Text;
    }

    private void SetCost(string text)
    {
        if (Obj_Cost is not null)
            Obj_Cost.Text = text;
    }

    private void ShowCurrencyImage(int index)
    {
        if (index >= 0 && index < Obj_CurrencyImage.Length)
            Obj_CurrencyImage[index]?.SetActive(true);
    }

    private static void HideChildren(Entity? parent)
    {
        if (parent is null)
            return;
        Transform transform = parent.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).Entity.SetActive(false);
    }

    private static bool Shown(Entity? entity) => entity is not null && entity.IsAlive() && entity.ActiveSelf;
}
