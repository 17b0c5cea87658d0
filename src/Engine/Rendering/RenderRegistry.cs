namespace Ondravel.Engine.Rendering;

/// <summary>
/// The enabled renderers and cameras, kept as they enable and disable, so the desktop renderer draws without
/// walking the scenes. Only renderers on entities active in an open scene are here.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Camera> Cameras = new();
    private static long s_sequence;
    private static int[] s_layerBits = new int[256];

    /// <summary>
    /// Each renderer's layer as a culling-mask bit, in <see cref="Renderers"/>' order: a camera skips what it does
    /// not see without touching the renderer or its entity, which a crowd has scattered over memory.
    /// </summary>
    public static ReadOnlySpan<int> LayerBits => s_layerBits.AsSpan(0, Renderers.Count);

    static RenderRegistry() => EngineState.Resetting += Reset;

    public static void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = Renderers.Count;
        renderer.Sequence = ++s_sequence;
        Renderers.Add(renderer);
        if (s_layerBits.Length < Renderers.Capacity)
            Array.Resize(ref s_layerBits, Renderers.Capacity);
        s_layerBits[renderer.RegistryIndex] = 1 << renderer.Entity.Layer;
    }

    /// <summary>Room for <paramref name="renderers"/> renderers in the list and its layer bits, made now.</summary>
    public static void Reserve(int renderers)
    {
        Renderers.EnsureCapacity(renderers);
        if (s_layerBits.Length < Renderers.Capacity)
            Array.Resize(ref s_layerBits, Renderers.Capacity);
    }

    /// <summary>The renderer's entity moved to another layer.</summary>
    public static void LayerChanged(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            s_layerBits[renderer.RegistryIndex] = 1 << renderer.Entity.Layer;
    }

    public static void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
            return;
        Renderers.SwapRemove(index).RegistryIndex = index;
        s_layerBits[index] = s_layerBits[Renderers.Count];
        renderer.RegistryIndex = -1;
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order: by depth, then in enabling order.</summary>
    public static void CamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(Cameras);
        // Insertion sort: few cameras, and it keeps enabling order among equal depths.
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    public static void Add(Camera camera)
    {
        if (!Cameras.Contains(camera))
            Cameras.Add(camera);
    }

    public static void Remove(Camera camera) => Cameras.Remove(camera);

    private static void Reset()
    {
        foreach (Renderer r in Renderers)
            r.RegistryIndex = -1;
        Renderers.Clear();
        Cameras.Clear();
    }
}
