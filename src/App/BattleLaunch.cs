using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.App;

/// <summary>
/// "--scene battle --stage ID": opens a run of that stage straight away, with the first character and no account.
/// An unknown stage id is a refused command line (the shipped ids are listed, exit 2); tables that cannot be read
/// stop the start on the front door's fault screen, as for every scene that plays on the game's tables.
/// "--learn 1,8x5,47" (for screenshots) makes the run start with those abilities learned, "x5" meaning five levels;
/// an ability learned up to a specialisation level takes the first specialisation offered, or the one "s2" names
/// ("1x5s2": the second), so the run starts playing instead of waiting on the choice.
/// </summary>
public static class BattleLaunch
{
    public const string SceneName = "battle";
    public const string StageOption = "--stage";
    public const string LearnOption = "--learn";

    public static AppScene Scene { get; } = new(SceneName,
        "a run of the stage given by --stage ID, with the first character and no account", Open, NeedsGameData: true, Refuse);

    public static AppOption Option { get; } = AppOption.Text(StageOption, "ID", "the stage a battle scene opens (see --scene battle), or the one the autoplay bot plays");

    public static AppOption LearnAtStart { get; } = AppOption.Text(LearnOption, "IDS",
        "abilities a battle starts with learned, as 1,8x5s2,47 (x5: five levels; s2: the second specialisation, else the first)");

    /// <summary>The ids of a --learn text, one entry per level, or null when the text is not of that form.</summary>
    public static List<int>? ParseLearn(string text) => Parse(text)?.Ids;

    /// <summary>
    /// The specialisation to take for each ability of a --learn text: the option its "sN" names (1-based), else the
    /// first; null when the text is not of that form.
    /// </summary>
    public static Dictionary<int, int>? ParseSpecialisations(string text) => Parse(text)?.Specialisations;

    private static (List<int> Ids, Dictionary<int, int> Specialisations)? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ids = new List<int>();
        var specialisations = new Dictionary<int, int>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            string[] learnedAndOption = part.Split('s');
            int option = 1;
            if (learnedAndOption.Length > 2
                || (learnedAndOption.Length == 2 && !Count(learnedAndOption[1], out option)))
                return null;
            string[] idAndLevels = learnedAndOption[0].Split('x');
            if (idAndLevels.Length > 2
                || !int.TryParse(idAndLevels[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0)
                return null;
            int levels = 1;
            if (idAndLevels.Length == 2 && !Count(idAndLevels[1], out levels))
                return null;
            ids.AddRange(Enumerable.Repeat(id, levels));
            if (learnedAndOption.Length == 2 || !specialisations.ContainsKey(id))
                specialisations[id] = option;
        }
        return (ids, specialisations);
    }

    private static bool Count(string text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n is >= 1 and <= 99;

    /// <summary>Why the command line cannot open this run, or null. Unreadable tables are left to the data check.</summary>
    private static string? Refuse(AppOptions options)
    {
        string? stageId = options.Value(StageOption);
        if (stageId is null)
            return "--scene battle needs " + StageOption + " ID";
        if (options.Value(LearnOption) is { } learn && ParseLearn(learn) is null)
            return LearnOption + " takes ability ids separated by commas, each optionally with x and a level count and s and a specialisation (1,8x5s2,47), not \"" + learn + "\"";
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
        StageManager.Instance.SelectedGameAreaID = options.Value(StageOption) ?? "";
        CharacterGeneral? first = CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).FirstOrDefault();
        Z_Database.Game_BattleClassID = first?.CharacterId ?? 0;
        V_Ability_Manager.ExtraStartAbilities.Clear();
        if (options.Value(LearnOption) is { } learn)
        {
            V_Ability_Manager.ExtraStartAbilities.AddRange(ParseLearn(learn) ?? []);
            StartSpecialisationPick.Arm(ParseSpecialisations(learn) ?? []);
        }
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
