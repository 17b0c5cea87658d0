using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// A stage's balance names the weather routine its run starts; a name the battle does not know starts no weather at
/// all, silently, so every name must be one of the five routines.
/// </summary>
public sealed class WeatherNameCheck : ITableCheck
{
    public const string BalanceTable = "StageBalanceData_StageBalanceData";
    public const string Field = "weatherName";

    /// <summary>The battle's weather routines, by the names the balance data gives them.</summary>
    public static IReadOnlyList<string> Routines { get; } =
        ["Play_Weather_Area01", "Play_Weather_Area02", "Play_Weather_Area03", "Play_Weather_Area04", "Play_Weather_Area05"];

    public void Check(ContentSet content, List<ContentError> errors)
    {
        if (content.Find(BalanceTable) is not { } balance)
            return;
        foreach (SourceRow row in balance.Rows)
        {
            string name = FieldValues.Of(row.Record, Field).SingleOrDefault() ?? "";
            if (!Routines.Contains(name, StringComparer.Ordinal))
                errors.Add(new ContentError(BalanceTable, row.Number, Field,
                    $"{FieldValues.Quote(name)} names no weather routine; write one of {string.Join(", ", Routines)}", balance.SourcePath));
        }
    }
}
