/*
 * Each lobby page is an AppScene row whose delegate calls Open with a Page value, and Open creates
 * a PreviewBoot entity that carries the value. Its Boot task works over many frames: it
 * initialises the database, then branches on the page. Pages that neither Boot's own list nor
 * ProgressionPreview takes are handed whole to EconomyPreview. The rest share one path: sign in
 * with an adjusted account, move to the lobby, wait for LobbyScene.Last to have an open hub, then
 * open the page. Account changes have to come before the move, so that the lobby starts from them.
 */
using System.Collections;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.App;

/// <summary>
/// "--scene lobby" and its pages: signs the fixed preview account in (the client's copy only; the game server is
/// not asked), with its attendance collected until tomorrow so the hub is seen without the page over it and its
/// starting wizard chosen, and opens the lobby; the page rows then open their page as the player would.
/// "lobby-attendance" shows the calendar on day 3; the character rows open the character panel on its page, its
/// information popup or its collection tab.
/// The shop, quest, ranking, settings and nickname rows set the account up for their page first (see
/// <see cref="EconomyPreview"/>).
/// </summary>
public static class LobbyPreview
{
    /// <summary>
    /// The row only stores a delegate, so nothing is loaded or signed in until the scene is opened.
    /// The delegate drops its argument, so the command-line options do not change which page
    /// appears.
    /// </summary>
    public static AppScene Hub { get; } = new("lobby",
        "the lobby of the preview account: walkers, top bar, stage plate and bottom buttons", _ => Open(Page.Hub), NeedsGameData: true);

    public static AppScene Story { get; } = new("lobby-story",
        "the lobby's story page of the preview account, on world 1", _ => Open(Page.Story), NeedsGameData: true);

    /// <summary>
    /// Follows the same path through Boot as Hub. Only the attendance record given at sign-in
    /// differs, and no call here opens the calendar.
    /// </summary>
    public static AppScene Attendance { get; } = new("lobby-attendance",
        "the lobby's attendance page of the preview account, on day 3", _ => Open(Page.Attendance), NeedsGameData: true);

    public static AppScene Character { get; } = new("lobby-character",
        "the lobby's character page of the preview account, centred on its wizard with the benefits of the next level", _ => Open(Page.Character), NeedsGameData: true);

    /// <summary>
    /// Relies on two steps in Boot: a wizard is taken out of the account at sign-in, and once the
    /// panel has settled the carousel is refreshed onto a wizard the account lacks.
    /// </summary>
    public static AppScene CharacterLocked { get; } = new("lobby-character-locked",
        "the lobby's character page of the preview account centred on a wizard it has not won yet: how to get it, no level", _ => Open(Page.CharacterLocked), NeedsGameData: true);

    public static AppScene CharacterInfo { get; } = new("lobby-character-info",
        "the lobby's character information popup: the preview account's wizard with its portrait and description", _ => Open(Page.CharacterInfo), NeedsGameData: true);

    /// <summary>
    /// This is a tab of the character panel, so Boot opens LobbyPanel.Character first and then
    /// switches the tab on.
    /// </summary>
    public static AppScene Collection { get; } = new("lobby-collection",
        "the lobby's collection bonuses of the preview account: each set's wizards and tiers", _ => Open(Page.Collection), NeedsGameData: true);

    /// <summary>
    /// Boot's own list does not name this page, so the answer of
    /// ProgressionPreview.Opens("Mastery") decides which helper shows it.
    /// </summary>
    public static AppScene Mastery { get; } = new("lobby-mastery",
        "the lobby's mastery tree of the preview account: tier 2 opened by the points spent, with a node's detail popup", _ => Open(Page.Mastery), NeedsGameData: true);

    public static AppScene MasteryPanel { get; } = new("lobby-mastery-panel",
        "the lobby's mastery panel with explicit saving: a tier-2 node selected and raised once, the save button lit", _ => Open(Page.MasteryPanel), NeedsGameData: true);

    public static AppScene Magic { get; } = new("lobby-magic",
        "the lobby's magic page of the preview account: each magic with its owned grade", _ => Open(Page.Magic), NeedsGameData: true);

    public static AppScene AbilityDetail { get; } = new("lobby-ability-detail",
        "the lobby's ability detail popup: the preview account's first magic with its specialisation slots and next grade", _ => Open(Page.AbilityDetail), NeedsGameData: true);

    public static AppScene SkillDetail { get; } = new("lobby-skill-detail",
        "the lobby's ability detail popup of the preview account's first skill: no specialisations, its next grade", _ => Open(Page.SkillDetail), NeedsGameData: true);

    public static AppScene Artifacts { get; } = new("lobby-artifacts",
        "the lobby's artifact page of the preview account in equip mode: three artifacts equipped, a fourth waiting for a cell", _ => Open(Page.Artifacts), NeedsGameData: true);

