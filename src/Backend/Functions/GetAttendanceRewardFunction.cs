using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "getAttendanceReward": the reward of the day due, once it is due; the next day is then due at the next day
/// turn, and after the calendar's last day the calendar starts again at day 1.
/// </summary>
internal sealed class GetAttendanceRewardFunction : AccountFunction<GetAttendanceRewardRequest, GetAttendanceRewardResponse>
{
    protected override GetAttendanceRewardResponse Handle(RuleContext context, GetAttendanceRewardRequest request)
    {
        AttendanceData attendance = context.User.Attendance ?? throw new RefusedException("there is no attendance calendar");
        if (context.Now < attendance.AvailableTime)
            throw new RefusedException("today's attendance reward was already taken");
        AttendanceList calendar = context.Rules.Tables.Attendances.FirstOrDefault(a => a.AttendanceId == attendance.Key)
                                  ?? throw new RefusedException("there is no attendance calendar");
        DailyAttendanceReward? reward = context.Rules.Tables.AttendanceRewards.FirstOrDefault(r => r.ParentKey == calendar.AttendanceId && r.Day == attendance.AvailableDay);
        List<RewardPack> packs = reward is null ? [] : context.GrantPacks(reward.Reward);
        int next = attendance.AvailableDay >= calendar.TotalDays ? 1 : attendance.AvailableDay + 1;
        context.User.Attendance = new AttendanceData { Key = calendar.AttendanceId, AvailableDay = next, AvailableTime = context.NextDayTurn };

        var response = new GetAttendanceRewardResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            NewAttendance = context.User.Attendance.Clone(),
        };
        response.RewardPacks.AddRange(packs);
        return response;
    }
}
