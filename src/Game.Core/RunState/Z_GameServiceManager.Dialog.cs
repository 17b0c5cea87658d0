using System.Collections;
using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Core.RunState;

/// <summary>
/// The game-service dialog: the cloud save and load buttons with their warnings, the wait and result panels, and
/// the sign-in that reports the best area scores and opens the leaderboards. The cloud transfer itself is not
/// part of the game: once the cloud file's name is chosen nothing follows.
/// </summary>
public sealed partial class Z_GameServiceManager
{
    public const string CloudFileName = "CloudData_Base";

    /// <summary>The areas whose best scores are reported, in this order.</summary>
    private static readonly int[] s_reportedAreas = [5, 4, 3, 2, 1];

    public Entity? Obj_FieldCloudWait { get; set; }
    public Entity? Obj_FieldCloudResult { get; set; }
    public Label? Text_CloudResultName { get; set; }
    public Label? Text_CloudResultExplain { get; set; }
    public Entity? Obj_FieldCloudSaveWarning { get; set; }
    public Entity? Obj_FieldCloudLoadWarning { get; set; }
    public Entity? Obj_ButtonCloudSave_Option { get; set; }
    public Entity? Obj_ButtonCloudSave_Apply { get; set; }
    public Entity? Obj_ButtonCloudSave_Exit { get; set; }
    public Entity? Obj_ButtonCloudLoad_Option { get; set; }
    public Entity? Obj_ButtonCloudLoad_Apply { get; set; }
    public Entity? Obj_ButtonCloudLoad_Exit { get; set; }
    public Entity? Obj_FadeGameService { get; set; }

    /// <summary>The last result shown.</summary>
    public int CloudID;

    public string FileName_Save = "";
    public string FileName_Load = "";

    private readonly WaitForSeconds _waitClick = new(0.2f);

    /// <summary>The game service of the running game (the local one); none before the start-up made it.</summary>
    private static LocalGameService? Service => LocalGameService.Default;

    /// <summary>The title and explanation of a result id; none for an id without texts.</summary>
    public static (string Title, string Explain)? CloudResultTexts(int id) => id switch
    {
        1 => ("<color=#00FFFF>저장 성공</color>", "<color=#00C8C8>데이터를 정상적으로 저장했습니다.</color>"),
        2 => ("<color=#FF0000>저장 실패</color>", "<color=#FF3232>구글 플레이 접속이 되지 않아\n데이터를 저장하는데 실패했습니다.</color>"),
        3 => ("<color=#00FFFF>불러오기 성공</color>", "<color=#00C8C8>데이터를 정상적으로 불러왔습니다.</color>"),
        4 => ("<color=#FF0000>불러오기 실패</color>", "<color=#FF3232>구글 플레이 접속이 되지 않아\n데이터를 불러오는데 실패했습니다.</color>"),
        5 => ("<color=#FF0000>불러오기 실패</color>", "<color=#FF3232>클라우드에 저장된 데이터가 없습니다.</color>"),
        -1 => ("<color=#FF0000>네트워크 에러</color>", "<color=#FF3232>네트워크가 제대로 감지되지 않습니다.\n다시 시도하거나 네트워크를 연결해주세요</color>"),
        _ => null,
    };

    /// <summary>Shows the result panel with the texts of the id (an unknown id keeps the texts shown) and hides the wait panel.</summary>
    public void Show_CloudResult(int id)
    {
        CloudID = id;
        if (CloudResultTexts(id) is { } texts)
        {
            if (Text_CloudResultName is not null)
                Text_CloudResultName.Text = texts.Title;
            if (Text_CloudResultExplain is not null)
                Text_CloudResultExplain.Text = texts.Explain;
        }
        Obj_FieldCloudResult?.SetActive(true);
        Obj_FieldCloudWait?.SetActive(false);
    }

    // ---- buttons ----

    public void Button_CloudSave_Option() => ShowPanel(Obj_ButtonCloudSave_Option, Obj_FieldCloudSaveWarning, true);

