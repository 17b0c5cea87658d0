using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// Tuning numbers kept as named texts in "ConstantValue_ConstantValue" (revival rules, reroll limits, quest
/// costs, ...), read once when the component is made and answered by name. A name without a row reads as 0
/// or the empty text; a text that is not a number of the kind asked for reads as 0 and is logged once.
/// </summary>
public sealed class ConstantValueManager : SingletonComponent<ConstantValueManager>
{
    public const string TableName = "ConstantValue_ConstantValue";

    private readonly Dictionary<string, ConstantValue> _constantValueTable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    /// <summary>The value as a 32-bit integer; 0 without a row or when it is not a whole number.</summary>
    public int GetAsInt(string key)
    {
        if (!_constantValueTable.TryGetValue(key, out ConstantValue? row))
            return 0;
        if (int.TryParse(row.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        ReportUnreadable(key, row.Value, "a whole number");
        return 0;
    }

    /// <summary>The value as a float (a dot before the fraction); 0 without a row or when it is not a number.</summary>
    public float GetAsFloat(string key)
    {
        if (!_constantValueTable.TryGetValue(key, out ConstantValue? row))
            return 0f;
        if (float.TryParse(row.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return value;
        ReportUnreadable(key, row.Value, "a number");
        return 0f;
    }

    /// <summary>The value as written; the empty text without a row.</summary>
    public string GetAsString(string key) => _constantValueTable.TryGetValue(key, out ConstantValue? row) ? row.Value : "";

    public void Initialize() => LoadTable();

    /// <summary>Reads the table again; a later row with the same key replaces the earlier one.</summary>
    public void LoadTable()
    {
        _constantValueTable.Clear();
        _reportedKeys.Clear();
        foreach (ConstantValue row in Loader.GetData<ConstantValue>(TableName))
            _constantValueTable[row.Key] = row;
    }

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void ReportUnreadable(string key, string text, string kind)
    {
        if (_reportedKeys.Add(key))
            Log.Warning("Constant value " + key + " is read as " + kind + ", not \"" + text + "\"; 0 is used");
    }
}
