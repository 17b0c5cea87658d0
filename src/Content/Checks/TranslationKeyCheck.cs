using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Every language table holds every text the English table holds. A key a table lacks shows as nothing at all in
/// that language (the game does not fall back to English), so a language table with a key missing, or with an empty
/// text where the English one has words, is refused.
/// </summary>
public sealed class TranslationKeyCheck : ITableCheck
{
    public const string TablePrefix = "Translation_Translation_";
    public const string EnglishTable = TablePrefix + "ENGLISH";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        if (content.Find(EnglishTable) is not { } english)
            return;
        var englishTexts = new List<(string Key, string Text)>();
        foreach (SourceRow row in english.Rows)
        {
            var text = (Translation)row.Record;
            englishTexts.Add((text.Key, text.Text));
        }
        foreach (SourceTable table in content.Tables)
        {
            if (table.Name == EnglishTable || !table.Name.StartsWith(TablePrefix, StringComparison.Ordinal))
                continue;
            var held = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (SourceRow row in table.Rows)
            {
                var text = (Translation)row.Record;
                held.TryAdd(text.Key, text.Text);
            }
            foreach ((string key, string englishText) in englishTexts)
            {
                if (!held.TryGetValue(key, out string? text))
                    errors.Add(new ContentError(table.Name, null, "key", $"no row for {key}, which {EnglishTable} has", table.SourcePath));
                else if (text.Length == 0 && englishText.Length > 0)
                    errors.Add(new ContentError(table.Name, null, "text", $"the text of {key} is empty; the English text is {FieldValues.Quote(englishText)}",
                        table.SourcePath));
            }
        }
    }
}
