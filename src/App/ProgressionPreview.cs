using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Lobby.Progression.ArtifactPage;
using Ondravel.Game.Lobby.Progression.Mastery;

namespace Ondravel.App;

/// <summary>
/// The lobby previews of the progression panels: each opens its panel as the player would, then its page or
/// popup, once the lobby's opening sequence has ended.
/// </summary>
public static class ProgressionPreview
{
    private static readonly HashSet<string> s_pages = new(StringComparer.Ordinal) { "Mastery", "MasteryPanel", "Magic", "AbilityDetail", "SkillDetail", "Artifacts", "ArtifactUpgrade", "ArtifactMissing", "ArtifactOwned", "Journal", "JournalPopup", "BookArtifacts", "BookItems", "BookMagic", "BookSkills" };

    private static readonly string[] s_bookTabs = ["BookArtifacts", "BookItems", "BookMagic", "BookSkills"];

    /// <summary>The lobby artifact slots the artifact previews unlock, and the artifacts they equip.</summary>
    private static readonly int[] s_slotUnlocks = [201, 202, 203];

    private static void OpenArtifacts(LobbyParts lobby, string page)
    {
        User user = AccountManager.CurrentUser!.Data!;
        user.UnlockIds.AddRange(s_slotUnlocks);
        ContentUnlockManager.Instance.ReloadAccountUnlocks();
        List<int> owned = user.Artifacts.Keys.Order().ToList();
        if (page == "Artifacts")
            user.EquipArtifacts.AddRange(owned.Skip(1).Take(3));
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        lobby.Progression.ArtifactsTab.IsOn = true;
        UIPPageArtifact artifacts = lobby.Progression.Artifacts;
        // The first artifact, not equipped: equipping it with every cell taken waits for a cell to replace.
        UIArtifactContext first = new(owned[0], user.Artifacts[owned[0]], equipped: false);
        if (page == "Artifacts")
            artifacts.HandleClickEquip(owned[0]);
        else if (page == "ArtifactMissing")
        {
            // The first artifact of the table the account has never found.
            int missing = ArtifactDataManager.Instance.GetArtifacts().Select(a => a.ArtifactId).Order().First(id => !user.Artifacts.ContainsKey(id));
            artifacts.UpgradePopup!.Show(UIArtifactContext.NewDisabled(missing));
        }
        else
        {
            artifacts.UpgradePopup!.Show(first);
            if (page == "ArtifactOwned")
                artifacts.UpgradePopup.OnClickShowOwnBenefit();
        }
    }

    public static bool Opens(string page) => s_pages.Contains(page);

    public static IEnumerator Open(LobbyParts lobby, string page)
    {
        ProgressionParts parts = lobby.Progression;
        switch (page)
        {
            case "Mastery":
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
                yield return null;
                // The node under the mastered one: open, nothing learned yet.
                UIMasteryCell? cell = parts.Mastery.TierEntity[1].Cell[0];
                parts.Mastery.OnClickItemInfo(cell);
                break;
            case "MasteryPanel":
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
                parts.MasteryPanelTab.IsOn = true;
                yield return null;
                // Selected by the first tap, raised by the second: the save button lights.
                UIMasteryCell? node = parts.MasteryPanel.TierEntity[1].Cell[0];
                node.OnClickMastery();
                node.OnClickMastery();
                break;
            case "Magic":
            case "AbilityDetail":
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
                parts.MagicTab.IsOn = true;
                yield return null;
                if (page == "AbilityDetail")
                    parts.Magic.Cells[0].OnClickInfo();
                break;
            case "SkillDetail":
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
                parts.SkillsTab.IsOn = true;
                yield return null;
                parts.Skills.Cells[0].OnClickInfo();
                break;
            case "Artifacts":
            case "ArtifactUpgrade":
            case "ArtifactMissing":
            case "ArtifactOwned":
                OpenArtifacts(lobby, page);
                yield return null;
                break;
            case "Journal":
            case "JournalPopup":
                // The second cleared entry is still marked new.
                JournalDataManager.Instance.SetNewJournal(PreviewAccount.ClearedJournals[^1]);
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
                yield return null;
                if (page == "JournalPopup")
                    parts.Journal.Entries[0].OnClick();
                break;
            case "BookArtifacts":
            case "BookItems":
            case "BookMagic":
            case "BookSkills":
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
                yield return null;
                int tab = Array.IndexOf(s_bookTabs, page);
                parts.Book.Tabs[tab].IsOn = true;
                break;
        }
    }
}
