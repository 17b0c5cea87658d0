/*
 * Shows one ranker's details in a popup. Set with a cell takes the data and the printed rank from
 * that row and passes them to the other Set, which stores the ranker in current, opens the popup
 * and fills whichever labels exist. Close only hides the popup, so current keeps the last ranker.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>The detail of one ranker, opened from a board row: name, board id, level, score and the rank as the row shows it.</summary>
public sealed class UIRankerInfoPopup : Component
{
    public Image? CharThumbnail { get; set; }
    public Label? RankText { get; set; }
    public Label? UserName { get; set; }
    public Label? Uid { get; set; }
    public Label? ClanName { get; set; }
    public Label? ClanRank { get; set; }
    public Label? Level { get; set; }
    public Label? Score { get; set; }
    public Label? PlayLog { get; set; }

    public RankerInfo? current { get; private set; }

    public void Set(UIRankCell fromCell)
    {
        ArgumentNullException.ThrowIfNull(fromCell);
        // A row that was never filled has no Data, and the popup then stays as it is.
        if (fromCell.Data is null)
            return;
        // The row's own text is preferred so both places show the same rank; without that label
        // the zero-based Rank is raised by one, as the row does it.
        Set(fromCell.Data, fromCell.RankText?.Text ?? (fromCell.Data.Rank + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void Set(RankerInfo info, string rank)
    {
        ArgumentNullException.ThrowIfNull(info);
        current = info;
        Entity.SetActive(true);
        if (CharThumbnail is not null)
            CharThumbnail.Sprite = GameSprite.Load(CharacterDataManager.Instance.GetInfo(info.CharacterId)?.CharacterResourcePath);
        if (RankText is not null)
            RankText.Text = rank;
        if (UserName is not null)
            UserName.Text = info.Nickname;
        // The server names rankers by their board id, never by their account's uid.
        if (Uid is not null)
            Uid.Text = info.Uid;
        if (ClanName is not null)
            ClanName.Text = "No Clan";
        if (ClanRank is not null)
            ClanRank.Text = "";
        if (Level is not null)
            Level.Text = info.CharacterLevel.ToString(CultureInfo.InvariantCulture);
        // The format "N" groups digits and adds decimals by the current culture, while the board
        // row prints the same score as plain digits.
        if (Score is not null)
            Score.Text = info.Score.ToString("N", CultureInfo.CurrentCulture);
        LoadPlaylog();
    }

    public void LoadPlaylog()
    {
        if (PlayLog is not null)
            PlayLog.Text = "LOAD PLAYLOG FROM SERVER";
    }

    public void Close() => Entity.SetActive(false);
}
