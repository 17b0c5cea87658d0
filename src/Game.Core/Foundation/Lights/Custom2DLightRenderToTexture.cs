using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.Lights;

/// <summary>
/// On the camera that renders the lights: after the camera drew its image, keeps a copy reduced by 2 to the power
/// <see cref="downsample"/> in each direction (the light image the main camera's composite multiplies the scene
/// by) and passes the image on to the camera's output. The composite gives the copy back once it has used it.
/// </summary>
public sealed class Custom2DLightRenderToTexture : Component, IImageEffect
{
    /// <summary>How many halvings of the image size the light image gets (4: a sixteenth of each side).</summary>
    public int downsample { get; set; } = 4;

    /// <summary>The light image of the current frame, or null before the first frame and once given back.</summary>
    public RenderTexture? renderTexture { get; private set; }

    /// <summary>The size of the light image for an image of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static (int Width, int Height) LightImageSize(int width, int height, int downsample) =>
        (width >> downsample, height >> downsample);

    /// <summary>Gives the light image back to the pool of temporary textures (the composite's last step).</summary>
    public void ReleaseLightImage()
    {
        if (renderTexture is null)
            return;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Without a composite taking it back, last frame's image would never return to the pool.
        ReleaseLightImage();
        (int width, int height) = LightImageSize(source.Width, source.Height, Math.Clamp(downsample, 0, 30));
        renderTexture = RenderTexture.GetTemporary(width, height);
        Graphics.Blit(source, renderTexture);
        Graphics.Blit(renderTexture, destination);
    }

    protected override void OnDisable() => ReleaseLightImage();
}
