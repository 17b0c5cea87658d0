using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Builds the new-reward display of the overlay: a dimmed screen holding one of five popups at a time (currency,
/// character, artifact shards, unlocked content, unlocked artifacts), each a panel with a title, its picture, its
/// caption and the confirm button. The currency popup carries the coin party; its pictures fly on the overlay.
/// </summary>
public static class UIRewardHandlerNewTemplate
{
    public const float PanelWidth = 620f;
    public const float PanelHeight = 700f;

    public static UIRewardHandlerNew Build(RectTransform handlers, RectTransform canvas)
    {
        RectTransform root = UILook.Fill(handlers, "RewardHandler");
        UILook.Area(root, UILook.Dim);
        UIRewardHandlerNew display = root.Entity.AddComponent<UIRewardHandlerNew>();
        display.CurrencyRoot = BuildCurrency(root, display, canvas);
        display.CharacterRoot = BuildCharacter(root, display);
        display.ArtifactRoot = UIPRewardPopupArtifact.Build(root, display.OnClickConfirm);
        display.UnlockRoot = BuildUnlock(root, display);
        display.ArtifactUnlockRoot = UIPRewardPopupUnlockArtifact.Build(root, display.OnClickConfirm);
        // The back key confirms the popup on screen, as its confirm control does.
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(display.OnClickConfirm);
        root.Entity.SetActive(false);
        return display;
    }

    /// <summary>A hidden popup panel with its title and confirm button; the popup's parts go on the panel.</summary>
    public static RectTransform Popup(RectTransform root, string name, string titleKey, Action onConfirm, out Entity popup)
    {
        RectTransform holder = UILook.Fill(root, name);
        RectTransform panel = RewardLook.Panel(holder, "Panel", 20f, PanelWidth, PanelHeight);
        RectTransform title = RewardLook.At(panel, "Title", 0f, PanelHeight / 2f - 60f, PanelWidth - 60f, 70f);
        LobbyLook.Translated(RewardLook.Text(title, UILook.TitleSize, RewardLook.Accent), titleKey);
        RewardLook.ConfirmButton(panel, -PanelHeight / 2f + 76f, onConfirm);
        holder.Entity.SetActive(false);
        popup = holder.Entity;
        return panel;
    }

    /// <summary>The glow a reward's picture sits on.</summary>
    public static RectTransform Spotlight(RectTransform panel, float y, float size)
    {
        RectTransform glow = RewardLook.At(panel, "Glow", 0f, y, size, size);
        Image image = UILook.Area(glow, RewardLook.Glow, roundedCorners: true, raycast: false);
        image.Sprite = UISprite.RoundedRectangle((int)(size / 2f));
        return glow;
    }

    public static Label Caption(RectTransform panel, float y, float height = 120f)
    {
        RectTransform rect = RewardLook.At(panel, "Description", 0f, y, PanelWidth - 80f, height);
        Label label = RewardLook.Text(rect, UILook.BodySize, UILook.TextColor);
        return label;
    }

    private static UIPRewardPopupCurrency BuildCurrency(RectTransform root, UIRewardHandlerNew display, RectTransform canvas)
    {
        RectTransform panel = Popup(root, "PopupCurrency", "${rewards.popup.title}", display.OnClickConfirm, out Entity holder);
        UIPRewardPopupCurrency popup = holder.AddComponent<UIPRewardPopupCurrency>();
        RectTransform glow = Spotlight(panel, 110f, 240f);
        popup.CurrencyIcon = RewardLook.Picture(RewardLook.At(glow, "Icon", 0f, 0f, 180f, 180f));
        popup.CurrencyReward = RewardLook.Text(RewardLook.At(panel, "Amount", 0f, -60f, 400f, 70f), 52f, UILook.TextColor);
        popup.Description = Caption(panel, -150f, 90f);
        popup.CoinPartyScript = BuildCoinParty(holder, glow, canvas);
        return popup;
    }

    /// <summary>The coin party of a popup: its pictures start at <paramref name="start"/> and fly over the whole overlay.</summary>
    public static UIPRewardCoinParty BuildCoinParty(Entity owner, RectTransform start, RectTransform canvas)
    {
        UIPRewardCoinParty party = owner.AddComponent<UIPRewardCoinParty>();
        RectTransform flying = UILook.Fill(canvas, "CoinPartyRoot_" + owner.Name);
        // The start point rides with the popup; the pictures fly on the overlay above every panel.
        RectTransform source = RewardLook.At(start, "CoinPartySource", 0f, 0f, 56f, 56f);
        party.CoinPartyRoot = flying;
        party.CoinPartySource = source.Entity;
        party.StatusGoldIcon = UIResource.Instance.CoinIcon;
        party.StatusGemIcon = UIResource.Instance.CashIcon;
        return party;
    }

    private static UIPRewadPopupCharacter BuildCharacter(RectTransform root, UIRewardHandlerNew display)
    {
        RectTransform panel = Popup(root, "PopupCharacter", "${rewards.popup.title.character}", display.OnClickConfirm, out Entity holder);
        UIPRewadPopupCharacter popup = holder.AddComponent<UIPRewadPopupCharacter>();
        RectTransform glow = Spotlight(panel, 90f, 300f);
        popup.CharacterReward = RewardLook.Picture(RewardLook.At(glow, "Character", 0f, 0f, 260f, 260f));
        popup.Description = Caption(panel, -140f);
        return popup;
    }

    private static UIPRewardPopupUnlock BuildUnlock(RectTransform root, UIRewardHandlerNew display)
    {
        RectTransform panel = Popup(root, "PopupUnlock", "${rewards.popup.title.unlock}", display.OnClickConfirm, out Entity holder);
        UIPRewardPopupUnlock popup = holder.AddComponent<UIPRewardPopupUnlock>();
        RectTransform reward = RewardLook.At(panel, "ObjReward", 0f, 100f, 360f, 240f);
        popup.ObjReward = reward.Entity;
        RectTransform icon = RewardLook.At(reward, "ObjRewardIcon", 0f, 0f, 220f, 220f);
        UILook.Area(icon, RewardLook.Glow, roundedCorners: true, raycast: false);
        popup.RewardIcon = RewardLook.Picture(RewardLook.At(icon, "RewardIcon", 0f, 0f, 170f, 170f));
        popup.ObjRewardIcon = icon.Entity;
        RectTransform world = RewardLook.At(reward, "ObjRewardWorld", 0f, 0f, 360f, 216f);
        UILook.Area(world, RewardLook.Accent, roundedCorners: true, raycast: false);
        popup.RewardWorld = RewardLook.Picture(RewardLook.At(world, "RewardWorld", 0f, 0f, 344f, 200f));
        popup.ObjRewardWorld = world.Entity;
        popup.Description = Caption(panel, -130f, 140f);
        return popup;
    }
}
