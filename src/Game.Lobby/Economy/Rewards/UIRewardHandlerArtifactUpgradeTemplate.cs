using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Builds the artifact upgrade display of the overlay: a panel with the title, the artifact's slot with its flash and
/// particles, the benefit list at the new grade (room for the two effects an artifact has at most, a scroll view
/// past them) and the close button; the panel is as tall as these.
/// </summary>
public static class UIRewardHandlerArtifactUpgradeTemplate
{
    public const float ListHeight = 2f * StatListBuilder.RowHeight + 24f;

    // The panel from its top down: title, slot, the benefits' heading and list, the close button.
    private const float PageHeight = 350f + ListHeight + 40f + 96f + 40f;
    private const float Top = PageHeight / 2f;

    public static UIRewardHandlerArtifactUpgrade Build(RectTransform handlers)
    {
        RectTransform root = UILook.Fill(handlers, "ArtifactUpgradeRewardHandler");
        UILook.Area(root, UILook.Dim);
        UIRewardHandlerArtifactUpgrade display = root.Entity.AddComponent<UIRewardHandlerArtifactUpgrade>();
        RectTransform page = RewardLook.Panel(root, "Page", 0f, 660f, PageHeight);
        LobbyLook.Translated(RewardLook.Text(RewardLook.At(page, "Title", 0f, Top - 50f, 600f, 60f), UILook.TitleSize, RewardLook.Accent), "${rewards.upgrade.title}");

        RectTransform slot = RewardLook.At(page, "Slot", 0f, Top - 190f, 600f, 190f);
        RectTransform flash = RewardLook.At(slot, "Flash", -200f, 0f, 190f, 190f);
        Image glow = UILook.Area(flash, RewardLook.Glow, raycast: false);
        glow.Sprite = UISprite.RoundedRectangle(60);
        flash.Entity.SetActive(false);
        display.Slot = RewardArtifactSlot.Build(RewardLook.At(slot, "Toggle", 0f, 0f, 600f, 190f));
        RectTransform fx = RewardLook.At(slot, "FxParticleUpgrade", -200f, 0f, 10f, 10f);
        UpgradeSparkles.Build(fx);
        display.FxParticleUpgrade = fx.Entity;
        fx.Entity.SetActive(false);

        LobbyLook.Translated(RewardLook.Text(RewardLook.At(page, "Benefits", 0f, Top - 330f, 600f, 44f), 30f, LobbyLook.Muted), "${rewards.upgrade.benefits}");
        RectTransform area = RewardLook.At(page, "ListAbility", 0f, Top - 350f - ListHeight / 2f, 600f, ListHeight);
        display.ListAbility = StatListBuilder.BuildScrolling(area, 580f, out ScrollRect scroll);
        scroll.Vertical = false;

        UpgradePageAnimator animator = root.Entity.AddComponent<UpgradePageAnimator>();
        animator.Display = display;
        animator.Page = page;
        animator.Scroll = scroll;
        animator.Flash = flash;
        display.AnimatorPage = animator;
        display.AnimatorSlider = animator;

        RectTransform close = RewardLook.At(page, "CloseButton", 0f, Top - 350f - ListHeight - 40f - 48f, 300f, 96f);
        UILook.Button(close, UILook.ConfirmColor, out Label label).OnClick.AddListener(display.Close);
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(display.Close);
        LobbyLook.Translated(label, "${system.common.button.confirm}");
        root.Entity.SetActive(false);
        return display;
    }
}
