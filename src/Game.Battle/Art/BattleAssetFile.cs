using System.Text.Json;

namespace Ondravel.Game.Battle.Art;

/// <summary>
/// One file of an art list: its resource path, the file under the assets folder, its type ("sprite", "controller",
/// "clip"), and for a picture its size in pixels and, for a blast or zone, the radius its hit area covers.
/// </summary>
public sealed record BattleAssetFile(string Path, string File, string Type, string? Role, int Width, int Height, float? HitRadiusPx)
{
    public const string SpriteType = "sprite";
    public const string ControllerType = "controller";
    public const string ClipType = "clip";

    internal static BattleAssetFile Read(JsonElement file)
    {
        if (file.ValueKind != JsonValueKind.Object)
            throw new FormatException("a file row is not an object");
        string path = Required(file, "path");
        int width = 0, height = 0;
        if (file.TryGetProperty("size", out JsonElement size))
        {
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2)
                throw new FormatException("file \"" + path + "\" has a size that is not [width, height]");
            width = size[0].GetInt32();
            height = size[1].GetInt32();
        }
        float? hit = file.TryGetProperty("hitRadiusPx", out JsonElement h) && h.ValueKind == JsonValueKind.Number ? h.GetSingle() : null;
        string? role = file.TryGetProperty("role", out JsonElement r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
        return new BattleAssetFile(path, Required(file, "file"), Required(file, "type"), role, width, height, hit);
    }

    private static string Required(JsonElement file, string name)
    {
        if (file.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        throw new FormatException("a file row has no \"" + name + "\"");
    }
}
