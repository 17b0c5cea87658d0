using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// Drawing a texture into a render texture or onto the screen, for a camera's image effects
/// (<c>OnRenderImage</c>), and readying the drawing for a known load. Without a window it draws nothing.
/// </summary>
public static class Graphics
{
    private static readonly List<Sprite> s_loaded = new();

    /// <summary>The window's drawing, when there is one.</summary>
    internal static IGraphicsDevice? Device { get; set; }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen),
    /// through <paramref name="material"/>'s shader when one is given, else as a plain copy.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        Device?.Blit(source, destination, material);
    }

    /// <summary>
    /// Readies the drawing for a load about to arrive (a crowd placed at once): room for
    /// <paramref name="moreRenderers"/> renderers beyond those there now, in the registry and the window's draw
    /// lists, and every sprite and interface picture loaded so far uploaded (an interface picture made with its
    /// screen is read from its file at its first showing, mid-fight), so the first showings of the load's pictures and the
    /// lists' growth are paid now rather than in the frames of the load.
    /// </summary>
    public static void PrepareForLoad(int moreRenderers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moreRenderers);
        int renderers = RenderRegistry.Renderers.Count + moreRenderers;
        RenderRegistry.Reserve(renderers);
        if (Device is not { } device)
            return;
        device.ReserveRenderers(Math.Max(renderers, RenderRegistry.Renderers.Capacity));
        Assets.Loaded(s_loaded);
        foreach (Sprite sprite in s_loaded)
            device.Upload(sprite.Texture);
        s_loaded.Clear();
        device.UploadInterfacePictures();
    }
}
