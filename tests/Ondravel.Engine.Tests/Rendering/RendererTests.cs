/*
 * Covers the parts of rendering that can be checked without looking at pixels: renderer bounds,
 * the registry of active renderers, sorting layers, materials and property blocks, camera mapping
 * and mesh validation. Each test builds its own entities and reads the results straight back, with
 * no frame stepped. RenderRegistry, SortingLayers and Material.DefaultSprite are static, so the
 * tests reach them without passing anything along.
 */
using System.Numerics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class RendererTests : EngineTest
{
    [Fact]
    public void ASpriteRendererBoundsFollowSizeScalePivotAndFlip()
    {
        var e = new Entity("Tree");
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        e.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SpriteRenderer r = e.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture("tree", 100, 200), pivot: new Vector2(0.5f, 0f));

        Bounds b = r.Bounds;
        // 100 by 200 pixels make 1 by 2 units, and the scale of 2 makes that 2 by 4. The pivot is
        // at the bottom centre, so the middle lies 2 above the entity; flipped, it lies 2 below.
        Assert.Equal(new Vector3(10f, 2f, 0f), b.Center);
        Assert.Equal(new Vector3(2f, 4f, 0f), b.Size);

        r.FlipY = true;
        Assert.True(MathF.Abs(r.Bounds.Center.Y + 2f) < 1e-4f, "flipping y did not mirror the sprite about its pivot");

        r.Size = new Vector2(3f, 1f);
        // Giving a size is enough to switch the draw mode, and the scale still applies: 3 by 1
        // becomes 6 by 2.
        Assert.Equal(SpriteDrawMode.Sliced, r.DrawMode);
        Assert.Equal(new Vector3(6f, 2f, 0f), r.Bounds.Size);
    }

    [Fact]
    public void RenderersAreListedOnlyWhileEnabledOnActiveEntities()
    {
        var e = new Entity("Deco");
        SpriteRenderer r = e.AddComponent<SpriteRenderer>();
        Assert.Contains(r, RenderRegistry.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        r.Enabled = true;
        e.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        // Made active again first, so that the removal checked next can only come from Destroy.
        e.SetActive(true);
        e.Destroy();
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
    }

    [Fact]
    public void SortingLayersOrderByDefinitionAndUnknownNamesDrawAsDefault()
    {
        SortingLayers.Define("Ground");
        SortingLayers.Define("Units");
        var r = new Entity("Unit").AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Units";
        // Index 0 is the default layer, so Ground is 1 and Units is 2. An unknown name falls back
        // to 0.
        Assert.Equal(2, r.SortingLayerIndex);
        r.SortingLayerName = "Nowhere";
        Assert.Equal(0, r.SortingLayerIndex);
    }

    [Fact]
    public void AMaterialCopyAndAPropertyBlockChangeOnlyTheirRenderer()
    {
        var a = new Entity("A").AddComponent<SpriteRenderer>();
        var b = new Entity("B").AddComponent<SpriteRenderer>();
        // Reading Material gives the renderer a copy of its own, while SharedMaterial and the
        // default stay white.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.White, b.SharedMaterial.Color);
        Assert.Equal(Color.White, Material.DefaultSprite.Color);

        var block = new MaterialPropertyBlock();
        block.SetColor(Shader.OverlayColorProperty, new Color(1f, 1f, 1f, 0.5f));
        b.SetPropertyBlock(block);
        // Cleared after it was set: the renderer must hold its own copy of the values for the 0.5
        // to be read back.
        block.Clear();
        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.Equal(0.5f, read.GetColor(Shader.OverlayColorId).A);
        Assert.False(a.HasPropertyBlock, "the block reached a renderer it was not set on");
    }

    /// <summary>The main and overlay colours are read beside the tables: each way of changing the values must reach them.</summary>
    [Theory]
    [InlineData("_Color")]
    [InlineData("_ScriptColor")]
    [InlineData("_Other")]
    public void AColourReadsBackThroughEveryChangeOfTheValues(string name)
    {
        int id = Shader.PropertyToId(name);
        var red = new Color(1f, 0f, 0f, 0.5f);
        var block = new MaterialPropertyBlock();
        Assert.True(block.IsEmpty);
        Assert.False(block.TryGetColor(id, out _), "an empty block reported " + name);

        block.SetColor(name, red);
        Assert.False(block.IsEmpty);
        Assert.True(block.TryGetColor(id, out Color read) && read == red, name + " was not read back as set");

        var copy = new MaterialPropertyBlock();
        // A value the source lacks, put in first to show that CopyFrom replaces the contents and
        // does not merge them.
        copy.SetFloat("_Strength", 1f);
        copy.CopyFrom(block);
        Assert.True(copy.TryGetColor(id, out read) && read == red, name + " was not copied");
        Assert.False(copy.HasProperty("_Strength"), "a copy kept a value the source does not have");

        block.Clear();
        Assert.True(block.IsEmpty, "a cleared block is not empty");
        Assert.False(block.TryGetColor(id, out _), name + " outlived a clear");
        copy.CopyFrom(block);
        Assert.False(copy.TryGetColor(id, out _), name + " outlived a copy of an empty block");
        Assert.True(copy.IsEmpty);
    }

    [Fact]
    public void TheCameraMapsScreenPixelsToThePlaneAndBack()
    {
        var cam = new Entity("Main Camera").AddComponent<Camera>();
        cam.Entity.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(3f, 4f, -10f);
        cam.OrthographicSize = 4.8f;
        Assert.Same(cam, Camera.Main);
        // OrthographicSize is half the height of the view: 2 * 4.8 = 9.6. The width of 5.4 follows
        // from a screen of 9 to 16.
        Assert.Equal(new Vector2(5.4f, 9.6f), cam.ViewSize);

        // Screen y runs downwards, so y = 0 is the top edge: 4 + 4.8 = 8.8 in the world. The left
        // edge is half the width away, at 3 - 2.7.
        Vector3 world = cam.ScreenToWorldPoint(new Vector2(Screen.Width / 2f, 0f));
        Assert.True(Vector3.Distance(world, new Vector3(3f, 8.8f, -10f)) < 1e-4f, "the top centre of the screen maps to " + world);
        Vector2 back = cam.WorldToScreenPoint(new Vector3(3f - 2.7f, 4f, 0f));
        Assert.True(Vector2.Distance(back, new Vector2(0f, Screen.Height / 2f)) < 1e-3f, "the left middle maps back to " + back);
    }

    [Fact]
    public void AMeshRefusesTrianglesThatNameMissingVertices()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        // One colour for three vertices is allowed; a vertex without one reads as white, as
        // checked for vertex 2.
        mesh.SetColors([Color.Red]);
        // Three vertices allow the indices 0 to 2, so 3 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3]));
        mesh.SetTriangles([0, 1, 2]);
        Assert.Equal(Color.White, mesh.ColorAt(2));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);
    }
}
