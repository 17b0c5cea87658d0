/*
 * Fills one reusable plate from a Reward, choosing the layout by reward type in UpdateRewardInfo.
 * Each layout first resets the optional parts through SetActiveArtifactComponent, then fills
 * either the currency popup or the artifact slot, and last fires the show trigger, so the plate
 * fades in with its content in place. The overflow layout builds on the plain artifact one and
 * then overwrites some of its texts, so its order of calls matters. Parts that are missing or
 * destroyed are skipped, and the rest still updates.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The plate that presents the reward just revealed from an artifact box: gold and gems as a currency popup with
/// its coin party, artifacts as their slot with the shards just won, and an overflow (shards past the highest
/// grade) with the gold they turned into.
/// </summary>
public sealed class UIPPlateSlotArtifactGacha : Component
{
    /// <summary>
    /// RewardRevealAnimator.SetTrigger compares against these two names; with any other name it
    /// only stops the running tween.
    /// </summary>
    public const string TriggerDescriptionShow = "show";
    public const string TriggerDescriptionHide = "hide";
    public const string StackFull = "Stack Full!";

    public UIPSlotArtifactToggle? artifactToggle;
    public UIPRewardPopupCurrency? popupCurrency;
    public Entity? parentGrade;
    public Entity? parentRarity;
    public Entity? parentOverflow;
    public Entity?[] sliderImages = [];
    public RewardRevealAnimator? animatorDescription;
    public Label? textOverflowCoin;

    public void UpdateRewardInfo(Reward? reward)
    {
        if (reward is null)
            return;
        // A type without a case changes nothing: the previous reward's content stays and no
        // trigger fires.
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Currency:
                UpdateRewardCurrency(reward);
                break;
            case RewardType.Enumeration.Artifact:
                UpdateRewardArtifact(reward);
                break;
            case RewardType.Enumeration.ArtifactOverflow:
                UpdateRewardArtifactOverflow(reward);
                break;
        }
    }

    /// <summary>
    /// Fades the plate only; the parts keep their active state and texts until the next update.
    /// </summary>
    public void HideArtifactInformation() => Fire(TriggerDescriptionHide);

    public void SetActiveArtifactComponent(bool value)
    {
        // Off whatever the value, so a plate reused after an overflow loses its gold line; the
        // overflow layout must turn it on after this call.
        Show(parentOverflow, false);
        Show(parentGrade, value);
        foreach (Entity? image in sliderImages)
            Show(image, value);
        Show(parentRarity, value);
    }

    public void UpdateRewardCurrency(Reward reward)
    {
        SetActiveArtifactComponent(false);
        if (artifactToggle.IsAlive())
            artifactToggle.Entity.SetActive(false);
        if (popupCurrency.IsAlive())
        {
            popupCurrency.Entity.SetActive(true);
            popupCurrency.Set(reward);
        }
        if (artifactToggle.IsAlive())
        {
            // Clears texts an earlier artifact or overflow left in the slot, which is hidden but
            // kept for reuse.
            SetText(artifactToggle.TextEffect, "");
            SetText(artifactToggle.Slot?.ShardCountText, "");
            artifactToggle.Slot?.SetAddedShardCount((int)reward.RewardParameter2);
        }
        Fire(TriggerDescriptionShow);
    }

    public void UpdateRewardArtifact(Reward reward)
    {
        ShowArtifact(reward);
        Fire(TriggerDescriptionShow);
    }

    /// <summary>Shards past the highest grade: shown as the artifact, "Stack Full!", and the gold they became.</summary>
    public void UpdateRewardArtifactOverflow(Reward reward)
    {
        // Has to come first: it turns parentOverflow off and refills the slot, which would undo
        // the steps below.
        int id = ShowArtifact(reward);
        int rarity = ArtifactDataManager.Instance.GetArtifactGeneral(id)?.Rarity ?? 0;
        // Shards times the value for the rarity: 30 shards at a value of 5 give 150, and a rarity
        // without a value entry gives 0.
        int coins = OverflowCoins(reward, rarity);
        if (artifactToggle.IsAlive())
        {
            SetText(artifactToggle.Slot?.ShardCountText, StackFull);
            SetText(artifactToggle.TextEffect, TextTranslation.TryTranslation("${artifact.overflow.desc}", coins));
        }
        Show(parentOverflow, true);
        SetText(textOverflowCoin, coins.ToString(CultureInfo.InvariantCulture));
        Fire(TriggerDescriptionShow);
    }

    /// <summary>The gold an overflow of shards turns into: shards times the value of the artifact's rarity.</summary>
    public static int OverflowCoins(Reward reward, int rarity) =>
        (int)reward.RewardParameter2 * (ArtifactDataManager.Instance.GetArtifactValuePerRarity(rarity)?.Value ?? 0);

    /// <summary>
    /// Shared by both artifact layouts; fires no trigger, so the overflow layout can finish its
    /// texts before the reveal starts.
    /// </summary>
    private int ShowArtifact(Reward reward)
    {
        SetActiveArtifactComponent(true);
        if (popupCurrency.IsAlive())
            popupCurrency.Entity.SetActive(false);
        // The artifact id arrives as text; when it doesn't parse, id is 0 and the plate is filled
        // with that.
        int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id);
        // The id is returned even without a slot, since the overflow layout still needs it to work
        // out the gold.
        if (!artifactToggle.IsAlive())
            return id;
        artifactToggle.Set(new UIArtifactContext(id, ArtifactController.Instance.GetUserArtifact(id), equipped: false));
        artifactToggle.Slot?.SetAddedShardCount((int)reward.RewardParameter2);
        // Hidden and shown again so its appearance plays once more.
        artifactToggle.Entity.SetActive(false);
        artifactToggle.Entity.SetActive(true);
        return id;
    }

    /// <summary>
    /// SetTrigger stops the tween in progress, so a show fired during a hide takes over at once.
    /// </summary>
    private void Fire(string trigger)
    {
        if (animatorDescription.IsAlive())
            animatorDescription.SetTrigger(trigger);
    }

    private static void Show(Entity? part, bool value)
    {
        if (part.IsAlive())
            part.SetActive(value);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive())
            label.Text = text;
    }
}
