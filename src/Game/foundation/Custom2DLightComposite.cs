using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// On the main camera: keeps the material that combines the scene with the light image, made from
/// <see cref="shader"/> and made again when the shader changes, and gives the light camera's image back after the
/// frame has been drawn. The engine draws with its built-in shaders only, so the combining pass itself is not run.
/// </summary>
public sealed class Custom2DLightComposite : Component
{
    public static readonly int _LightRenderTextureID = Shader.PropertyToId("_LightRenderTexture");

    /// <summary>The composite shader; set on the camera.</summary>
    public Shader? shader { get; set; }

    /// <summary>The light camera's image maker; set on the camera.</summary>
    public Custom2DLightRenderToTexture? customLightRT { get; set; }

    /// <summary>The material made from <see cref="shader"/>, or null before the first frame that had one.</summary>
    public Material? mat { get; private set; }

    protected override void OnEndOfFrame()
    {
        if (!customLightRT.IsAlive())
            return;
        if (mat is null || !ReferenceEquals(mat.Shader, shader))
        {
            if (shader is null)
                return;
            mat = new Material(shader, "Custom2DLightComposite");
        }
        customLightRT.ReleaseLightImage();
    }
}
