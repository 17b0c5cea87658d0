using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Backend.Seed;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Ranking;
using Ondravel.Game.Lobby.Shop;

namespace Ondravel.App;

/// <summary>
/// The economy previews: the preview account with what each page needs on the client's copy (today's offers, every
/// quest row state, no nickname yet), the lobby opened, and the page opened as the player would. The account is never
/// sent to a server, so the ranking board is given the resident rankers and the account's own row in place of the
/// server's answer, with a few rank changes remembered so its arrows show.
/// </summary>
internal static class EconomyPreview
{
    public static IEnumerator Boot(string page)
    {
        PreviewAccount.SignIn(user => Adjust(user, page));
        CharacterDataManager.Instance.SetLastSelectedClassId(PreviewAccount.CharacterId);
        if (page is "Ranking" or "RankRewards")
            RememberRankChanges();
        _ = ApplicationController.Instance;
        Z_Database.Scene_Moving(LobbyScene.Name, "");
        while (LobbyScene.Last is not { Hub.IsOpened: true })
            yield return null;
        yield return Open(page, LobbyScene.Last.BottomButtons);
    }

    private static void Adjust(User user, string page)
    {
        long now = TimeExtension.NowInUnixTimeStamp();
        user.Attendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 2, AvailableTime = (int)(now + 86400) };
        var offers = new DailyProductData { Expiration = (int)(now - now % 86400 + 86400 - 1) };
        foreach (string id in new[] { "PACKAGE_01", "PACKAGE_02", "PACKAGE_03" })
            offers.States.Add(new DailyProductData.Types.State { ProductId = id });
        user.DailyProducts = offers;
        user.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004", Progress = 420 };
        user.DailyQuests[1] = new DailyQuestData { QueuedAt = (int)now - 600 };
        user.DailyQuests[2] = new DailyQuestData { Locked = true };
        if (page == "Nickname")
            user.Nickname = "";
    }

    /// <summary>Three residents remembered today on world 1's board: one moved up, one down, one stayed.</summary>
    private static void RememberRankChanges()
    {
        if (RankDataManager.Instance.GetCurrentOrFinishedSeasonData() is not { } season)
            return;
        int now = (int)TimeExtension.NowInUnixTimeStamp();
        Remember(season.SeasonId, RankerSeed.PublicId(1), 4, now);
        Remember(season.SeasonId, RankerSeed.PublicId(4), 2, now);
        Remember(season.SeasonId, RankerSeed.PublicId(2), 2, now);
    }

    private static IEnumerator Open(string page, UIMainLobbyBottomButtons buttons)
    {
        LobbyEconomyParts parts = LobbyEconomyPanels.Last!;
        switch (page)
        {
            case "Shop":
                buttons.OpenOrTogglePanel(LobbyPanel.Shop);
                break;
            case "ShopEnd":
                buttons.OpenOrTogglePanel(LobbyPanel.Shop);
                // The grid is laid out over the page's first frames; then the list is at its last row.
                yield return null;
                yield return null;
                if (parts.Shop.GetComponentInChildren<Ondravel.Engine.UI.ScrollRect>() is { } scroll)
                    scroll.VerticalNormalizedPosition = 0f;
                break;
            case "ShopDetail":
                buttons.OpenOrTogglePanel(LobbyPanel.DailyShop);
                yield return null;
                if (parts.DailyShop.TrPackageRoot is { } packages && packages.Transform.ChildCount > UIDailyShop.FirstCellIndex
                    && packages.Transform.GetChild(UIDailyShop.FirstCellIndex).Entity.GetComponent<UIShopItem>() is { } cell)
                    cell.OnBuyProduct();
                break;
            case "DailyShop":
                buttons.OpenOrTogglePanel(LobbyPanel.DailyShop);
                break;
            case "Quests":
                buttons.OpenOrTogglePanel(LobbyPanel.Quest);
                break;
            case "Ranking":
            case "RankRewards":
                buttons.OpenOrTogglePanel(LobbyPanel.Ranking);
                yield return null;
                FillBoard(parts.Ranking.UIRankPage!);
                if (page == "RankRewards")
                    parts.Ranking.OnClickRankRewardInformation();
                break;
            case "Settings":
                buttons.OpenOrTogglePanel(LobbyPanel.Settings);
                break;
            case "Nickname":
                StaticCanvas.Instance.StartTask(UIInputName.FirstTime());
                break;
        }
    }

    // In place of the server's answer: the residents as the server seeds them, then the account's own row.
    private static void FillBoard(UIRankPage board)
    {
        board.StopAllTasks();
        var rows = new List<RankerInfo>();
        int[] characters = [93, 91, 95];
        for (int i = 0; i < RankerSeed.Nicknames.Count; i++)
        {
            rows.Add(new RankerInfo
            {
                Uid = RankerSeed.PublicId(i), Nickname = RankerSeed.Nicknames[i], Rank = i, Score = 1500 - i * 95,
                CharacterId = characters[i % characters.Length], CharacterLevel = 8 + (RankerSeed.Nicknames.Count - i) * 2,
                Timestamp = (int)TimeExtension.NowInUnixTimeStamp(),
            });
        }
        rows.Add(new RankerInfo
        {
            Uid = "a1b2c3d4e5f60718", Nickname = PreviewAccount.Nickname, Rank = rows.Count, Score = 310,
            CharacterId = PreviewAccount.CharacterId, CharacterLevel = 12, Timestamp = (int)TimeExtension.NowInUnixTimeStamp(),
        });
        board.RefreshAttendance(rows);
    }

    private static void Remember(int seasonId, string publicId, int rank, int at)
    {
        Preferences.SetInt(string.Format(CultureInfo.InvariantCulture, UIRankCell.RankKeyFormat, seasonId, "1", publicId), rank);
        Preferences.SetInt(string.Format(CultureInfo.InvariantCulture, UIRankCell.RankTimeKeyFormat, seasonId, "1", publicId), at);
    }
}
