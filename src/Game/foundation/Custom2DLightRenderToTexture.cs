using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// On the camera that renders the lights: each frame it points that camera at a temporary texture reduced by 2 to
/// the power <see cref="downsample"/> in each direction, so the lights are drawn small and cheap. The composite on
/// the main camera gives the texture back once it has used it.
/// </summary>
public sealed class Custom2DLightRenderToTexture : Component
{
    private Camera? lightCamera;

    /// <summary>How many halvings of the screen size the light image gets (4: a sixteenth of each side).</summary>
    public int downsample { get; set; } = 4;

    /// <summary>The light image of the current frame, or null before the first frame and once given back.</summary>
    public RenderTexture? renderTexture { get; private set; }

    /// <summary>The size of the light image for a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static (int Width, int Height) LightImageSize(int width, int height, int downsample) =>
        (width >> downsample, height >> downsample);

    /// <summary>Gives the light image back to the pool of temporary textures (the composite's last step).</summary>
    public void ReleaseLightImage()
    {
        if (renderTexture is null)
            return;
        if (lightCamera.IsAlive() && ReferenceEquals(lightCamera.TargetTexture, renderTexture))
            lightCamera.TargetTexture = null;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    protected override void Awake() => lightCamera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!lightCamera.IsAlive())
            return;
        // Without a composite taking it back, last frame's image would never return to the pool.
        ReleaseLightImage();
        (int width, int height) = LightImageSize(Screen.Width, Screen.Height, downsample);
        renderTexture = RenderTexture.GetTemporary(width, height);
        lightCamera.TargetTexture = renderTexture;
    }

    protected override void OnDisable() => ReleaseLightImage();
}
