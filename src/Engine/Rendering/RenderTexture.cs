namespace Ondravel.Engine.Rendering;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera.TargetTexture"/>) and a sprite can show. Headless it is
/// only its size; the desktop backs it with a GPU render target. Short-lived ones come from a pool
/// (<see cref="GetTemporary"/>), so effects that need one every frame do not make new ones.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_free = new();

    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height)
    {
    }

    /// <summary>False after <see cref="Release"/>: the desktop frees its render target and makes a new one if it is drawn again.</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>Bumped on every release, so the desktop knows to drop its render target.</summary>
    internal int Generation { get; private set; }

    public void Release()
    {
        IsCreated = false;
        Generation++;
    }

    /// <summary>A pooled render texture of this size (a new one when none is free).</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            RenderTexture t = s_free[i];
            if (t.Width == width && t.Height == height)
            {
                s_free.RemoveAt(i);
                t.IsCreated = true;
                return t;
            }
        }
        return new RenderTexture(width, height, "TemporaryRenderTexture");
    }

    /// <summary>Gives a texture from <see cref="GetTemporary"/> back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || s_free.Contains(texture))
            return;
        s_free.Add(texture);
    }
}
