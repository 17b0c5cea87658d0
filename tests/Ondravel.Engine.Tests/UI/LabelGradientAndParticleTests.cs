/*
 * Covers two canvas effects: a colour gradient that a label picks up from its own entity, and a
 * particle emitter that is drawn as a graphic among its siblings. The gradient tests read colours
 * and the offset directly from the component. The particle tests check the order collected by
 * CanvasWalker, then follow one burst from emission to its end as Host runs time forward.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>The label gradient that can be switched on and off, and the particles drawn inside a canvas in its order.</summary>
public sealed class LabelGradientAndParticleTests : UITest
{
    private static readonly Color s_from = Color.FromBytes(255, 0, 0);
    private static readonly Color s_to = Color.FromBytes(0, 0, 255);

    [Fact]
    public void TheGradientTintsGlyphsByTheirPlaceOnlyWhileEnabled()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Label", 0f, 0f, 400f, 60f);
        Label label = rect.Entity.AddComponent<Label>();
        label.Text = "ABCDEFGHIJ";
        LabelGradient gradient = rect.Entity.AddComponent<LabelGradient>();
        gradient.From = s_from;
        gradient.To = s_to;
        // Without speed the offset stays put, so the samples below are exact: From at 0 and To at
        // 0.5.
        gradient.Speed = 0f;

        Assert.Same(gradient, label.Gradient);
        Assert.Equal(s_from, gradient.Sample(0f));
        Assert.Equal(s_to, gradient.Sample(0.5f));
        Assert.NotEqual(gradient.GlyphTint(label, 0), gradient.GlyphTint(label, 4));

        // The label must drop a disabled gradient and find the same component again once it is
        // enabled.
        gradient.Enabled = false;
        Assert.Null(label.Gradient);
        gradient.Enabled = true;
        Assert.Same(gradient, label.Gradient);
    }

    [Fact]
    public void TheGradientMovesInRealTimeWhileTheGameIsFrozen()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Label", 0f, 0f, 400f, 60f);
        rect.Entity.AddComponent<Label>().Text = "x3";
        LabelGradient gradient = rect.Entity.AddComponent<LabelGradient>();
        gradient.Speed = 0.5f;
        // Scaled time stands still from here, so only real time can move the offset.
        Time.TimeScale = 0f;
        Host.RunSeconds(0.5);

        // Half a second at speed 0.5 gives 0.25; the range leaves room for whole frames not adding
        // up exactly.
        Assert.InRange(gradient.Offset, 0.2f, 0.3f);
    }

    [Fact]
    public void ParticlesAreDrawnInTheCanvasOrderBetweenTheirNeighbours()
    {
        Canvas canvas = MakeCanvas();
        Image below = Box(canvas.RectTransform, "Below", 0f, 0f, 100f, 100f).Entity.AddComponent<Image>();
        UIParticleEmitter sparks = Box(canvas.RectTransform, "Sparks", 0f, 0f, 100f, 100f).Entity.AddComponent<UIParticleEmitter>();
        Image above = Box(canvas.RectTransform, "Above", 0f, 0f, 100f, 100f).Entity.AddComponent<Image>();
        // The three boxes cover the same area, so only their order as siblings decides which is
        // drawn over which.
        var items = new List<UIDrawItem>();
        CanvasWalker.Collect(items);

        List<Graphic> order = items.Select(i => i.Graphic).ToList();
        Assert.True(order.IndexOf(below) < order.IndexOf(sparks) && order.IndexOf(sparks) < order.IndexOf(above),
            "the particles are not drawn in their place in the canvas");
        // The point lies inside all three boxes, and the emitter must not be what the raycast
        // returns.
        Assert.Null(CanvasWalker.Raycast(items, new Vector2(50f, 50f)) as UIParticleEmitter);
    }

    [Fact]
    public void EmittedParticlesMoveAgeAndDieAndTheirMeshHasASquareEach()
    {
        Canvas canvas = MakeCanvas();
        UIParticleEmitter sparks = Box(canvas.RectTransform, "Sparks", 0f, 0f, 100f, 100f).Entity.AddComponent<UIParticleEmitter>();
        sparks.Lifetime = 0.5f;
        sparks.Capacity = 8;
        // Two more than the capacity of 8; the surplus is dropped.
        sparks.Emit(10);
        Assert.Equal(8, sparks.ParticleCount);

        Host.RunSeconds(0.2);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(p.Position != new Vector2(50f, 50f), "a particle did not move"));
        var mesh = new UIMesh();
        sparks.PopulateMesh(mesh, Color.White);
        // Each live particle is a square of two triangles, so 16 in all.
        Assert.Equal(8 * 2, mesh.TriangleCount);

        // This brings the age to 0.6 seconds, past the lifetime of 0.5, so the whole burst is
        // gone.
        Host.RunSeconds(0.4);
        Assert.Equal(0, sparks.ParticleCount);
    }
}
