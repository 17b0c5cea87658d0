/*
 * Checks that temporary render textures are reused by size and let go once their size is no longer
 * asked for, with Host.Step marking the frames.
 */
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class RenderTexturePoolTests : EngineTest
{
    [Fact]
    public void ATextureGivenBackIsUsedAgainForTheSameSize()
    {
        RenderTexture first = RenderTexture.GetTemporary(33, 17);
        RenderTexture.ReleaseTemporary(first);
        Host.Step();

        // The first request takes the returned texture out of the pool, so the second has to get a
        // different one.
        Assert.Same(first, RenderTexture.GetTemporary(33, 17));
        Assert.NotSame(first, RenderTexture.GetTemporary(33, 17));
    }

    [Fact]
    public void SizesNobodyAsksForAnyMoreAreReleasedInsteadOfPilingUp()
    {
        // A window being resized: every frame a new size, each given back after the frame.
        var made = new List<RenderTexture>();
        for (int frame = 0; frame < 100; frame++)
        {
            RenderTexture t = RenderTexture.GetTemporary(400 + frame, 300);
            made.Add(t);
            RenderTexture.ReleaseTemporary(t);
            Host.Step();
        }

        int kept = made.Count(t => t.IsCreated);
        // Each size is used in one frame only, so just the latest few may remain, far fewer than
        // the 100 made.
        Assert.True(kept <= RenderTexture.UnusedFramesKept + 1, kept + " textures of sizes no longer used are still kept");
        Assert.True(made[^1].IsCreated, "the texture of the size still in use was released");
    }
}
