namespace Ondravel.Engine.Rendering;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera.TargetTexture"/>) and a sprite can show. Headless it is
/// only its size; the desktop backs it with a GPU render target. Short-lived ones come from a pool
/// (<see cref="GetTemporary"/>), so effects that need one every frame do not make new ones; pooled ones left
/// unused for <see cref="UnusedFramesKept"/> frames are released, so sizes nobody asks for any more (a window
/// being resized) do not pile up.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>How many frames a texture may wait in the pool before it is released.</summary>
    public const int UnusedFramesKept = 30;

    private static readonly List<RenderTexture> s_free = new();

    // The frame this texture went back to the pool.
    private int _freedAt;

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
        DropUnused();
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
        texture._freedAt = Time.FrameCount;
        s_free.Add(texture);
    }

    private static void DropUnused()
    {
        int now = Time.FrameCount;
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            RenderTexture t = s_free[i];
            if (now - t._freedAt <= UnusedFramesKept)
                continue;
            t.Release();
            s_free.RemoveAt(i);
        }
    }
}
