using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Mastery;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while some mastery can be raised now; follows the wallet, which holds the mastery points.</summary>
public sealed class UIMasteryUpgradeAlarmTrigger : UINewAlarmTrigger
{
    protected override AlarmAccountEvents AccountEvents => AlarmAccountEvents.WalletChanged;

    /// <summary>
    /// Whether, in definition order, a mastery is below its maximum, every mastery it requires is at its own
    /// maximum, the tree's current tier has reached its tier, and the points pay for its next level.
    /// </summary>
    public override bool HasAlarm()
    {
        Account? current = AccountManager.CurrentUser;
        if (current is null)
            return false;
        MasteryManager masteries = MasteryManager.Instance;
        List<MasteryGeneral> all = masteries.ReadAllMastery();
        var infos = new Dictionary<int, MasteryInfo>(all.Count);
        var tierAndLevels = new List<(int tier, int maxLevel, int level)>(all.Count);
        foreach (MasteryGeneral mastery in all)
        {
            var info = new MasteryInfo(mastery, current.GetMasteryLevel(mastery.MasteryId));
            infos[mastery.MasteryId] = info;
            tierAndLevels.Add((mastery.MasteryTier, mastery.MasteryLevelMax, info.Level));
        }
        int currentTier = masteries.GetCurrentTier(tierAndLevels);
        int points = current.GetMasteryPoint();

        foreach (MasteryGeneral mastery in all)
        {
            MasteryInfo info = infos[mastery.MasteryId];
            if (info.Level >= mastery.MasteryLevelMax || currentTier < mastery.MasteryTier || !PrerequisitesDone(mastery, infos))
                continue;
            if (points >= masteries.GetRequiredPoints(mastery.MasteryTier, mastery.MasteryLevelMax, info.Level + 1))
                return true;
        }
        return false;
    }

    private static bool PrerequisitesDone(MasteryGeneral mastery, Dictionary<int, MasteryInfo> infos)
    {
        foreach (int required in mastery.MasteryConditionPrevMasteryIds)
        {
            // A prerequisite that is no mastery can never be reached.
            if (!infos.TryGetValue(required, out MasteryInfo? info) || info.Level < info.Data.MasteryLevelMax)
                return false;
        }
        return true;
    }

    /// <summary>One mastery's definition with the account's level of it.</summary>
    public sealed record MasteryInfo(MasteryGeneral Data, int Level);
}
