/*
 * Applies one run report to the account's journal entries in two passes, and the order matters.
 * ApplyReport first adds the run's counts to the stored records of accumulating entries, then
 * hands context.EvaluateJournals a test that reads those same records back, so this run already
 * counts towards its own totals. The test also accepts whatever StandingMet finds true of the
 * account. InStage filters both the adding and the run-based conditions.
 */
using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>When a journal entry is met: conditions on the account as it stands, and those that a run report adds to.</summary>
public static class JournalRules
{
    /// <summary>Conditions read from the account alone (levels, characters, cleared stages).</summary>
    public static bool StandingMet(RuleContext context, Journal journal) => journal.ConditionType switch
    {
        Journal.Types.ConditionType.StageClear => GameRules.IsCleared(context.User, journal.ConditionParameter1.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Journal.Types.ConditionType.TotalCharacters => context.User.Characters.Count >= journal.ConditionParameter1,
        Journal.Types.ConditionType.AccountLevel => context.User.Level >= journal.ConditionParameter1,
        Journal.Types.ConditionType.CharacterLevel => context.User.Characters.Any(c => c.Level >= journal.ConditionParameter1),
        _ => false,
    };

    /// <summary>Adds one run's counts to the entries that accumulate, then clears what the run and the account meet.</summary>
    public static void ApplyReport(RuleContext context, SaveAfterPlayRequest report, int stageId, List<Reward> rewards)
    {
        foreach (Journal journal in context.Rules.Tables.Journals)
        {
            if (!InStage(journal, stageId))
                continue;
            // The amount is a long so that the later sum cannot overflow an int.
            // SurviveCharacterAcc adds play time only when the run's character is the one in
            // ConditionParameter2; otherwise it falls to 0 like the kinds that do not accumulate.
            long add = journal.ConditionType switch
            {
                Journal.Types.ConditionType.KillAcc => report.KillCount,
                Journal.Types.ConditionType.EarnArtifactAcc => report.EarnedArtifactCount,
                Journal.Types.ConditionType.EarnItemAcc => report.EarnedItemCount,
                Journal.Types.ConditionType.SurviveCharacterAcc when journal.ConditionParameter2 == report.CharacterId => report.PlayTime,
                _ => 0,
            };
            // Zero creates no record, and a negative count cannot lower a stored one.
            if (add <= 0)
                continue;
            context.User.Journals.TryGetValue(journal.JournalId, out JournalData? record);
            if (record?.Cleared == true)
                continue;
            record ??= new JournalData();
            // The sum stops at the int maximum instead of wrapping: 2,147,483,000 + 1,000 is
            // stored as 2,147,483,647.
            record.Count = (int)Math.Min(int.MaxValue, record.Count + add);
            context.User.Journals[journal.JournalId] = record;
        }
        // StandingMet sits outside the stage check, so a level condition can pass after a run of
        // another stage. Accumulated kinds compare the stored total, not the run's own count: 70
        // held plus 40 now meets 100.
        context.EvaluateJournals(rewards, journal => StandingMet(context, journal) || (InStage(journal, stageId) && journal.ConditionType switch
        {
            Journal.Types.ConditionType.Survive => report.PlayTime >= journal.ConditionParameter1,
            Journal.Types.ConditionType.SurviveCharacter => report.CharacterId == journal.ConditionParameter2 && report.PlayTime >= journal.ConditionParameter1,
            Journal.Types.ConditionType.Kill => report.KillCount >= journal.ConditionParameter1,
            Journal.Types.ConditionType.EarnArtifact => report.EarnedArtifactCount >= journal.ConditionParameter1,
            Journal.Types.ConditionType.EarnItem => report.EarnedItemCount >= journal.ConditionParameter1,
            Journal.Types.ConditionType.KillAcc or Journal.Types.ConditionType.EarnArtifactAcc or Journal.Types.ConditionType.EarnItemAcc
                or Journal.Types.ConditionType.SurviveCharacterAcc =>
                context.User.Journals.TryGetValue(journal.JournalId, out JournalData? held) && held.Count >= journal.ConditionParameter1,
            _ => false,
        }));
    }

    // An entry tied to a stage counts only runs of that stage; 0 means any stage.
    private static bool InStage(Journal journal, int stageId) => journal.StageId == 0 || journal.StageId == stageId;
}
