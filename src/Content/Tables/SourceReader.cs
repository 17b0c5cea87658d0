/*
 * Turns a JSON file into a SourceTable in stages: read the text, parse it as JSON, then pass each
 * array element to ParseRow, where protobuf's parser builds the record from the element's raw
 * text. The faults caught on the way go into the caller's error list, and a null result means at
 * least one was added.
 */
using System.Text.Json;
using Google.Protobuf;

namespace Ondravel.Content.Tables;

/// <summary>
/// Reads one table source: a JSON array whose elements are records in protobuf's JSON form. A row that does not
/// parse is reported with the field at fault; names the record type does not have are faults, not ignored.
/// </summary>
public static class SourceReader
{
    private static readonly JsonParser s_parser = new(JsonParser.Settings.Default);

    public static SourceTable? Read(string name, TableDefinition definition, string path, List<ContentError> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            errors.Add(new ContentError(name, null, null, "cannot be read: " + e.Message, path));
            return null;
        }

        JsonDocument document;
        try
        {
            // Comments are allowed in a source; trailing commas still fail, since the options
            // leave them off.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(name, null, null, "is not valid JSON: " + e.Message, path));
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(name, null, null, "must be a JSON array of rows", path));
                return null;
            }

            var rows = new List<SourceRow>();
            int number = 0;
            // One bad row withholds the whole table, yet the loop goes on: with rows 2 and 5 bad,
            // both are reported and null is returned.
            bool sound = true;
            foreach (JsonElement element in document.RootElement.EnumerateArray())
            {
                // Counted before parsing, so a bad row uses up its number and later rows keep
                // their true position.
                number++;
                IMessage? record = ParseRow(name, definition, path, number, element, errors);
                if (record is null)
                    sound = false;
                else
                    rows.Add(new SourceRow(number, record));
            }
            return sound ? new SourceTable(name, definition, path, rows) : null;
        }
    }

    private static IMessage? ParseRow(string name, TableDefinition definition, string path, int number, JsonElement element,
        List<ContentError> errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(name, number, null, "a row must be a JSON object", path));
            return null;
        }
        try
        {
            return s_parser.Parse(element.GetRawText(), definition.Record);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidJsonException or FormatException or ArgumentException)
        {
            // Parse the members one at a time to name the field at fault.
            foreach (JsonProperty member in element.EnumerateObject())
            {
                // Each member is retried as an object of its own: with a numeric amount,
                // {"id":1,"amount":"x"} passes as {"id":1} and fails as {"amount":"x"}. The first
                // failure ends the search, so a row adds one error.
                string single = "{" + JsonSerializer.Serialize(member.Name) + ":" + member.Value.GetRawText() + "}";
                try
                {
                    s_parser.Parse(single, definition.Record);
                }
                catch (Exception memberError) when (memberError is InvalidProtocolBufferException or InvalidJsonException
                                                        or FormatException or ArgumentException)
                {
                    // The parser accepts a field's proto name and its JSON name, so either counts
                    // as known and keeps the parser's own message.
                    bool known = definition.Record.FindFieldByName(member.Name) is not null
                                 || definition.Record.Fields.InDeclarationOrder().Any(f => f.JsonName == member.Name);
                    string message = known ? memberError.Message : "the record " + definition.Record.Name + " has no such field";
                    errors.Add(new ContentError(name, number, member.Name, message, path));
                    return null;
                }
            }
            // Reached when every member parses alone and only the combination fails, such as two
            // members of one oneof; no single field is named then.
            errors.Add(new ContentError(name, number, null, e.Message, path));
            return null;
        }
    }
}
