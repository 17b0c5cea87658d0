using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.App;

/// <summary>
/// "--scene battle --stage ID": opens a run of that stage straight away, with the first character and no account.
/// An unknown stage id is a refused command line (the shipped ids are listed, exit 2); tables that cannot be read
/// stop the start on the front door's fault screen, as for every scene that plays on the game's tables.
/// </summary>
public static class BattleLaunch
{
    public const string SceneName = "battle";
    public const string StageOption = "--stage";

    public static AppScene Scene { get; } = new(SceneName,
        "a run of the stage given by --stage ID, with the first character and no account", Open, NeedsGameData: true, Refuse);

    public static AppOption Option { get; } = AppOption.Text(StageOption, "ID", "the stage a battle scene opens (see --scene battle)");

    /// <summary>Why the command line cannot open this run, or null. Unreadable tables are left to the data check.</summary>
    private static string? Refuse(AppOptions options)
    {
        string? stageId = options.Value(StageOption);
        if (stageId is null)
            return "--scene battle needs " + StageOption + " ID";
        List<string> stageIds;
        try
        {
            stageIds = StageManager.Instance.IEnumerableStageData.Select(static s => s.Id).ToList();
        }
        catch (ArgumentException)
        {
            return null;
        }
        if (stageIds.Count == 0 || stageIds.Contains(stageId))
            return null;
        return "there is no stage \"" + stageId + "\"; the shipped stages are " + string.Join(", ", stageIds);
    }

    private static void Open(AppOptions options)
    {
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = options.Value(StageOption) ?? "";
        CharacterGeneral? first = CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).FirstOrDefault();
        Z_Database.Game_BattleClassID = first?.CharacterId ?? 0;
        Entity.Create<BattleBoot>("BattleBoot");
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
