/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a world
 * rectangle. The tests build a canvas, place a box on it and read the bounds or corners straight
 * back. No frame is stepped in between, so the geometry has to be up to date as soon as a property
 * is set. Canvas units are compared directly with world units, which holds because the root canvas
 * sits at the world origin at its reference size; one test pins that down.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class RectTransformTests : UITest
{
    // Columns: case, anchor min, anchor max, pivot, anchored position, size delta, parent size,
    // expected lower-left corner and size of the child in the parent's lower-left based frame.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        { "centre pinned", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new(400, 300), new(150, 125), new(100, 50) },
        { "centre moved", new(0.5f), new(0.5f), new(0.5f), new(10, -20), new(100, 50), new(400, 300), new(160, 105), new(100, 50) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(80, 40), new(400, 300), new(310, 250), new(80, 40) },
        { "bottom-left corner, centre pivot", Vector2.Zero, Vector2.Zero, new(0.5f), new(50, 20), new(100, 40), new(400, 300), new(0, 0), new(100, 40) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(400, 300), new(0, 0), new(400, 300) },
        { "stretch inset 10 all round", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new(400, 300), new(10, 10), new(380, 280) },
        { "stretch across the top, 60 tall", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 60), new(400, 300), new(0, 240), new(400, 60) },
        { "stretched parent resized", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), new(200, 100), new(20, 20), new(160, 60) },
        { "half-width column on the right", new(0.5f, 0), Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 300), new(200, 0), new(200, 300) },
    };

    /// <summary>
    /// The size is the anchor span times the parent size, plus the size delta. The pivot point lies
    /// at that same fraction of the anchor span, plus the anchored position, and the lower-left
    /// corner is the pivot point less pivot times size. For "centre moved" x is 0.5 * 400 + 10 -
    /// 0.5 * 100 = 160 and y is 0.5 * 300 - 20 - 0.5 * 50 = 105. For "stretch inset 10 all round"
    /// the width is 400 - 20 = 380.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void ChildRectangleFollowsAnchorsPivotAndParentSize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, Vector2 parentSize, Vector2 expectedMin, Vector2 expectedSize)
    {
        Canvas canvas = MakeCanvas();
        // The parent starts at another size, so the case also checks that the child follows a resize at once.
        RectTransform parent = Box(canvas.RectTransform, "Parent", 100, 200, 640, 480);
        RectTransform child = parent.CreateChild("Child");
        child.SetPlacement(anchorMin, anchorMax, pivot, anchored, sizeDelta);
        parent.SizeDelta = parentSize;

        Rect world = child.WorldBounds;
        // The expected corners are relative to the parent, so its place on the canvas is taken
        // off. This relies on the parent's lower-left corner staying at (100, 200) when its size
        // delta changes.
        Vector2 min = world.Min - new Vector2(100, 200);
        AssertNear(expectedSize, world.Size, name + ": size");
        AssertNear(expectedMin, min, name + ": lower-left corner");
        // Size and the world bounds are two ways to read the same rectangle; a stale value in one
        // of them would show here.
        AssertNear(child.Size, expectedSize, name + ": Rect size disagrees with the world corners");
    }

    /// <summary>
    /// The other tests in this class compare world coordinates with plain canvas numbers, so an
    /// offset or scale on the root would upset them too.
    /// </summary>
    [Fact]
    public void RootCanvasIsTheReferenceRectangleAtTheWorldOrigin()
    {
        Canvas canvas = MakeCanvas();
        Rect bounds = canvas.RectTransform.WorldBounds;
        AssertNear(Vector2.Zero, bounds.Min, "canvas lower-left corner");
        AssertNear(new Vector2(720, 1280), bounds.Size, "canvas size");
    }

    /// <summary>
    /// Writing LocalPosition bypasses the anchored position, which must pick up the change: -10 -
    /// 50 = -60. If it did not, the next layout against the parent would put the child back at -10.
    /// With the parent grown from 400 to 600, the top edge goes from 340 to 540. Comparing YMax
    /// with the anchored offset works because the pinned pivot is at the child's top.
    /// </summary>
    [Fact]
    public void MovingTheTransformDirectlyIsTakenUpAsAnchoredPosition()
    {
        Canvas canvas = MakeCanvas();
        RectTransform parent = Box(canvas.RectTransform, "Parent", 0, 0, 400, 400);
        RectTransform child = parent.CreateChild("Child");
        child.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(100, 20));
        child.Transform.LocalPosition += new Vector3(0f, -50f, 0f);

        AssertNear(new Vector2(0f, -60f), child.AnchoredPosition, "a direct move of the transform was lost");
        parent.SizeDelta = new Vector2(400, 600);
        // Top-anchored: stays 60 below the (moved) top edge after the parent grows.
        Assert.True(MathF.Abs(child.WorldBounds.YMax - (600 - 60)) < 0.01f,
            "the child lost its place against its anchor after a direct move and a resize: top at " + child.WorldBounds.YMax);
    }

    /// <summary>
    /// Callers index this array, so the order is part of the contract. Corners 0 and 2 are opposite
    /// each other, which makes their average the middle: (200, 125, 0) for this box.
    /// </summary>
    [Fact]
    public void WorldCornersGoLowerLeftUpperLeftUpperRightLowerRightAndCentreIsTheirMiddle()
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Box(canvas.RectTransform, "Box", 100, 100, 200, 50);
        Vector3[] corners = box.GetWorldCorners();
        Assert.Equal(new Vector3(100, 100, 0), corners[0]);
        Assert.Equal(new Vector3(100, 150, 0), corners[1]);
        Assert.Equal(new Vector3(300, 150, 0), corners[2]);
        Assert.Equal(new Vector3(300, 100, 0), corners[3]);
        Assert.Equal((corners[0] + corners[2]) / 2, box.WorldCenter);
    }

    /// <summary>
    /// Compares by distance, so the error on both axes together must stay under 0.01. This absorbs
    /// float rounding from the anchor arithmetic.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, what + ": expected " + expected + " but was " + actual);
}
