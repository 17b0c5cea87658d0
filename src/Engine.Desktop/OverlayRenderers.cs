/*
 * Keeps one static list sorted by order as overlays are added, so DrawAll only has to walk it from
 * front to back.
 */
namespace Ondravel.Engine.Desktop;

/// <summary>The overlays the scene renderer draws after the scene, lower order first, then in order of adding.</summary>
public static class OverlayRenderers
{
    private readonly record struct Entry(IOverlayRenderer Renderer, int Order);

    private static readonly List<Entry> s_entries = new();

    public static void Add(IOverlayRenderer renderer, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        // Dropping an earlier entry first keeps a renderer in the list at most once; adding it
        // again moves it to its new order.
        Remove(renderer);
        int at = s_entries.Count;
        // Stops behind equal orders: with orders 0 and 5 held, a new 0 goes in at index 1.
        while (at > 0 && s_entries[at - 1].Order > order)
            at--;
        s_entries.Insert(at, new Entry(renderer, order));
    }

    public static void Remove(IOverlayRenderer renderer)
    {
        for (int i = 0; i < s_entries.Count; i++)
        {
            if (s_entries[i].Renderer == renderer)
            {
                s_entries.RemoveAt(i);
                return;
            }
        }
    }

    internal static void DrawAll(int width, int height)
    {
        for (int i = 0; i < s_entries.Count; i++)
        {
            // Caught per overlay, so one that throws is logged and the later ones still draw.
            try
            {
                s_entries[i].Renderer.DrawOverlay(width, height);
            }
            catch (Exception e)
            {
                Logging.Log.Error(s_entries[i].Renderer.GetType().Name + " failed to draw: " + e);
            }
        }
    }
}
