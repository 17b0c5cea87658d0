using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The overlay's display of one artifact before and after an upgrade: the slot shows the old state, the page's
/// animation switches it to the new one with particles, and the benefit list shows what the new grade gives, with
/// no row for a stat only a later grade brings (scrolling when it has more than seven lines). The artifact page
/// stores the state before the request and hands the state after it; <see cref="Show"/> shows the change only when
/// both are known. A control of the screen closes it.
/// </summary>
public class UIRewardHandlerArtifactUpgrade : Component, IRewardHandlerArtifactUpgrade
{
    public const string ShowScrollArea = "ShowScrollArea";
    public const string ValueChanged = "ValueChanged";

    /// <summary>Benefits the page shows without scrolling.</summary>
    public const int ListedWithoutScroll = 7;

    public UIPSlotArtifactToggle? Slot;
    public UIPListAbilityInfo? ListAbility;
    public UpgradePageAnimator? AnimatorPage;
    public UpgradePageAnimator? AnimatorSlider;
    public Entity? FxParticleUpgrade;

    /// <summary>The artifact before the upgrade; written directly by the overlay.</summary>
    public UIArtifactContext? prevContext;

    /// <summary>The artifact after the upgrade.</summary>
    public UIArtifactContext? nextContext { get; private set; }

    public void SetPrevArtifact(UIArtifactContext? context) => prevContext = context;

    /// <summary>Keeps the state after the upgrade and lists the artifact's benefits at its new grade.</summary>
    public virtual void SetNextArtifact(UIArtifactContext? context)
    {
        nextContext = context;
        if (context is null)
            return;
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int benefits = tables.GetAccumulatedBenefit(context.Id, context.Grade).Count;
        AnimatorPage?.SetBool(ShowScrollArea, benefits > ListedWithoutScroll);
        ArtifactGeneral? artifact = tables.GetArtifactGeneral(context.Id);
        if (artifact is not null && ListAbility.IsAlive())
        {
            // The grade just reached: what the artifact has now, not the 0 rows of stats a later grade brings.
            ListAbility.ListsComingStats = false;
            ListAbility.Refresh(artifact, context.Grade, tables.GetArtifactMaxGrade(artifact.Rarity), false, false);
        }
    }

    /// <summary>
    /// Shows the upgrade and waits until the player has closed it, then forgets both states; ends at once and
    /// changes nothing unless both are set (a failed upgrade request leaves only the state before).
    /// </summary>
    public IEnumerator Show()
    {
        if (prevContext is null || nextContext is null)
            yield break;
        if (FxParticleUpgrade.IsAlive())
            FxParticleUpgrade.SetActive(false);
        Slot?.Set(prevContext);
        Entity.SetActive(true);
        PlayUpgrade(prevContext, nextContext);
        while (Entity.ActiveSelf)
            yield return null;
        prevContext = null;
        nextContext = null;
    }

    /// <summary>The animation's event: the slot turns to the new state, with the particles.</summary>
    public void ShowEffect()
    {
        AnimatorSlider?.SetTrigger(ValueChanged);
        if (FxParticleUpgrade.IsAlive())
            FxParticleUpgrade.SetActive(true);
        if (nextContext is not null)
            Slot?.Set(nextContext);
    }

    /// <summary>The screen's close control.</summary>
    public void Close() => Entity.SetActive(false);

    /// <summary>The page's animation starts with the display; a display without one switches at once.</summary>
    protected virtual void PlayUpgrade(UIArtifactContext before, UIArtifactContext after)
    {
        if (!AnimatorPage.IsAlive())
            ShowEffect();
    }
}
