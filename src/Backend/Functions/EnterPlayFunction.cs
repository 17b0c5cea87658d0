using System.Globalization;
using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "enterPlay": opens a run of the world's current stage with an owned character and owned, distinct artifacts,
/// no more than the unlocked slots. The new run replaces one that was never reported; the artifacts are kept
/// as the account's equipped ones.
/// </summary>
internal sealed class EnterPlayFunction : AccountFunction<EnterPlayRequest, EnterPlayResponse>
{
    protected override EnterPlayResponse Handle(RuleContext context, EnterPlayRequest request)
    {
        StageData stage = PlayableStage(context, request.StageId);
        if (!context.HasCharacter(request.CharacterId))
            throw new RefusedException("that character is not yours");

        // Empty slots travel as 0; the rest must be distinct artifacts the account owns.
        var artifacts = new List<int>();
        foreach (int id in request.EquipArtifacts)
        {
            if (id == 0)
                continue;
            if (!context.User.Artifacts.ContainsKey(id))
                throw new RefusedException("an equipped artifact is not yours");
            if (artifacts.Contains(id))
                throw new RefusedException("an artifact is equipped twice");
            artifacts.Add(id);
        }
        if (artifacts.Count > context.UnlockedArtifactSlots)
            throw new RefusedException("more artifacts are equipped than slots are open");

        var run = new StoredRun
        {
            RunId = AccountIds.NewRunId(),
            Uid = context.User.Uid,
            StageId = int.Parse(stage.Id, CultureInfo.InvariantCulture),
            CharacterId = request.CharacterId,
            StartedAtMs = context.NowMs,
        };
        run.Artifacts.AddRange(artifacts);
        context.Store.SaveRun(run);
        context.Account.OpenRunId = run.RunId;
        context.User.EquipArtifacts.Clear();
        context.User.EquipArtifacts.AddRange(artifacts);

        var rewards = new List<Reward>();
        context.EvaluateJournals(rewards, journal => journal.ConditionType == Journal.Types.ConditionType.StageEnter
                                                     && journal.ConditionParameter1 == run.StageId);
        var response = new EnterPlayResponse { Success = true };
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        return response;
    }

    /// <summary>The stage named by the request when it is the current stage of an open world.</summary>
    public static StageData PlayableStage(RuleContext context, string stageId)
    {
        if (!int.TryParse(stageId, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
            || !context.Rules.StagesById.TryGetValue(id, out StageData? stage))
            throw new RefusedException("there is no such stage");
        if (!context.IsUnlocked("Unlock.WORLD." + stage.WorldId))
            throw new RefusedException("that world is still locked");
        StageData? current = context.Rules.CurrentStage(context.User, stage.WorldId);
        if (current is null || current.Id != stage.Id)
            throw new RefusedException("that stage cannot be played now");
        return stage;
    }
}
