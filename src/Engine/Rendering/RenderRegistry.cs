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

    static RenderRegistry() => EngineState.Resetting += Reset;

    public static void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = Renderers.Count;
        renderer.Sequence = ++s_sequence;
        Renderers.Add(renderer);
    }

    public static void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
            return;
        Renderers.SwapRemove(index).RegistryIndex = index;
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
