/*
 * Assembles the entity tree of the experience display in code and gives the pieces that change at
 * run time to a UIExpRewardHandler on the root, which does the later work. The dimmed root comes
 * first, then the panel, then the glow, badges, bar and texts inside it, and last the confirm
 * controls. The account badge and the character picture share one spot, because the handler's
 * RefreshUI turns on just the one that fits the gain.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Builds the experience display of the overlay: a dimmed screen with one panel showing the account's level badge
/// or the character with its level, the experience bar with "shown / needed", the caption, the level-up glow, the
/// maximum-level mark and the confirm button.
/// </summary>
public static class UIExpRewardHandlerTemplate
{
    public static UIExpRewardHandler Build(RectTransform handlers)
    {
        RectTransform root = UILook.Fill(handlers, "ExpRewardHandler");
        UILook.Area(root, UILook.Dim);
        UIExpRewardHandler display = root.Entity.AddComponent<UIExpRewardHandler>();
        const float Width = UIRewardHandlerNewTemplate.PanelWidth;
        const float Height = 640f;
        RectTransform panel = RewardLook.Panel(root, "Panel", 20f, Width, Height);

        RectTransform fx = UIRewardHandlerNewTemplate.Spotlight(panel, 110f, 320f);
        fx.Entity.Name = "FxCharacterLevelUp";
        fx.Entity.AddComponent<LevelUpGlow>();
        display.fxCharacterLevelUp = fx.Entity;
        // Starts off because the handler replays the glow by switching it off and on for each
        // level a character gains, and switches it off on confirm.
        fx.Entity.SetActive(false);

        RectTransform account = RewardLook.At(panel, "AccountLevel", 0f, 110f, 200f, 200f);
        UILook.Area(account, RewardLook.Accent, roundedCorners: true, raycast: false);
        RectTransform accountCaption = RewardLook.At(account, "Caption", 0f, 56f, 180f, 44f);
        LobbyLook.Translated(RewardLook.Text(accountCaption, 28f, UILook.TextDark), "${topbar.level}");
        display.AccountLevelText = RewardLook.Text(RewardLook.At(account, "Level", 0f, -18f, 180f, 110f), 96f, UILook.TextDark);
        display.AccountLevel = account.Entity;

        RectTransform character = RewardLook.At(panel, "CharacterLevel", 0f, 110f, 300f, 300f);
        display.CharacterImage = RewardLook.Picture(RewardLook.At(character, "Character", 0f, 10f, 240f, 240f));
        RectTransform badge = RewardLook.At(character, "LevelBadge", 110f, -110f, 96f, 72f);
        UILook.Area(badge, RewardLook.Accent, roundedCorners: true, raycast: false);
        display.CharacterLevelText = RewardLook.Text(UILook.Fill(badge, "Level"), 44f, UILook.TextDark);
        RectTransform max = RewardLook.At(character, "MaxGrade", -100f, -110f, 120f, 56f);
        UILook.Area(max, UILook.PurchaseColor, roundedCorners: true, raycast: false);
        LobbyLook.Translated(RewardLook.Text(UILook.Fill(max, "Text"), 28f, UILook.TextDark), "${maxgrade}");
        // Stays on here: RefreshUI hides the mark when a character's gain begins, and the bar
        // animation shows it again at a maximum level.
        display.CharacterPlatformMaxGrade = max.Entity;
        display.CharacterLevel = character.Entity;

        display.ExpGauge = RewardLook.Bar(RewardLook.At(panel, "ExpGauge", 0f, -90f, Width - 100f, 40f), RewardLook.ExpFill, 5f);
        display.LevelText = RewardLook.Text(RewardLook.At(panel, "LevelText", 0f, -90f, Width - 140f, 36f), 28f, UILook.TextColor);
        display.Description = UIRewardHandlerNewTemplate.Caption(panel, -160f, 80f);
        RewardLook.ConfirmButton(panel, -Height / 2f + 76f, display.OnClickConfirm);
        // The back key confirms the gain on screen, as its confirm control does.
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(display.OnClickConfirm);
        // Show starts a display only while this entity is inactive; left active, the first Show
        // would skip the queued gains and report them confirmed at once.
        root.Entity.SetActive(false);
        return display;
    }
}
