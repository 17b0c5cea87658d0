using System.Globalization;
using System.Text.RegularExpressions;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// Reads a text resource of the application as a CSV table: the first line names the columns, every further
/// line is one row, mapped from column name to its value (an integer, else a float, else the text).
/// </summary>
public static class Z_CSVReader
{
    /// <summary>A comma outside double-quoted text: an even number of quotes follows it on the line.</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    public const string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";

    private static readonly char[] s_trimChars = ['"'];
    private static readonly Regex s_split = new(SPLIT_RE, RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static readonly Regex s_lineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The characters stripped from both ends of a field.</summary>
    public static ReadOnlySpan<char> TRIM_CHARS => s_trimChars;

    /// <summary>The rows of the CSV resource; fails when the resource does not exist or is not text.</summary>
    public static List<Dictionary<string, object>> Read(string resourcePath)
    {
        string text = Assets.LoadText(resourcePath)?.Text
            ?? throw new FileNotFoundException("text resource " + resourcePath + " not found", resourcePath);
        return Parse(text);
    }

    /// <summary>The rows of a CSV text (see <see cref="Read"/>).</summary>
    public static List<Dictionary<string, object>> Parse(string text)
    {
        var list = new List<Dictionary<string, object>>();
        string[] lines = s_lineSplit.Split(text);
        if (lines.Length < 2)
            return list;

        string[] header = s_split.Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            string[] fields = s_split.Split(lines[i]);
            if (fields.Length == 0 || fields[0].Length == 0)
                continue;
            var row = new Dictionary<string, object>();
            int columns = Math.Min(header.Length, fields.Length);
            for (int j = 0; j < columns; j++)
                row[header[j]] = ToValue(fields[j].Trim(s_trimChars));
            list.Add(row);
        }
        return list;
    }

    private static object ToValue(string field)
    {
        if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole))
            return whole;
        if (float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
            return number;
        return field;
    }
}
