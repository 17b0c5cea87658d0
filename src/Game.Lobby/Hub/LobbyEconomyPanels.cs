using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby's economy and social panels, built into the hub's panel area: shop, daily quests and ranking behind
/// bottom buttons, the daily shop and settings behind the side buttons, with the popups they share over the canvas.
/// </summary>
public static class LobbyEconomyPanels
{
    /// <summary>The bottom buttons these panels add, in order after the hub's own.</summary>
    public static readonly (LobbyPanel Panel, string Key)[] BottomButtons =
    [
        (LobbyPanel.Shop, "${lobby.button.shop}"), (LobbyPanel.Quest, "${lobby.button.quests}"), (LobbyPanel.Ranking, "${lobby.button.ranking}"),
    ];

    /// <summary>What the last build made, for the previews and tests that open a page at once.</summary>
    public static LobbyEconomyParts? Last { get; private set; }

    /// <summary>
    /// Builds the five panels (inactive) under <paramref name="panels"/> and the popups under <paramref name="root"/>;
    /// returns them by their panel keys.
    /// </summary>
    public static (LobbyPanel Panel, Entity Entity)[] Build(RectTransform root, RectTransform panels, Func<RectTransform, string, RectTransform> panel)
    {
        RectTransform shopPanel = panel(panels, "PanelShop");
        RectTransform questPanel = panel(panels, "PanelQuests");
        RectTransform rankingPanel = panel(panels, "PanelRanking");
        RectTransform dailyPanel = panel(panels, "PanelDailyShop");
        RectTransform settingsPanel = panel(panels, "PanelSettings");
        RectTransform popups = UILook.Fill(root, "EconomyPopups");
        s_popups = popups;
        UIPPopupShopItemDetail detail = LobbyShopPage.BuildDetail(popups);
        UIShop shop = LobbyShopPage.Build(shopPanel, detail);
        UIDailyQuest quests = LobbyQuestPage.Build(questPanel);
        UIPPageRanking ranking = LobbyRankingPage.Build(rankingPanel, popups);
        UIDailyShop daily = LobbyDailyShopPage.Build(dailyPanel, detail);
        UISettings settings = LobbySettingsPage.Build(settingsPanel);
        Last = new LobbyEconomyParts(shop, detail, daily, quests, ranking, settings);
        return
        [
            (LobbyPanel.Shop, shopPanel.Entity), (LobbyPanel.Quest, questPanel.Entity), (LobbyPanel.Ranking, rankingPanel.Entity),
            (LobbyPanel.DailyShop, dailyPanel.Entity), (LobbyPanel.Settings, settingsPanel.Entity),
        ];
    }

    private static RectTransform? s_popups;

    /// <summary>
    /// The side buttons of the daily shop and settings, below the stage plate; the shared popups then move above
    /// everything built so far (the bottom buttons among it).
    /// </summary>
    public static void BuildSideButtons(RectTransform root, float top, UIMainLobbyBottomButtons switcher)
    {
        SideButton(root, "ButtonDailyShop", top, "${lobby.button.dailyshop}", () => switcher.OpenOrTogglePanel(LobbyPanel.DailyShop));
        SideButton(root, "ButtonSettings", top + 92f, "${lobby.button.settings}", () => switcher.OpenOrTogglePanel(LobbyPanel.Settings));
        s_popups?.SetAsLastSibling();
        s_popups = null;
    }

    /// <summary>A button of the hub's side column at <paramref name="x"/>, beneath the panels.</summary>
    public static void SideButton(RectTransform root, string name, float top, string key, Action onClick, float x = 500f)
    {
        RectTransform rect = LobbyLook.TopLeft(root, name, x, top, new Vector2(200f, 80f));
        // Beneath the panels, so an open page covers the hub's buttons.
        if (root.Transform.Find("Panels") is { } panels)
            rect.SetSiblingIndex(panels.GetSiblingIndex());
        UILook.Button(rect, LobbyLook.PlateCurrent, out Label label).OnClick.AddListener(onClick);
        LobbyLook.Translated(label, key);
    }
}

/// <summary>The economy panels' main parts as the last build made them.</summary>
public sealed record LobbyEconomyParts(UIShop Shop, UIPPopupShopItemDetail Detail, UIDailyShop DailyShop, UIDailyQuest Quests,
    UIPPageRanking Ranking, UISettings Settings);
