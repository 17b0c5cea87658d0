using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// The named drawing layers, back to front. "Default" is always there, first. A renderer on a layer drawn later
/// covers one on an earlier layer whatever their orders; an unknown name draws as "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly List<string> s_names = new() { DefaultName };

    static SortingLayers() => EngineState.Resetting += Reset;

    /// <summary>Changes whenever the layers change, so renderers can keep their layer's place cached.</summary>
    internal static int Version { get; private set; }

    public static int Count => s_names.Count;

    /// <summary>Adds a layer in front of every layer defined so far; defining a name again does nothing.</summary>
    public static void Define(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("A sorting layer needs a name.");
            return;
        }
        if (s_names.Contains(name))
            return;
        s_names.Add(name);
        Version++;
    }

    /// <summary>The place of the layer from the back (0 for "Default"), or -1 when no layer has the name.</summary>
    public static int IndexOf(string? name) => name is null ? -1 : s_names.IndexOf(name);

    public static string NameAt(int index) => (uint)index < (uint)s_names.Count ? s_names[index] : "";

    internal static void Reset()
    {
        s_names.Clear();
        s_names.Add(DefaultName);
        Version++;
    }
}
