namespace Ondravel.Engine;

/// <summary>
/// The 32 entity layers and their names. Physics filters queries and contacts by layer; the game names its layers
/// at start-up. "Default" (0) and "UI" (5) are always there.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] s_names = new string[Count];

    static Layers() => Reset();

    /// <summary>Names a layer; an empty name clears it. A layer outside 0..31 is logged and ignored.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            Logging.Log.Error("Layer " + layer + " is outside 0.." + (Count - 1) + "; \"" + name + "\" was not defined.");
            return;
        }
        s_names[layer] = name ?? "";
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
        {
            if (s_names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    internal static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }
}
