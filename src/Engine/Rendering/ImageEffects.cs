namespace Ondravel.Engine.Rendering;

/// <summary>
/// A camera's image effects: the live components on its entity that are <see cref="IImageEffect"/>s, run in
/// component order after the camera drew its image. Each writes into the next one's source (temporary textures
/// of the image's size between them); the last writes the camera's own output.
/// </summary>
internal static class ImageEffects
{
    public static bool Has(Camera camera)
    {
        List<Component> components = camera.Entity.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsLive && components[i] is IImageEffect)
                return true;
        }
        return false;
    }

    /// <summary>Runs the effects on <paramref name="rendered"/> (the caller's to release) into <paramref name="destination"/> (null: the screen).</summary>
    public static void Run(Camera camera, RenderTexture rendered, RenderTexture? destination)
    {
        List<Component> effects = PooledList<Component>.Rent();
        foreach (Component c in camera.Entity.ComponentList)
        {
            if (c.IsLive && c is IImageEffect)
                effects.Add(c);
        }
        RenderTexture source = rendered;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            RenderTexture? into = last ? destination : RenderTexture.GetTemporary(rendered.Width, rendered.Height);
            // An effect switched off by an earlier one hands the image on unchanged.
            if (effects[i].IsLive)
                Run((IImageEffect)effects[i], source, into);
            else
                Graphics.Blit(source, into);
            if (source != rendered)
                RenderTexture.ReleaseTemporary(source);
            if (into is not null)
                source = into;
        }
        PooledList<Component>.Return(effects);
    }

    private static void Run(IImageEffect effect, RenderTexture source, RenderTexture? destination)
    {
        try
        {
            effect.OnRenderImage(source, destination);
        }
        catch (Exception e)
        {
            ((Component)effect).Report(e, nameof(IImageEffect.OnRenderImage));
        }
    }
}
