using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Desktop.UI;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;

namespace Ondravel.App;

/// <summary>
/// "--scene battle --stage ID": opens a run of that stage straight away, with the first character and no account.
/// The tables are read first: an unknown stage id prints the shipped ids and exits with 2; a table that cannot be
/// read stops the program with the table and the reason, on screen and in the log.
/// </summary>
public static class BattleLaunch
{
    public const string SceneOption = "battle";
    public const string StageOption = "--stage";
    public const string FaultSceneName = "DataFault";

    /// <summary>The tables a run reads before its first frame, each checked by name so a fault can name it.</summary>
    private static readonly (string Table, Func<int> Read)[] s_tables =
    [
        ("StageBalanceData_WorldData", static () => Loader.GetData<WorldData>("StageBalanceData_WorldData").Count),
        ("StageBalanceData_StageData", static () => Loader.GetData<StageData>("StageBalanceData_StageData").Count),
        ("StageBalanceData_StageBalanceData", static () => Loader.GetData<StageBalanceData>("StageBalanceData_StageBalanceData").Count),
        ("StageBalanceData_SpawnData", static () => Loader.GetData<SpawnData>("StageBalanceData_SpawnData").Count),
        ("Character_CharacterGeneral", static () => Loader.GetData<CharacterGeneral>("Character_CharacterGeneral").Count),
        ("AbilityInGame_AbilityInGameGeneral", static () => Loader.GetData<AbilityInGameGeneral>("AbilityInGame_AbilityInGameGeneral").Count),
        ("Artifact_ArtifactGeneral", static () => Loader.GetData<ArtifactGeneral>("Artifact_ArtifactGeneral").Count),
        ("ContentsUnlock_ContentsUnlock", static () => Loader.GetData<ContentsUnlock>("ContentsUnlock_ContentsUnlock").Count),
    ];

    public static int Run(DesktopOptions options, IReadOnlyList<string> rest)
    {
        string? stageId = StageArgument(rest);
        if (stageId is null)
        {
            Console.Error.WriteLine("--scene battle needs --stage ID");
            return 2;
        }

        string? fault = ReadTables(out List<string> stageIds, out int characterId);
        if (fault is null && !stageIds.Contains(stageId))
        {
            Console.Error.WriteLine("There is no stage \"" + stageId + "\". Shipped stages: " + string.Join(", ", stageIds));
            return 2;
        }
        if (fault is not null)
            Log.Error(fault);

        var host = new DesktopHost(options);
        var ui = new UIRenderer();
        host.AddOverlay(ui.Draw);
        host.Closing += ui.Dispose;
        host.Run(() =>
        {
            FoundationScreens.Register();
            LocalServices.Install();
            BattleFieldScene.Register();
            if (fault is not null)
            {
                SceneManager.Register(FaultSceneName, _ => BuildFault(fault));
                SceneManager.Load(FaultSceneName);
                return;
            }
            StageManager.Instance.SelectedGameAreaID = stageId;
            Z_Database.Game_BattleClassID = characterId;
            Entity.Create<BattleBoot>("BattleBoot");
        });
        return fault is null ? 0 : 1;
    }

    private static string? StageArgument(IReadOnlyList<string> rest)
    {
        for (int i = 0; i + 1 < rest.Count; i++)
        {
            if (rest[i] == StageOption)
                return rest[i + 1];
        }
        return null;
    }

    /// <summary>Reads the run's tables; the fault text (table and reason) when one cannot be read, else null.</summary>
    private static string? ReadTables(out List<string> stageIds, out int characterId)
    {
        stageIds = new List<string>();
        characterId = 0;
        foreach ((string table, Func<int> read) in s_tables)
        {
            try
            {
                // A damaged or foreign file reads as no records (the reader logs why), and a run needs them all.
                if (read() == 0)
                    return Fault(table, "it holds no readable records (the file is damaged or sealed with another key)");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException
                                          or Google.Protobuf.InvalidProtocolBufferException or UnauthorizedAccessException)
            {
                return Fault(table, e.Message);
            }
        }
        try
        {
            foreach (StageData stage in StageManager.Instance.IEnumerableStageData)
                stageIds.Add(stage.Id);
            CharacterGeneral? first = CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).FirstOrDefault();
            characterId = first?.CharacterId ?? 0;
        }
        catch (ArgumentException e)
        {
            return Fault("StageBalanceData", e.Message);
        }
        return null;
    }

    private static string Fault(string table, string reason) =>
        "The game data could not be read: table " + table + ": " + reason;

    private static void BuildFault(string message)
    {
        Canvas canvas = Canvas.Create("FaultCanvas");
        RectTransform panel = UILook.Centered(canvas.RectTransform, "Panel", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(640f, 420f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        RectTransform text = UILook.Fill(panel, "Message");
        text.Stretch(32f, 32f, 32f, 32f);
        UILook.Text(text, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor).Text = message;
    }

    /// <summary>Runs the once-per-process start of the run state, then opens the battle.</summary>
    private sealed class BattleBoot : Component
    {
        protected override void Start() => StartTask(Boot());

        private IEnumerator Boot()
        {
            TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
            while (initialise.IsRunning)
                yield return null;
            Log.Info("Opening stage " + StageManager.Instance.SelectedGameAreaID + " with character "
                + Z_Database.Game_BattleClassID.ToString(CultureInfo.InvariantCulture));
            SceneManager.Load(BattleFieldScene.Name);
        }
    }
}
