/*
 * Turns the manager's list of started purchases into one preference string and back. IAPManager
 * rewrites the whole text when it adds or forgets a purchase, and reads it before it initializes
 * the store. Write and Read share only the key names, so a key renamed in one must be renamed in
 * the other. StoreProduct is not written, so it is null on entries read back until a delivery
 * fills it.
 */
using System.Text;
using System.Text.Json;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Client.Purchases;

/// <summary>
/// The text form of the pending-purchase cache: compact JSON {"ListWrapper":[{"StoreProductId":"...",
/// "BuyContext":{"ProductId":"..."},"IsRestored":false}]}, keys in that order. Reading is lenient: a missing or
/// empty text, an empty object or a missing array are an empty list, other keys are ignored, and an entry
/// without its store id is skipped.
/// </summary>
internal static class PurchaseCacheText
{
    public static string Write(IReadOnlyList<IAPManager.PurchaseProduct> entries)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its output into the buffer, so this block must end before
        // the bytes are taken.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("ListWrapper");
            foreach (IAPManager.PurchaseProduct entry in entries)
            {
                json.WriteStartObject();
                json.WriteString("StoreProductId", entry.StoreProductId);
                json.WriteStartObject("BuyContext");
                json.WriteString("ProductId", entry.BuyContext?.ProductId ?? "");
                json.WriteEndObject();
                json.WriteBoolean("IsRestored", entry.IsRestored);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static List<IAPManager.PurchaseProduct> Read(string? text)
    {
        var entries = new List<IAPManager.PurchaseProduct>();
        if (string.IsNullOrWhiteSpace(text))
            return entries;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // such as the text [].
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("ListWrapper", out JsonElement list)
                || list.ValueKind != JsonValueKind.Array)
                return entries;
            foreach (JsonElement item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || Text(item, "StoreProductId") is not { Length: > 0 } storeId)
                    continue;
                // A missing or malformed context keeps the entry, with an empty product id.
                string productId = item.TryGetProperty("BuyContext", out JsonElement context) && context.ValueKind == JsonValueKind.Object
                    ? Text(context, "ProductId") ?? ""
                    : "";
                // Just a JSON true counts; the string "true" reads as false.
                bool restored = item.TryGetProperty("IsRestored", out JsonElement flag) && flag.ValueKind == JsonValueKind.True;
                entries.Add(new IAPManager.PurchaseProduct { StoreProductId = storeId, BuyContext = new BuyContext(productId), IsRestored = restored });
            }
        }
        catch (JsonException e)
        {
            // Parsing finishes before the first entry is added, so malformed text gives an empty
            // list, not a partial one.
            Log.Warning("The pending-purchase cache could not be read: " + e.Message);
        }
        return entries;
    }

    /// <summary>
    /// Gives null for a value of another kind, so {"StoreProductId":5} is skipped; the parent must
    /// already be known to be an object.
    /// </summary>
    private static string? Text(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
