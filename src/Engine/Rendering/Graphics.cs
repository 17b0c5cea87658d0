namespace Ondravel.Engine.Rendering;

/// <summary>
/// Drawing a texture into a render texture or onto the screen, for a camera's image effects
/// (<c>OnRenderImage</c>). Without a window it draws nothing.
/// </summary>
public static class Graphics
{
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
}
