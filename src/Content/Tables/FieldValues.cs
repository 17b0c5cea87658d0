using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Ondravel.Content.Tables;

/// <summary>Field values of any record, as texts that compare across tables (an id 12 matches the text "12").</summary>
public static class FieldValues
{
    /// <summary>The values of a field: one for a single field, every element for a repeated one.</summary>
    public static IEnumerable<string> Of(IMessage record, string fieldName)
    {
        FieldDescriptor field = record.Descriptor.FindFieldByName(fieldName)
            ?? throw new ArgumentException($"{record.Descriptor.FullName} has no field \"{fieldName}\"", nameof(fieldName));
        object value = field.Accessor.GetValue(record);
        if (field.IsRepeated && value is IList list)
        {
            foreach (object element in list)
                yield return Format(element);
        }
        else
        {
            yield return Format(value);
        }
    }

    /// <summary>The row's key: the values of the key fields joined, readable in a message.</summary>
    public static string KeyOf(IMessage record, IReadOnlyList<string> keyFields)
    {
        var parts = new string[keyFields.Count];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = keyFields[i] + " " + Quote(string.Join(",", Of(record, keyFields[i])));
        return string.Join(", ", parts);
    }

    public static string Format(object? value) => value switch
    {
        null => "",
        string text => text,
        Enum member => Convert.ToInt64(member, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static string Quote(string text) => "\"" + text + "\"";
}
