/*
 * Carries one run report into the account's daily quest slots. Each record passes the state and
 * constraint filters, gets a new progress by its quest type, is capped at the quest's target and,
 * only if the number changed, goes back through context.SetQuest as an altered clone.
 */
using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>How a run report moves the daily quests in progress: "_ACC" kinds add up over runs, the others take a run's best.</summary>
public static class QuestProgress
{
    public static void ApplyReport(RuleContext context, SaveAfterPlayRequest report)
    {
        // The loop walks a copy, so changes to DailyQuests made meanwhile cannot break the
        // enumeration.
        foreach ((int slot, DailyQuestData record) in context.User.DailyQuests.ToList())
        {
            if (record.Locked || record.Cleared || record.QuestId.Length == 0
                || !context.Rules.Quests.TryGetValue(record.QuestId, out DailyQuest? quest))
                continue;
            // A constraint of 0 accepts any stage; otherwise the number is compared as text with
            // the report's StageId.
            if (quest.ConstraintStage != 0 && quest.ConstraintStage.ToString(System.Globalization.CultureInfo.InvariantCulture) != report.StageId)
                continue;
            if (quest.ConstraintCharacter != 0 && quest.ConstraintCharacter != report.CharacterId)
                continue;
            long progress = record.Progress;
            // With 30 held and a run of 50 kills, Kill gives 50 and KillAcc gives 80.
            // SurviveAccCount adds 1 per matching report, whatever its play time.
            progress = quest.QuestType switch
            {
                QuestType.Enumeration.SurviveAccCount => progress + 1,
                QuestType.Enumeration.SurviveAccTime => progress + report.PlayTime,
                QuestType.Enumeration.Kill => Math.Max(progress, report.KillCount),
                QuestType.Enumeration.KillAcc => progress + report.KillCount,
                QuestType.Enumeration.CharacterLevel => Math.Max(progress, report.CharacterLevel),
                QuestType.Enumeration.EarnAbility => Math.Max(progress, report.EarnedAbilityCount),
                QuestType.Enumeration.EarnAbilityAcc => progress + report.EarnedAbilityCount,
                QuestType.Enumeration.EarnItem => Math.Max(progress, report.EarnedItemCount),
                QuestType.Enumeration.EarnItemAcc => progress + report.EarnedItemCount,
                QuestType.Enumeration.EarnObelisk => Math.Max(progress, report.EarnedObeliskAbilityCount),
                QuestType.Enumeration.EarnObeliskAcc => progress + report.EarnedObeliskAbilityCount,
                QuestType.Enumeration.EarnArtifact => Math.Max(progress, report.EarnedArtifactCount),
                QuestType.Enumeration.EarnArtifactAcc => progress + report.EarnedArtifactCount,
                _ => progress,
            };
            // With a target of 100, 130 is stored as 100. The inner Max keeps the upper limit from
            // falling below 0, where Math.Clamp would throw.
            int capped = (int)Math.Clamp(progress, 0, Math.Max(0, quest.QuestParam1));
            if (capped == record.Progress)
                continue;
            var changed = record.Clone();
            changed.Progress = capped;
            changed.Cleared = capped >= quest.QuestParam1;
            context.SetQuest(slot, changed);
        }
    }
}
