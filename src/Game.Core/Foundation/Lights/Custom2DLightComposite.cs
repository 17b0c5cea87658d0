using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.Lights;

/// <summary>
/// On the main camera: after it drew its image, combines it with the light camera's light image through the
/// material made from <see cref="shader"/> (made again when the shader changes), writes the result to the camera's
/// output and gives the light image back. The light camera therefore draws before the main camera every frame.
/// Without a light camera or a shader the image is shown as it is.
/// </summary>
public sealed class Custom2DLightComposite : Component, IImageEffect
{
    public static readonly int _LightRenderTextureID = Shader.PropertyToId(Shader.LightTextureProperty);

    /// <summary>The composite shader; set on the camera (the engine's built-in one is <see cref="Shader.LightComposite"/>).</summary>
    public Shader? shader { get; set; }

    /// <summary>The light camera's image maker; set on the camera.</summary>
    public Custom2DLightRenderToTexture? customLightRT { get; set; }

    /// <summary>The material made from <see cref="shader"/>, or null before the first frame that had one.</summary>
    public Material? mat { get; private set; }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!customLightRT.IsAlive())
        {
            // Nothing to combine with: show the scene unlit rather than nothing at all.
            Graphics.Blit(source, destination);
            return;
        }
        if (mat is null || !ReferenceEquals(mat.Shader, shader))
        {
            if (shader is null)
            {
                Graphics.Blit(source, destination);
                return;
            }
            mat = new Material(shader, "Custom2DLightComposite");
        }
        mat.SetTexture(_LightRenderTextureID, customLightRT.renderTexture);
        RenderTexture combined = RenderTexture.GetTemporary(source.Width, source.Height);
        Graphics.Blit(source, combined, mat);
        Graphics.Blit(combined, destination);
        RenderTexture.ReleaseTemporary(combined);
        customLightRT.ReleaseLightImage();
    }
}
