using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby hub's controller: the opening sequence (funnel step, the declined saved run dropped, equipped
/// artifacts trimmed to the unlocked slots, the attendance page when a reward is due, music, the selected
/// character, the stage plate), then the back key's quit prompt and the once-a-second login-expiry check.
/// </summary>
public sealed class UI_MainLobby : Component
{
    public const string SceneName = "NewUI";
    public const int LobbyMusic = 50;

    public UIPPlateStageInformation? StageInformation { get; set; }

    /// <summary>The toggle that opens and closes the attendance page.</summary>
    public Toggle? Attendance { get; set; }

    /// <summary>Whether the opening sequence has run to its end (music, selection, plate, back key, expiry check).</summary>
    public bool IsOpened { get; private set; }

    private BackButtonListener.BackButtonHandler? _backHandler;

    protected override void Start() => StartTask(Open());

    private IEnumerator Open()
    {
        TWAnalytics.LogFunnelEvent("f_tutorial_lobby");
        Z_Database.ClearSavedGame();
        HandleSubscriptionItems();
        if (UIPPageAttendance.IsRewardAvailable)
            yield return CheckAttendance();
        V_SoundManager.Instance.PlaySound("BGM", LobbyMusic);
        Z_Database.Scene_Present = SceneName;
        int selected = GetLastSelectedClassId();
        if (selected == 0)
            selected = AccountManager.CurrentUser?.GetDefaultCharacter()?.Id ?? 0;
        CharacterDataManager.Instance.SelectedMagicClassId = selected;
        StageInformation?.Refresh();
        _backHandler = HandleBackButton;
        BackButtonListener.Instance.AddFallback(_backHandler);
        IsOpened = true;
        StartTask(CheckLoginExpiration());
    }

    /// <summary>The stored last choice when the account still owns that character, else 0.</summary>
    public static int GetLastSelectedClassId()
    {
        int id = CharacterDataManager.Instance.GetLastSelectedClassId();
        return AccountManager.CurrentUser?.GetCharacterData(id) is not null ? id : 0;
    }

    public static void HandleSubscriptionItems() => ArtifactController.Instance.ClampEquipSlot();

    /// <summary>Opens the attendance page and waits until the player has closed it.</summary>
    public IEnumerator CheckAttendance()
    {
        if (Attendance is null)
            yield break;
        Attendance.IsOn = true;
        while (Attendance.IsAlive() && Attendance.IsOn)
            yield return null;
    }

    /// <summary>Nothing else took the back key: ask whether to quit.</summary>
    public bool HandleBackButton()
    {
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${application.quit}"), QuitGame);
        return true;
    }

    public static void QuitGame() => AppLifetime.RequestQuit();

    /// <summary>
    /// Once a second, unless a popup is open, compares the time with the daily products' expiration read at the
    /// start; once it has passed the player is sent back to the title to sign in again. An expiration of 0 means
    /// none is known (an account without daily products), and nothing is checked.
    /// </summary>
    public IEnumerator CheckLoginExpiration()
    {
        long expiration = AccountManager.CurrentUser?.Data?.DailyProducts?.Expiration ?? 0;
        if (expiration == 0)
            yield break;
        while (true)
        {
            if (!StaticCanvas.Instance.IsPopupOpened() && TimeExtension.NowInUnixTimeStamp() >= expiration)
            {
                StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${login.expiration.desc}"),
                    onConfirm: static () => SceneManager.Load(Logo.TitleScene), setBackgroundButtonAsConfirm: true);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    protected override void OnDestroy()
    {
        if (_backHandler is not null && BackButtonListener.PickInstance is { } listener)
            listener.RemoveFallback(_backHandler);
    }
}
