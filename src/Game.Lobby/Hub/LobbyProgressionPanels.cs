using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Builds the lobby's progression panels: the mastery tree, the book and the journal, each behind its own bottom
/// button, their popups on the lobby's popup layer.
/// </summary>
public static class LobbyProgressionPanels
{
    public static ProgressionParts Build(RectTransform masteryPanel, RectTransform bookPanel, RectTransform journalPanel, RectTransform popups)
    {
        UILook.Area(masteryPanel, LobbyLook.PageColor);
        RectTransform treeRect = Page(masteryPanel, "MasteryTree");
        RectTransform planRect = Page(masteryPanel, "MasteryPlan");
        RectTransform magicRect = Page(masteryPanel, "Magic");
        RectTransform skillRect = Page(masteryPanel, "Skills");
        RectTransform artifactRect = Page(masteryPanel, "Artifacts");
        UIPPageMastery mastery = LobbyMasteryPage.Build(treeRect, popups);
        UIMasteryPanel plan = LobbyMasteryPanelPage.Build(planRect, popups, masteryPanel.Entity);
        // Unsaved points are asked about before the page closes, as its own close does.
        LobbyPageBack.CloseOnBack(planRect.Entity, () => plan.ConfirmHide(masteryPanel.Entity));
        UIPPageAbility magic = LobbyAbilityPage.Build(magicRect, popups, AbilityType.Enumeration.Magic);
        UIPPageAbility skills = LobbyAbilityPage.Build(skillRect, popups, AbilityType.Enumeration.Skill);
        UIPPageArtifact artifacts = LobbyArtifactPage.Build(artifactRect, popups);
        // The tabs leave the page's top-right corner to its close control.
        RectTransform tabs = LobbyLook.TopLeft(masteryPanel, "Tabs", 20f, 8f, new Vector2(680f - LobbyPageBack.HeaderRoom, LobbyCharacterPanel.TabHeight - 8f));
        ToggleGroup group = tabs.Entity.AddComponent<ToggleGroup>();
        Toggle treeTab = LobbyLook.Tab(tabs, group, "TabTree", 0f, 114f, "${mastery.tab.tree}", treeRect.Entity);
        Toggle planTab = LobbyLook.Tab(tabs, group, "TabPlan", 123f, 114f, "${mastery.tab.plan}", planRect.Entity);
        Toggle magicTab = LobbyLook.Tab(tabs, group, "TabMagic", 246f, 114f, "${book.tab.magic}", magicRect.Entity);
        Toggle skillTab = LobbyLook.Tab(tabs, group, "TabSkills", 369f, 114f, "${book.tab.skills}", skillRect.Entity);
        Toggle artifactTab = LobbyLook.Tab(tabs, group, "TabArtifacts", 492f, 114f, "${book.tab.artifacts}", artifactRect.Entity);
        FitTabsToTheirNames([treeTab, planTab, magicTab, skillTab, artifactTab], RectTransform.Of(tabs.Entity).SizeDelta.X, 9f);
        treeTab.IsOn = true;
        foreach ((Toggle tab, RectTransform rect) in new[] { (planTab, planRect), (magicTab, magicRect), (skillTab, skillRect), (artifactTab, artifactRect) })
        {
            tab.SetIsOnWithoutNotify(false);
            rect.Entity.SetActive(false);
        }
        UIJournalPanel journal = LobbyJournalPage.Build(journalPanel, popups);
        BookParts book = LobbyBookPage.Build(bookPanel, popups);
        return new ProgressionParts(mastery, plan, planTab, magic, magicTab, skills, skillTab, artifacts, artifactTab, journal, book);
    }

    /// <summary>
    /// Shares the row's width among the tabs by the length of their names, so every name is drawn at the same size
    /// (equal tabs shrank the longest name, "Artifacts", below its neighbours). Names that still do not fit shrink.
    /// </summary>
    private static void FitTabsToTheirNames(Toggle[] tabs, float rowWidth, float spacing)
    {
        var needs = new float[tabs.Length];
        float total = 0f;
        for (int i = 0; i < tabs.Length; i++)
        {
            Label? label = tabs[i].GetComponentInChildren<Label>(includeInactive: true);
            needs[i] = (label?.PreferredWidth ?? 0f) + 28f;
            total += needs[i];
        }
        float share = (rowWidth - spacing * (tabs.Length - 1)) / MathF.Max(total, 1f);
        float x = 0f;
        for (int i = 0; i < tabs.Length; i++)
        {
            RectTransform rect = RectTransform.Of(tabs[i].Entity);
            float width = needs[i] * share;
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
            if (rect.Transform.Find("Underline")?.Entity is { } underline)
            {
                RectTransform line = RectTransform.Of(underline);
                line.SizeDelta = new Vector2(width - 48f, line.SizeDelta.Y);
            }
            x += width + spacing;
        }
    }

    /// <summary>The side buttons of the mastery, the book and the journal, in the hub's left column below the stage plate.</summary>
    public static void BuildSideButtons(RectTransform root, float top, UIMainLobbyBottomButtons switcher)
    {
        LobbyEconomyPanels.SideButton(root, "ButtonMastery", top, "${lobby.button.mastery}", () => switcher.OpenOrTogglePanel(LobbyPanel.Mastery), x: 20f);
        LobbyEconomyPanels.SideButton(root, "ButtonBook", top + 92f, "${lobby.button.book}", () => switcher.OpenOrTogglePanel(LobbyPanel.Book), x: 20f);
        LobbyEconomyPanels.SideButton(root, "ButtonJournal", top + 184f, "${lobby.button.journal}", () => switcher.OpenOrTogglePanel(LobbyPanel.Journal), x: 20f);
    }

    private static RectTransform Page(RectTransform panel, string name)
    {
        RectTransform rect = UILook.Fill(panel, name);
        rect.Stretch(0f, 0f, 0f, LobbyCharacterPanel.TabHeight + 4f);
        return rect;
    }
}

/// <summary>The progression panels' parts, for the lobby's previews and tests.</summary>
public sealed record ProgressionParts(UIPPageMastery Mastery, UIMasteryPanel MasteryPanel, Toggle MasteryPanelTab, UIPPageAbility Magic, Toggle MagicTab,
    UIPPageAbility Skills, Toggle SkillsTab, UIPPageArtifact Artifacts, Toggle ArtifactsTab,
    UIJournalPanel Journal, BookParts Book);
