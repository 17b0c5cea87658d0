using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The attendance calendars: how many days each has and what each day gives. The account record says which
/// calendar and day the player is on; this manager only describes them. Loaded once when the single instance
/// starts up; it survives scene loads.
/// </summary>
public sealed class DailyAttendanceDataManager : SingletonComponent<DailyAttendanceDataManager>
{
    private readonly OrderedDictionary<string, AttendanceList> _attendanceList = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, List<IReadOnlyList<Reward>>> _dailyAttendanceReward = new(StringComparer.Ordinal);

    /// <summary>The calendar's day count; 0 for a calendar the table lacks.</summary>
    public int GetDailyAttendanceListCount(string key) =>
        _attendanceList.TryGetValue(key, out AttendanceList? calendar) ? calendar.TotalDays : 0;

    /// <summary>
    /// The calendar's reward lists, one per day row, lowest day first (day numbers are not kept, so gaps close up);
    /// throws <see cref="KeyNotFoundException"/> for a calendar without day rows.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Reward>> GetDailyAttendanceRewards(string key) =>
        _dailyAttendanceReward.TryGetValue(key, out List<IReadOnlyList<Reward>>? days)
            ? days
            : throw new KeyNotFoundException("DailyAttendance_DailyAttendanceReward has no day rows for calendar \"" + key + "\"");

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void LoadTable()
    {
        _attendanceList.Clear();
        _dailyAttendanceReward.Clear();
        foreach (AttendanceList row in Loader.GetData<AttendanceList>("DailyAttendance_AttendanceList"))
            _attendanceList[row.AttendanceId] = row;

        var groups = new OrderedDictionary<string, List<DailyAttendanceReward>>(StringComparer.Ordinal);
        foreach (DailyAttendanceReward row in Loader.GetData<DailyAttendanceReward>("DailyAttendance_DailyAttendanceReward"))
        {
            if (!groups.TryGetValue(row.ParentKey, out List<DailyAttendanceReward>? group))
                groups.Add(row.ParentKey, group = new List<DailyAttendanceReward>());
            group.Add(row);
        }
        foreach (KeyValuePair<string, List<DailyAttendanceReward>> group in groups)
        {
            // OrderBy is stable: rows of one day stay in file order.
            _dailyAttendanceReward.Add(group.Key,
                group.Value.OrderBy(static r => r.Day).Select(static r => (IReadOnlyList<Reward>)r.Reward).ToList());
        }
    }
}
