/*
 * Reads and formats the revision list by which SealCommand decides which tables to seal again and
 * which shipped files to delete. Ordinal sorting keeps the bytes the same for the same revisions,
 * so WriteIfChanged can leave the file alone.
 */
using System.Text.Json;

namespace Ondravel.Content.Sealing;

/// <summary>"meta.json": table file name → revision, as an indented JSON object sorted by name.</summary>
public static class RevisionFile
{
    public const string FileName = "meta.json";

    /// <summary>The revisions in a folder's "meta.json"; empty when there is none or it cannot be read.</summary>
    public static SortedDictionary<string, string> Read(string folder)
    {
        var revisions = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return revisions;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (read is not null)
            {
                foreach (KeyValuePair<string, string> pair in read)
                    revisions[pair.Key] = pair.Value;
            }
        }
        catch (JsonException)
        {
            // Malformed JSON counts as no list, so WriteShipped finds no earlier revision and
            // seals each table again.
            revisions.Clear();
        }
        return revisions;
    }

    public static byte[] Format(SortedDictionary<string, string> revisions)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the newline is added, since disposing flushes its
        // pending text into the buffer.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 2 }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in revisions)
                writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
