/*
 * Shows a pressed shop cell's product a second time, with one of five contents layouts, and sends
 * the purchase back to that cell. Refresh is the way in: it remembers the pressed cell, fills the
 * popup's own cell, then has SetInformation copy the buy button, choose the layout and switch the
 * views. Two properties differ only by case and must not be mixed up: ShopItem is the popup's own
 * display cell, shopItem the pressed one, which owns the purchase and the page refresh after it.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// The product detail popup: the pressed cell's product again, with a contents view chosen by the kind of product
/// (a package's box and coins, a box's contents, a fixed term's description, an artifact's description and
/// contents, or the list of rewards), and a buy button that completes the purchase through the pressed cell.
/// </summary>
public sealed class UIPPopupShopItemDetail : Component
{
    public enum Layout
    {
        Package,
        ArtifactBox,
        Maintain,
        Artifact,
        /// <summary>
        /// The fallback, which also takes a product with no rewards when no earlier rule matches
        /// it.
        /// </summary>
        Reward,
    }

    public UIShopItem? ShopItem { get; set; }

    public UIPPopupAritfactBoxDetail? InfoArtifactBox { get; set; }

    public UIPPopupRewardDetail? InfoReward { get; set; }

    public Entity? ObjDesc { get; set; }

    public Label? TextDesc { get; set; }

    /// <summary>The cell of the page that opened the popup.</summary>
    public UIShopItem? shopItem { get; private set; }

    /// <summary>
    /// Null until the first SetInformation; closing the popup leaves the last layout here.
    /// </summary>
    public Layout? Shown { get; private set; }

    public void Refresh(UIShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A cell that was never filled has nothing to show, so the popup stays as it was.
        if (item.Product is null)
            return;
        shopItem = item;
        Entity.SetActive(true);
        // Ends the popup's earlier SetItem run, which for a store-priced product may still be
        // waiting for the price and would write the old product's data over the new.
        StopAllTasks();
        if (ShopItem is not null)
        {
            // SetItem starts its counters as tasks of the cell itself, so stopping the popup's
            // tasks does not reach them.
            ShopItem.StopCellTasks();
            // No refresh callback is passed, because purchases go through the pressed cell, which
            // holds the page's own callback.
            StartTask(ShopItem.SetItem(null, item.Product, item.RewardInfo));
        }
        SetInformation(item.Product, item.RewardInfo);
    }

    public void SetInformation(ProductList product, ProductReward? rewardInfo)
    {
        ArgumentNullException.ThrowIfNull(product);
        CopyBuyButton();
        // Missing reward info counts as an empty list, so the layout can then only be Package,
        // Maintain or Reward.
        IList<Reward> rewards = rewardInfo?.ProductReward_ ?? (IList<Reward>)Array.Empty<Reward>();
        Shown = ChooseLayout(product, rewards);
        switch (Shown)
        {
            case Layout.Package:
                SetInformationPackage(rewards);
                break;
            case Layout.ArtifactBox:
                SetVisible(box: true, reward: false, desc: false);
                SetInformationArtifactBox(rewards);
                break;
            case Layout.Maintain:
                SetVisible(box: false, reward: false, desc: true);
                SetInformationMaintain(product);
                break;
            case Layout.Artifact:
                SetInformationArtifact(rewards);
                break;
            default:
                SetVisible(box: false, reward: true, desc: false);
                SetInformationReward(rewards);
                break;
        }
    }

    /// <summary>The layout a product gets: the first rule that holds wins.</summary>
    public static Layout ChooseLayout(ProductList product, IList<Reward> rewards)
    {
        // Tested first because packages may also hold boxes: "PACKAGE_A" with an artifact box gets
        // Package, while "SHOP_A" with the same box gets ArtifactBox.
        if (product.ProductId.StartsWith("PACKAGE", StringComparison.Ordinal))
            return Layout.Package;
        if (rewards.Any(r => r.RewardType == RewardType.Enumeration.Artifactbox))
            return Layout.ArtifactBox;
        if (product.SellType == ProductList.Types.SellType.Maintain)
            return Layout.Maintain;
        if (rewards.Any(r => r.RewardType == RewardType.Enumeration.Artifact))
            return Layout.Artifact;
        return Layout.Reward;
    }

    /// <summary>The popup's buy button: the pressed cell's purchase, then the popup closes.</summary>
    public void OnBuyProduct()
    {
        // Calls BuyProduct rather than the cell's OnBuyProduct, which could raise PopupCallback
        // again instead of buying. The purchase runs as the pressed cell's task, so hiding the
        // popup does not stop it.
        shopItem?.BuyProduct();
        Entity.SetActive(false);
    }

    public void Close() => Entity.SetActive(false);

    // The popup shows the state the page computed: affordability, sold out, a running fixed term.
    private void CopyBuyButton()
    {
        if (ShopItem?.Obj_BuyButton is not { } own || shopItem?.Obj_BuyButton is not { } pressed)
            return;
        if (ShopItem.Img_BuyButtonBg is not null && shopItem.Img_BuyButtonBg is not null)
            ShopItem.Img_BuyButtonBg.Color = shopItem.Img_BuyButtonBg.Color;
        own.Interactable = pressed.Interactable;
        // Copies the button's own active flag, which the cell clears when the product is sold out
        // or its fixed term is running.
        own.Entity.SetActive(pressed.Entity.ActiveSelf);
    }

    private void SetInformationPackage(IList<Reward> rewards)
    {
        // Starts with all views hidden, so a view turned on for the previous product does not
        // linger; the loop then shows one per matching kind.
        SetVisible(box: false, reward: false, desc: false);
        foreach (IGrouping<RewardType.Enumeration, Reward> group in rewards.GroupBy(r => r.RewardType))
        {
            if (group.Key == RewardType.Enumeration.Artifactbox && InfoArtifactBox is not null)
            {
                // The box view takes one box, the first of the group, whereas the currency branch
                // passes its whole group: a box and two currencies give one box view and a
                // two-entry list.
                if (ArtifactDataManager.Instance.GetArtifactBoxInfo(group.First().RewardParameter1) is { } box)
                    InfoArtifactBox.Refresh(box);
                InfoArtifactBox.Entity.SetActive(true);
            }
            else if (group.Key == RewardType.Enumeration.Currency && InfoReward is not null)
            {
                InfoReward.Refresh(group);
                InfoReward.Entity.SetActive(true);
            }
        }
    }

    private void SetInformationArtifactBox(IList<Reward> rewards)
    {
        Reward? first = rewards.FirstOrDefault(r => r.RewardType == RewardType.Enumeration.Artifactbox);
        if (first is not null && ArtifactDataManager.Instance.GetArtifactBoxInfo(first.RewardParameter1) is { } box)
            InfoArtifactBox?.Refresh(box);
    }

    private void SetInformationMaintain(ProductList product)
    {
        if (TextDesc is not null)
            TextDesc.Text = TextTranslation.TryTranslation(product.ProductDescriptionDetail);
    }

    private void SetInformationArtifact(IList<Reward> rewards)
    {
        // First throws when no artifact is present; ChooseLayout picks this layout only after
        // finding one.
        Reward first = rewards.First(r => r.RewardType == RewardType.Enumeration.Artifact);
        if (!int.TryParse(first.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            return;
        SetVisible(box: false, reward: true, desc: true);
        if (TextDesc is not null && ArtifactDataManager.Instance.GetArtifactGeneral(id) is { } artifact)
            TextDesc.Text = TextTranslation.TryTranslation(artifact.ArtifactDescription);
        // Passes the full list, so currencies or other rewards sold with the artifact are handed
        // over too.
        InfoReward?.Refresh(rewards);
    }

    private void SetInformationReward(IList<Reward> rewards) => InfoReward?.Refresh(rewards);

    private void SetVisible(bool box, bool reward, bool desc)
    {
        InfoArtifactBox?.Entity.SetActive(box);
        InfoReward?.Entity.SetActive(reward);
        ObjDesc?.SetActive(desc);
    }
}
