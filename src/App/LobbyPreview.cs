using System.Collections;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.App;

/// <summary>
/// "--scene lobby" and its pages: signs in a preview guest (its own device identifier, so the player's own guest
/// account is left alone) against the game server, collects that day's attendance when it is due so the hub is
/// seen without the page over it, and opens the lobby; the page rows then open their page as the player would.
/// "lobby-attendance" shows the calendar on day 3 on the client's copy of the account, the server's untouched; the
/// character rows open the character panel on its page, its information popup or its collection tab.
/// </summary>
public static class LobbyPreview
{
    public const string PreviewDevice = "lobby-preview";

    public static AppScene Hub { get; } = new("lobby",
        "the lobby of a preview guest signed in first: walkers, top bar, stage plate and bottom buttons", _ => Open(Page.Hub), NeedsGameData: true);

    public static AppScene Story { get; } = new("lobby-story",
        "the lobby's story page of the preview guest, on world 1", _ => Open(Page.Story), NeedsGameData: true);

    public static AppScene Attendance { get; } = new("lobby-attendance",
        "the lobby's attendance page of the preview guest, on day 3", _ => Open(Page.Attendance), NeedsGameData: true);

    public static AppScene Character { get; } = new("lobby-character",
        "the lobby's character page of the preview guest, centred on its wizard with the benefits of the next level", _ => Open(Page.Character), NeedsGameData: true);

    public static AppScene CharacterInfo { get; } = new("lobby-character-info",
        "the lobby's character information popup: the preview guest's wizard with its portrait and description", _ => Open(Page.CharacterInfo), NeedsGameData: true);

    public static AppScene Collection { get; } = new("lobby-collection",
        "the lobby's collection bonuses of the preview guest: each set's wizards and tiers", _ => Open(Page.Collection), NeedsGameData: true);

    private enum Page
    {
        Hub,
        Story,
        Attendance,
        Character,
        CharacterInfo,
        Collection,
    }

    private static void Open(Page page)
    {
        TitleStart.Register();
        DeviceInfo.UniqueIdentifier = PreviewDevice;
        Entity.Create<PreviewBoot>("LobbyPreview").Page = page;
    }

    private sealed class PreviewBoot : Component
    {
        public Page Page { get; set; }

        protected override void Start()
        {
            SceneManager.KeepAcrossLoads(Entity);
            StartTask(Boot());
        }

        private IEnumerator Boot()
        {
            TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
            while (initialise.IsRunning)
                yield return null;
            bool signedIn = false;
            yield return AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null);
            if (!signedIn || AccountManager.CurrentUser?.Data is not { } user)
            {
                Log.Error("The preview guest could not sign in; the lobby is not opened.");
                yield break;
            }
            if (Page == Page.Attendance)
                user.Attendance = new AttendanceData { Key = user.Attendance?.Key ?? "", AvailableDay = 3, AvailableTime = 0 };
            else if (UIPPageAttendance.IsRewardAvailable)
                yield return global::Server.Call<GetAttendanceRewardResponse>(new GetAttendanceRewardRequest { Uid = user.Uid, Uxt = user.Uxt },
                    null, null, offUiDim: true);
            Z_Database.Scene_Moving(LobbyScene.Name, "");
            if (Page is Page.Hub or Page.Attendance)
                yield break;
            while (LobbyScene.Last is not { Hub.IsOpened: true })
                yield return null;
            LobbyParts lobby = LobbyScene.Last;
            if (Page == Page.Story)
            {
                lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.StoryPanel);
                yield break;
            }
            lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.CharacterPanel);
            if (Page == Page.Collection)
                lobby.Characters.CollectionTab.IsOn = true;
            // The carousel settles over its first frames before the popup opens on the centred wizard.
            for (int i = 0; i < 10 && Page == Page.CharacterInfo; i++)
                yield return null;
            if (Page == Page.CharacterInfo)
                lobby.Characters.Character.OnClickMoreInfo();
        }
    }
}
