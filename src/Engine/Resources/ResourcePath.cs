namespace Ondravel.Engine.Resources;

/// <summary>
/// The rules for resource paths. They come from tables and remote data, so a path may only name something
/// inside the assets folder: folders separated by '/', no extension, nothing that climbs out or starts
/// elsewhere.
/// </summary>
public static class ResourcePath
{
    /// <summary>
    /// Null when <paramref name="path"/> is a safe resource path, else why not: empty, rooted, a drive letter or
    /// any ':', a backslash, a control character, an empty, "." or ".." folder.
    /// </summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "empty path";
        if (path[0] == '/')
            return "rooted path";
        foreach (char c in path)
        {
            if (c == '\\')
                return "backslash";
            if (c == ':')
                return "drive letter or ':'";
            if (char.IsControl(c))
                return "control character";
        }
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0)
                end = path.Length;
            ReadOnlySpan<char> segment = path.AsSpan(start, end - start);
            if (segment.IsEmpty)
                return "empty folder name";
            if (segment is "." or "..")
                return "'.' or '..' in path";
            start = end + 1;
        }
        return Path.IsPathRooted(path) ? "rooted path" : null;
    }

    public static bool IsValid(string? path) => Problem(path) is null;

    /// <summary>The last part of a path ("Icon" for "SpriteData/Icon"): the name of what it names.</summary>
    public static string LastPart(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "(none)";
        int slash = path.LastIndexOfAny(['/', '\\']);
        return slash >= 0 && slash < path.Length - 1 ? path[(slash + 1)..] : path;
    }
}
