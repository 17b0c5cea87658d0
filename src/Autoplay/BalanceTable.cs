using System.Globalization;
using System.Text;

namespace Ondravel.Autoplay;

/// <summary>
/// The simulator's table: one row per stage and character, from its runs, printed or as CSV. A run that never
/// levelled up counts as the latest first level-up (so the median says "none" once half the runs never did); the
/// enemies alive at 60 s count the runs that lasted that long; the hurt rate is the share of runs in which the
/// character lost health; the lowest health is a share of the maximum (0 for a run that died); the enemies near the
/// character are those within 7 units (a run over by then counts 0); the rage death rate is, of the runs that died,
/// the share that died within 2 s after a rage's strike (empty when none died); the longest card wait runs between
/// two level-ups or from the start to the first; reports_cut counts the runs whose report the server's plausibility
/// limits cut.
/// </summary>
public sealed class BalanceTable
{
    public const string CsvHeader =
        "stage,character,runs,clear_rate,clear_time_median_s,clear_time_p90_s,level_mean,level_median,level_min,level_max,"
        + "first_levelup_s_median,alive_60s_median,hurt_rate,min_hp_median,min_hp_300s_median,near_60s_median,near_120s_median,"
        + "near_240s_median,near_420s_median,rage_death_rate,card_gap_max_median,coins_mean,reports_cut,game_s_per_wall_s";

    /// <summary>Printed where a median falls on runs that never got there (no level-up).</summary>
    public const string None = "none";

    private static readonly string[] s_columns = CsvHeader.Split(',');

    public BalanceTable(IReadOnlyList<string> stages, IReadOnlyList<int> characters, IEnumerable<BalanceRun> runs)
    {
        List<BalanceRun> all = runs.ToList();
        foreach (string stage in stages)
        {
            foreach (int character in characters)
            {
                List<BalanceRun> mine = all.Where(r => r.Stage == stage && r.Character == character).OrderBy(r => r.Seed).ToList();
                Rows.Add(Row(stage, character, mine));
            }
        }
    }

    /// <summary>Each row's cells, in the order of <see cref="CsvHeader"/>.</summary>
    public List<string[]> Rows { get; } = new();

    public string ToCsv()
    {
        var text = new StringBuilder(CsvHeader).Append('\n');
        foreach (string[] row in Rows)
            text.Append(string.Join(',', row)).Append('\n');
        return text.ToString();
    }

    /// <summary>The rows under their column names, each column as wide as its widest cell.</summary>
    public string ToText()
    {
        var widths = new int[s_columns.Length];
        for (int c = 0; c < s_columns.Length; c++)
            widths[c] = Math.Max(s_columns[c].Length, Rows.Count == 0 ? 0 : Rows.Max(r => r[c].Length));
        var text = new StringBuilder();
        Line(text, s_columns, widths);
        foreach (string[] row in Rows)
            Line(text, row, widths);
        return text.ToString();
    }

    private static void Line(StringBuilder text, string[] cells, int[] widths)
    {
        for (int c = 0; c < cells.Length; c++)
        {
            if (c > 0)
                text.Append("  ");
            text.Append(c < 2 ? cells[c].PadRight(widths[c]) : cells[c].PadLeft(widths[c]));
        }
        text.Append('\n');
    }

    private static string[] Row(string stage, int character, List<BalanceRun> runs)
    {
        List<double> clearTimes = runs.Where(r => r.Cleared).Select(r => r.BattleSeconds).Order().ToList();
        double wall = runs.Sum(r => r.WallSeconds);
        List<double> levels = runs.Select(r => (double)r.Level).Order().ToList();
        List<double> firstLevelUps = runs.Select(r => r.FirstLevelUpSeconds < 0 ? double.PositiveInfinity : r.FirstLevelUpSeconds).Order().ToList();
        List<double> alive = runs.Where(r => r.AliveAt60Seconds >= 0).Select(r => (double)r.AliveAt60Seconds).Order().ToList();
        int died = runs.Count(r => r.Died);
        string Median(Func<BalanceRun, double> value, int decimals) =>
            runs.Count == 0 ? "" : Fixed(Percentile(runs.Select(value).Order().ToList(), 0.5), decimals);
        return
        [
            stage,
            character.ToString(CultureInfo.InvariantCulture),
            runs.Count.ToString(CultureInfo.InvariantCulture),
            Fixed(runs.Count == 0 ? 0 : (double)clearTimes.Count / runs.Count, 2),
            clearTimes.Count == 0 ? "" : Fixed(Percentile(clearTimes, 0.5), 1),
            clearTimes.Count == 0 ? "" : Fixed(Percentile(clearTimes, 0.9), 1),
            runs.Count == 0 ? "" : Fixed(runs.Average(r => r.Level), 2),
            runs.Count == 0 ? "" : Fixed(Percentile(levels, 0.5), 0),
            runs.Count == 0 ? "" : runs.Min(r => r.Level).ToString(CultureInfo.InvariantCulture),
            runs.Count == 0 ? "" : runs.Max(r => r.Level).ToString(CultureInfo.InvariantCulture),
            runs.Count == 0 ? "" : double.IsPositiveInfinity(Percentile(firstLevelUps, 0.5)) ? None : Fixed(Percentile(firstLevelUps, 0.5), 1),
            alive.Count == 0 ? "" : Fixed(Percentile(alive, 0.5), 0),
            runs.Count == 0 ? "" : Fixed((double)runs.Count(r => r.Hurt) / runs.Count, 2),
            Median(r => r.MinHpShare, 2),
            Median(r => r.MinHpShare300Seconds, 2),
            Median(r => Math.Max(0, r.Near.At60), 0),
            Median(r => Math.Max(0, r.Near.At120), 0),
            Median(r => Math.Max(0, r.Near.At240), 0),
            Median(r => Math.Max(0, r.Near.At420), 0),
            died == 0 ? "" : Fixed((double)runs.Count(r => r.Died && r.DiedToRage) / died, 2),
            Median(r => r.LongestCardWaitSeconds, 1),
            runs.Count == 0 ? "" : Fixed(runs.Average(r => (double)r.Coins), 1),
            runs.Count(r => r.ReportCut.Length > 0).ToString(CultureInfo.InvariantCulture),
            wall > 0 ? Fixed(runs.Sum(r => r.GameSeconds) / wall, 0) : "",
        ];
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
            throw new ArgumentException("no values", nameof(sorted));
        int rank = (int)Math.Ceiling(fraction * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static string Fixed(double value, int decimals) => value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