    public void Button_CloudSave_Exit() => ShowPanel(Obj_ButtonCloudSave_Exit, Obj_FieldCloudSaveWarning, false);

    public void Button_CloudLoad_Option() => ShowPanel(Obj_ButtonCloudLoad_Option, Obj_FieldCloudLoadWarning, true);

    public void Button_CloudLoad_Exit() => ShowPanel(Obj_ButtonCloudLoad_Exit, Obj_FieldCloudLoadWarning, false);

    private void ShowPanel(Entity? button, Entity? panel, bool shown)
    {
        Click(button);
        panel?.SetActive(shown);
    }

    public void Button_CloudSave_Apply() => CloudApply(Obj_ButtonCloudSave_Apply, Obj_FieldCloudSaveWarning, 2, () => SaveLocalData(1));

    public void Button_CloudLoad_Apply() => CloudApply(Obj_ButtonCloudLoad_Apply, Obj_FieldCloudLoadWarning, 4, LoadFromCloud);

    private void CloudApply(Entity? button, Entity? warning, int failedResult, Action signedIn)
    {
        Obj_FieldCloudWait?.SetActive(true);
        warning?.SetActive(false);
        Click(button);
        if (!DeviceInfo.IsNetworkReachable)
        {
            Show_CloudResult(-1);
            return;
        }
        LocalGameService? service = Service;
        if (service is null)
        {
            Show_CloudResult(failedResult);
            return;
        }
        service.Authenticate((ok, _) =>
        {
            if (ok)
                signedIn();
            else
                Show_CloudResult(failedResult);
        });
    }

    /// <summary>The result's button: a completed load reloads the scene; any other result only closes the panels.</summary>
    public void Button_CloudResult()
    {
        if (CloudID == 3)
        {
            Obj_FadeGameService?.SetActive(true);
            SceneManager.Load(SceneManager.ActiveScene.Name);
            return;
        }
        Obj_FieldCloudWait?.SetActive(false);
        Obj_FieldCloudResult?.SetActive(false);
    }

    public bool CheckLogin() => Service?.IsAuthenticated ?? false;

    /// <summary>Chooses the cloud file; the transfer that would follow is not part of the game.</summary>
    public void SaveToCloud()
    {
        if (!CheckLogin())
        {
            Show_CloudResult(2);
            return;
        }
        FileName_Save = CloudFileName;
    }

    public void LoadFromCloud()
    {
        if (!CheckLogin())
        {
            Show_CloudResult(4);
            return;
        }
        FileName_Load = CloudFileName;
    }

    // ---- leaderboards ----

    /// <summary>The leaderboard button: with the network reachable, signs in and then shows the leaderboards.</summary>
    public void OnLogin()
    {
        LocalGameService? service = Service;
        if (!DeviceInfo.IsNetworkReachable || service is null)
            return;
        service.Authenticate((ok, _) =>
        {
            if (ok)
                OnShowLeaderBoard();
        });
    }

    /// <summary>Reports the best score of areas 5 to 1 to their boards, then opens the leaderboard screen.</summary>
    public void OnShowLeaderBoard()
    {
        LocalGameService? service = Service;
        if (service is not null)
        {
            foreach (int area in s_reportedAreas)
            {
                string key = area.ToString(CultureInfo.InvariantCulture);
                if (service.LeaderboardIds.TryGetValue(area, out string? board))
                    service.ReportScore(Z_Database.AreaBestScoreNum.GetValueOrDefault(key), board);
            }
            service.ShowLeaderboardUI();
        }
        Click(Entity);
    }

    private void Click(Entity? button)
    {
        if (button is not null && IsActiveAndEnabled)
            StartTask(nameof(ButtonClickEffect), button.Transform);
    }

    private IEnumerator ButtonClickEffect(Transform button)
    {
        V_SoundManager.Instance.PlaySound("UI", 1);
        button.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        yield return _waitClick;
        button.LocalScale = Vector3.One;
    }
}