    public static AppScene ArtifactUpgrade { get; } = new("lobby-artifact-upgrade",
        "the lobby's artifact upgrade popup: the preview account's first artifact, ready to upgrade, with its next grade's benefits", _ => Open(Page.ArtifactUpgrade), NeedsGameData: true);

    public static AppScene ArtifactMissing { get; } = new("lobby-artifact-missing",
        "the lobby's artifact upgrade popup of an artifact the preview account has not found: its benefits, nothing to upgrade or equip", _ => Open(Page.ArtifactMissing), NeedsGameData: true);

    public static AppScene ArtifactOwned { get; } = new("lobby-artifact-owned",
        "the lobby's owned-benefit popup of the preview account's first artifact, on its current grade", _ => Open(Page.ArtifactOwned), NeedsGameData: true);

    public static AppScene Journal { get; } = new("lobby-journal",
        "the lobby's journal of the preview account: two entries cleared (one still new), the others locked", _ => Open(Page.Journal), NeedsGameData: true);

    public static AppScene JournalPopup { get; } = new("lobby-journal-popup",
        "the lobby's journal entry popup: the first cleared entry with its story and its cut-scene to replay", _ => Open(Page.JournalPopup), NeedsGameData: true);

    public static AppScene BookArtifacts { get; } = new("lobby-book-artifacts",
        "the lobby's book of artifacts: every artifact by rarity with its mark and description", _ => Open(Page.BookArtifacts), NeedsGameData: true);

    public static AppScene BookItems { get; } = new("lobby-book-items",
        "the lobby's book of pickup items: every item with a picture", _ => Open(Page.BookItems), NeedsGameData: true);

    public static AppScene BookMagic { get; } = new("lobby-book-magic",
        "the lobby's book of magic: the magic abilities, then the obelisks", _ => Open(Page.BookMagic), NeedsGameData: true);

    public static AppScene BookSkills { get; } = new("lobby-book-skills",
        "the lobby's book of skills: the skill and unique abilities by id", _ => Open(Page.BookSkills), NeedsGameData: true);

    /// <summary>The calendar every account follows.</summary>
    private const string DailyAttendanceKey = "ATTENDANCE_01";

    /// <summary>
    /// Reaches EconomyPreview as the text "Shop". That branch ends before Boot's own sign-in, so
    /// the account changes made there do not apply to this page.
    /// </summary>
    public static AppScene Shop { get; } = new("lobby-shop",
        "the shop of the preview account: video, gold, gem and store-priced products", _ => Open(Page.Shop), NeedsGameData: true);

    public static AppScene ShopEnd { get; } = new("lobby-shop-end",
        "the shop of the preview account scrolled to its end: the last products, and no cell left without one", _ => Open(Page.ShopEnd), NeedsGameData: true);

    public static AppScene ShopDetail { get; } = new("lobby-shop-detail",
        "the product detail popup of a daily package of the preview account", _ => Open(Page.ShopDetail), NeedsGameData: true);

    public static AppScene DailyShop { get; } = new("lobby-daily-shop",
        "the daily offers of the preview account with the time they change", _ => Open(Page.DailyShop), NeedsGameData: true);

    public static AppScene Quests { get; } = new("lobby-quests",
        "the daily quests of the preview account: a quest in progress, a waiting slot and a locked slot", _ => Open(Page.Quests), NeedsGameData: true);

    public static AppScene Ranking { get; } = new("lobby-ranking",
        "the season ranking of world 1 with the resident rankers, their medals and rank changes", _ => Open(Page.Ranking), NeedsGameData: true);

    public static AppScene RankRewards { get; } = new("lobby-rank-rewards",
        "the season's rank rewards of world 1, ranks merged by equal rewards", _ => Open(Page.RankRewards), NeedsGameData: true);

    public static AppScene Settings { get; } = new("lobby-settings",
        "the settings page: user id, language, sound and joystick", _ => Open(Page.Settings), NeedsGameData: true);

    public static AppScene Nickname { get; } = new("lobby-nickname",
        "the first nickname entry over the lobby, as a new account's intro asks for it", _ => Open(Page.Nickname), NeedsGameData: true);

    /// <summary>
    /// The member names are also data: Boot passes Page.ToString() to ProgressionPreview and
    /// EconomyPreview, so renaming a member here means checking the strings those two compare. Hub
    /// comes first and is therefore the value a new PreviewBoot holds until Open assigns its page.
    /// </summary>
    private enum Page
    {
        Hub,
        Story,
        Attendance,
        Character,
        CharacterLocked,
        CharacterInfo,
        Collection,
        Shop,
        ShopEnd,
        ShopDetail,
        DailyShop,
        Quests,
        Ranking,
        RankRewards,
        Settings,
        Nickname,
        Mastery,
        MasteryPanel,
        Magic,
        AbilityDetail,
        SkillDetail,
        Artifacts,
        ArtifactUpgrade,
        ArtifactMissing,
        ArtifactOwned,
        Journal,
        JournalPopup,
        BookArtifacts,
        BookItems,
        BookMagic,
        BookSkills,
    }

