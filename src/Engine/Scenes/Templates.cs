using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>The registry of templates by resource path ("Templates/StaticCanvas").</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template at a resource path.</summary>
    public static Template Register(string path, Action<Entity> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(path, build);
        s_templates[path] = template;
        return template;
    }

    public static bool IsRegistered(string path) => path is not null && s_templates.ContainsKey(path);

    /// <summary>The template at a path, or null without a word: for callers that have a fallback.</summary>
    public static Template? Find(string path) =>
        path is not null && s_templates.TryGetValue(path, out Template? template) ? template : null;

    /// <summary>A copy of the template at <paramref name="path"/>; an unknown path is logged and gives null.</summary>
    public static Entity? Instantiate(string path, Transform? parent = null)
    {
        Template? template = Find(path);
        if (template is null)
        {
            Log.Error("Template \"" + path + "\" is not registered; nothing was made.");
            return null;
        }
        return template.Instantiate(parent);
    }

    internal static void Reset() => s_templates.Clear();
}
