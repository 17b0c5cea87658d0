/*
 * Checks the 2D light and shadow components by running real frames through Host and then reading
 * what they left behind: render textures, global shader values, property blocks, local positions
 * and mesh vertices. A test builds its entities, sets the component fields, steps the host and
 * only then asserts, since the components do their work during a frame. Expected numbers are
 * worked out by hand from simple geometry. LightImageProbe looks at the light image in the middle
 * of a frame, when it can't be seen from outside.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Lights;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class LightAndShadowTests : GameTest
{
    [Fact]
    public void TheMainCameraIsCombinedWithAReducedLightImageThatGoesBackAfterTheFrame()
    {
        // The last argument acts as a number of halvings: 1920 / 16 = 120, and 1080 / 16 = 67.5 is
        // cut to 67.
        Assert.Equal((120, 67), Custom2DLightRenderToTexture.LightImageSize(1920, 1080, 4));
        Screen.SetSize(1920, 1080);
        var lightCamera = Entity.Create<Camera>("light camera");
        // The light image must exist by the time the main camera's image effects run, so the light
        // camera is given a low depth to draw first.
        lightCamera.Depth = -1f;
        Custom2DLightRenderToTexture lights = lightCamera.Entity.AddComponent<Custom2DLightRenderToTexture>();
        var mainCamera = Entity.Create<Camera>("main camera");
        // Sees, as the main camera's image comes out, which light image the light camera made this frame.
        LightImageProbe probe = mainCamera.Entity.AddComponent<LightImageProbe>();
        // Set before the first frame, because the probe reads this field without a null check.
        probe.Lights = lights;
        // Added after the probe, so the probe stands ahead of it in the main camera's effects and
        // notes the image while it is still held.
        Custom2DLightComposite composite = mainCamera.Entity.AddComponent<Custom2DLightComposite>();
        composite.customLightRT = lights;
        composite.shader = Shader.LightComposite;

        Host.RunFrames(3);

        Assert.True(probe.Seen.Count == 3 && probe.Seen.TrueForAll(t => t is { Width: 120, Height: 67 }),
            "the light camera did not make a reduced light image every frame: " + string.Join(", ", probe.Seen));
        // One distinct texture over three frames means that the image was returned and handed out
        // again; a fresh one per frame would give three.
        Assert.True(probe.Seen.Distinct().Count() == 1, "the light image was not given back and used again");
        // Between frames the component holds no image, which is why the size and identity checks
        // go through the probe.
        Assert.Null(lights.renderTexture);
        Assert.NotNull(composite.mat);
        Assert.Same(Shader.LightComposite, composite.mat.Shader);
        // The composite's material has to be bound to the very image the probe saw, not merely to
        // one of the same size.
        Assert.Same(probe.Seen[0], composite.mat.GetTexture(Custom2DLightComposite._LightRenderTextureID));
    }

    /// <summary>
    /// No main camera or composite takes the light image here, so the light component has to manage
    /// reuse by itself. The set gathers what renderTexture holds after each of four frames, and a
    /// single entry means that it was the same one each time.
    /// </summary>
    [Fact]
    public void WithoutACompositeTheLightImageIsStillReused()
    {
        var lightCamera = Entity.Create<Camera>("light camera");
        Custom2DLightRenderToTexture lights = lightCamera.Entity.AddComponent<Custom2DLightRenderToTexture>();
        var made = new HashSet<RenderTexture>();

        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            made.Add(lights.renderTexture!);
        }

        Assert.True(made.Count == 1, "a new light image was made every frame: " + made.Count);
    }

    [Fact]
    public void TheLightPublishesItsPositionAndMapsItsReachToOne()
    {
        var light = Entity.Create<Custom2DLight>("light");
        light.pointLightOuterRadius = 4f;
        // A quarter turn makes the two matrices below give clearly different results for the same
        // point.
        light.Transform.SetPositionAndRotation(new Vector3(10f, -2f, 0f), 90f);
        Host.Step();

        Assert.Equal(new Vector4(10f, -2f, 0f, 0f), Shader.GetGlobalVector("lightPos"));
        Matrix4x4 inverse = default;
        light.GetScaledLightInvMatrix(ref inverse, includeRotation: false);
        // The point lies 4 units right of the light, equal to the outer radius: (14 - 10) / 4 = 1,
        // so the edge of the reach maps to length 1.
        AssertNear(new Vector3(1f, 0f, 0f), Vector3.Transform(new Vector3(14f, -2f, 0f), inverse));
        light.GetScaledLightInvMatrix(ref inverse, includeRotation: true);
        // Taking the light's 90 degrees back out turns (1, 0) into (0, -1); the length stays 1.
        AssertNear(new Vector3(0f, -1f, 0f), Vector3.Transform(new Vector3(14f, -2f, 0f), inverse));
    }

    // Columns: sprite rectangle in a 100 x 100 atlas (x, y from the top, width, height), pivot y, then
    // "_uvRect", "_SpriteScaleInAtlas" and "_SpritePivotHeight".
    public static TheoryData<string, float[], float, Vector4, Vector4, float> Atlas => new()
    {
        { "the whole atlas, pivot at the bottom", [0, 0, 100, 100], 0f, new(0, 0, 1, 1), new(1, 1, 1, 1), 0f },
        { "the whole atlas, pivot in the middle", [0, 0, 100, 100], 0.5f, new(0, 0, 1, 1), new(1, 1, 1, 1), 0.5f },
        { "the top right part, pivot at the top", [50, 0, 50, 25], 1f, new(0.5f, 0.75f, 1, 1), new(0.5f, 0.25f, 2, 4), 1f },
    };

    /// <summary>
    /// The third row shows the arithmetic. Rectangle y counts from the top but uv from the bottom,
    /// so a 25 high strip at the top spans v from 1 - 25 / 100 = 0.75 to 1, and _uvRect holds the
    /// minimum and maximum corners. The scale holds the sprite's share of the atlas, 0.5 and 0.25,
    /// followed by the reciprocals 2 and 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Atlas))]
    public void ASpriteTellsItsMaterialWhereItLiesInItsAtlas(string name, float[] rect, float pivotY, Vector4 uvRect, Vector4 scale, float pivotHeight)
    {
        var atlas = new Texture("atlas", 100, 100);
        var renderer = Entity.Create<SpriteRenderer>("sprite");
        renderer.Sprite = new Sprite(atlas, new SpriteRect(rect[0], rect[1], rect[2], rect[3]), new Vector2(0.5f, pivotY));
        var block = new MaterialPropertyBlock();
        // A foreign value planted in the block shows whether SetSpriteUVs adds to the renderer's
        // existing block or replaces it.
        block.SetFloat("_Other", 7f);
        renderer.SetPropertyBlock(block);
        renderer.Entity.AddComponent<SetSpriteUVs>();

        Host.Step();
        renderer.GetPropertyBlock(block);

        Assert.True(block.GetVector("_uvRect") == uvRect, name + ": _uvRect " + block.GetVector("_uvRect"));
        Assert.True(block.GetVector("_SpriteScaleInAtlas") == scale, name + ": _SpriteScaleInAtlas " + block.GetVector("_SpriteScaleInAtlas"));
        Assert.True(block.GetFloat("_SpritePivotHeight") == pivotHeight, name + ": _SpritePivotHeight " + block.GetFloat("_SpritePivotHeight"));
        Assert.Equal(1f, block.GetFloat("_isAtlasUV"));
        Assert.True(block.GetFloat("_Other") == 7f, name + ": another value of the renderer's block was lost");
        // The values have to travel in the property block; a material made for this sprite alone
        // would fail here.
        Assert.Same(Material.DefaultSprite, renderer.SharedMaterial);
    }

    [Fact]
    public void TheShadowMirrorsItsOffsetWithEveryFlipSeenWhileItIsOn()
    {
        var owner = Entity.Create<SpriteRenderer>("enemy");
        Entity shadowEntity = owner.Entity.CreateChild("shadow");
        // Kept inactive until the renderer and the offset are set, so that the component first
        // becomes active with both in place.
        shadowEntity.SetActive(false);
        Custom2DSpriteShadow shadow = shadowEntity.AddComponent<Custom2DSpriteShadow>();
        shadow.spriteRenderer = owner;
        shadowEntity.Transform.LocalPosition = new Vector3(0.3f, -0.5f, 0f);
        shadowEntity.SetActive(true);

        owner.FlipX = true;
        Host.Step();
        // Only x changes sign; the shadow stays below its owner.
        Assert.Equal(new Vector3(-0.3f, -0.5f, 0f), shadowEntity.Transform.LocalPosition);
        owner.FlipX = false;
        Host.Step();
        Assert.True(shadowEntity.Transform.LocalPosition == new Vector3(0.3f, -0.5f, 0f), "two flips did not bring the shadow back");

        // The shadow follows changes of FlipX, not its state. A flip made while it is off is taken
        // as the new starting point, so the offset stays at +0.3 although the sprite is now
        // flipped.
        shadow.Enabled = false;
        owner.FlipX = true;
        Host.Step();
        shadow.Enabled = true;
        Host.Step();
        Assert.True(shadowEntity.Transform.LocalPosition == new Vector3(0.3f, -0.5f, 0f), "a flip made while the shadow was off was mirrored");
    }

    [Fact]
    public void TheShadowSitsOnTheSpriteAndItsFarEndIsThrownAwayFromTheLight()
    {
        var sprite = Entity.Create<SpriteRenderer>("enemy");
        sprite.Sprite = new Sprite(new Texture("enemy", 100, 200), pivot: new Vector2(0.5f, 0f)); // 1 x 2 units, standing on its pivot
        // The expected corners hold no trace of this position: they are relative to the shadow,
        // not world coordinates.
        sprite.Transform.Position = new Vector3(3f, 1f, 0f);
        var holder = new Entity("shadow");
        holder.SetActive(false);
        ShadowMeshTest shadow = holder.AddComponent<ShadowMeshTest>();
        shadow.spriteRenderer = sprite;
        shadow.ShadowShapeOffset = new Vector3(0.1f, 0f, 2f);
        shadow.projectionMultiplication = 3f;
        holder.SetActive(true);
        // With the light at the mesh's own origin, the vector from the light to a corner v is v
        // itself, which keeps the far corners easy to compute.
        shadow.LightTransform = holder.Transform; // a light at the shadow's own position
        Host.Step();

        Vector3[] corners = shadow.initialVertices;
        // The sprite spans x from -0.5 to 0.5 and y from 0 to 2, and the base shape takes half of
        // that, -0.25 to 0.25 and 0 to 1, before the offset is added.
        Assert.Equal(new Vector3(-0.25f + 0.1f, 0f, 2f), corners[0]);
        Assert.Equal(new Vector3(0.25f + 0.1f, 1f, 2f), corners[2]);
        Assert.All(corners[..4], c => Assert.True(c.Z == 2f, "with a scale z of 0 a base corner left the offset's z"));
        IReadOnlyList<Vector3> vertices = shadow.shadowMesh!.Vertices;
        // Vertices 0 to 3 are the base and stay where initialVertices has them; 4 to 7 are the
        // thrown end.
        for (int i = 0; i < 4; i++)
            Assert.Equal(corners[i], vertices[i]);
        // The factor is 2 x 3 = 6, so a far corner with an initial y of 1 lands at y 6.
        for (int i = 4; i < 8; i++)
            Assert.True(vertices[i] == corners[i] * 2f * 3f, "far corner " + i + " is " + vertices[i] + ", not 2v x k");
        // The shadow fades along its length, opaque at the base and fully transparent at the far
        // end.
        Assert.Equal(1f, shadow.shadowMesh.ColorAt(0).A);
        Assert.Equal(0f, shadow.shadowMesh.ColorAt(7).A);

        sprite.FlipX = true;
        Host.Step();
        // Only the offset changes sign; the corner's own -0.25 stays, giving -0.35 instead of
        // -0.15.
        Assert.True(shadow.initialVertices[0].X == -0.25f - 0.1f, "the offset was not mirrored with the sprite");
    }

    /// <summary>
    /// Turning by 90 degrees leaves small float errors, so points are compared by distance and not
    /// for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    /// <summary>An image effect that passes the image on and notes the light camera's light image of the frame.</summary>
    private sealed class LightImageProbe : Component, IImageEffect
    {
        public Custom2DLightRenderToTexture Lights = null!;
        public readonly List<RenderTexture?> Seen = new();

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen.Add(Lights.renderTexture);
            // An effect has to write its destination itself; without this copy the composite that
            // follows would get no picture.
            Graphics.Blit(source, destination);
        }
    }
}