    private static void Open(Page page)
    {
        TitleStart.Register();
        // Page is assigned after the component has been created. That is in time because Boot does
        // not read it until the database initialisation has ended.
        Entity.Create<PreviewBoot>("LobbyPreview").Page = page;
    }

    private sealed class PreviewBoot : Component
    {
        public Page Page { get; set; }

        protected override void Start()
        {
            // Boot runs as a task of this component and still has work to do after the move to the
            // lobby, so its entity has to outlive the scene change.
            SceneManager.KeepAcrossLoads(Entity);
            StartTask(Boot());
        }

        private IEnumerator Boot()
        {
            // The callback ignores what it is given; the task handle alone tells when
            // initialisation is over. The character table and the account are used only after
            // that.
            TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
            while (initialise.IsRunning)
                yield return null;
            // Seven pages are handled below, and ProgressionPreview may claim others by name. A
            // new Page member added to neither ends up in EconomyPreview: Page.Shop, for example,
            // is not listed, so unless Opens("Shop") is true it leaves here.
            if (Page is not (Page.Hub or Page.Story or Page.Attendance or Page.Character or Page.CharacterLocked or Page.CharacterInfo or Page.Collection) && !ProgressionPreview.Opens(Page.ToString()))
            {
                yield return EconomyPreview.Boot(Page.ToString());
                yield break;
            }
            // One day is 86400 seconds, so this is the same time of day tomorrow, in Unix seconds.
            int tomorrow = (int)(TimeExtension.NowInUnixTimeStamp() + 86400);
            // The callback adjusts the account during sign-in. For CharacterLocked it removes the
            // wizard with the highest Order: with orders 1 to 5, the one with 5. First throws when
            // nothing matches, so the preview account must own that wizard; an empty table removes
            // nothing.
            PreviewAccount.SignIn(user =>
            {
                // An AvailableTime of 0 is long past, so day 3 is due at once. The other pages get
                // day 2, due only tomorrow, which keeps the calendar from covering them.
                user.Attendance = Page == Page.Attendance
                    ? new AttendanceData { Key = DailyAttendanceKey, AvailableDay = 3, AvailableTime = 0 }
                    : new AttendanceData { Key = DailyAttendanceKey, AvailableDay = 2, AvailableTime = tomorrow };
                // The last wizard of the table is not won yet.
                if (Page == Page.CharacterLocked && CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).LastOrDefault() is { } last)
                    user.Characters.Remove(user.Characters.First(c => c.Id == last.CharacterId));
            });
            CharacterDataManager.Instance.SetLastSelectedClassId(PreviewAccount.CharacterId);
            Z_Database.Scene_Moving(LobbyScene.Name, "");
            // For these two pages the lobby itself is the picture, so the task ends without
            // waiting for the hub.
            if (Page is Page.Hub or Page.Attendance)
                yield break;
            // The pattern also fails while Last or its Hub is null, so the loop covers both the
            // scene still loading and a hub not yet opened. After it, Last can be used without a
            // null check.
            while (LobbyScene.Last is not { Hub.IsOpened: true })
                yield return null;
            LobbyParts lobby = LobbyScene.Last;
            // The same question as before the sign-in, asked again because these pages need the
            // signed-in account and an open lobby to be shown on.
            if (ProgressionPreview.Opens(Page.ToString()))
            {
                yield return ProgressionPreview.Open(lobby, Page.ToString());
                yield break;
            }
            if (Page == Page.Story)
            {
                lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
                yield break;
            }
            // Only Character, CharacterLocked, CharacterInfo and Collection get this far, and all
            // four live in the character panel.
            lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
            if (Page == Page.Collection)
                lobby.Characters.CollectionTab.IsOn = true;
            // The carousel settles over its first frames before the popup opens on the centred wizard.
            for (int i = 0; i < 10 && Page is Page.CharacterInfo or Page.CharacterLocked; i++)
                yield return null;
            // The handler takes no wizard id, so what the popup shows depends on the carousel
            // having settled during the ten frames above.
            if (Page == Page.CharacterInfo)
                lobby.Characters.Character.OnClickMoreInfo();
            // The wizard the account does not have, centred as the one the carousel opens on.
            if (Page == Page.CharacterLocked
                && CharacterDataManager.Instance.GetInfo().FirstOrDefault(c => AccountManager.CurrentUser?.GetCharacterData(c.CharacterId) is null) is { } locked)
            {
                // The id is the first in table order that the account has no data for, which need
                // not be the wizard removed at sign-in if several are missing. It must be set
                // before the refresh that centres the carousel.
                UI_CharacterUpgradePanel.OneTimeFixCharacterId = locked.CharacterId;
                lobby.Characters.Character.RefreshItems(scrollToCenter: true);
            }
        }
    }
}
