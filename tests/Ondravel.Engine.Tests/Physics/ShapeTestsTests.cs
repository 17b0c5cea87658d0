/*
 * Checks the separation, normal and overlap answers that ShapeTests gives for discs, capsules and
 * boxes against values worked out by hand. Small builders turn plain numbers into shapes, and a
 * table of PairCase entries feeds one theory that asks for the contact in both orders. A second
 * test acts on a contact: it moves one shape by the reported normal and depth and expects the
 * overlap to be gone.
 */
using System.Numerics;
using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

public sealed class ShapeTestsTests
{
    /// <summary>
    /// The corners go round the box from (-w/2, -h/2) in its own frame and are then turned about
    /// the centre. Only an angle of exactly 0 sets the last argument, so a box turned by 90 degrees
    /// is not passed as aligned.
    /// </summary>
    private static Shape Box(float x, float y, float w, float h, float degrees = 0f)
    {
        (float sin, float cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var frame = new WorldFrame(new Vector2(x, y), new Vector2(cos, sin), new Vector2(-sin, cos));
        return Shape.Box(frame.Apply(new Vector2(-w / 2, -h / 2)), frame.Apply(new Vector2(w / 2, -h / 2)),
            frame.Apply(new Vector2(w / 2, h / 2)), frame.Apply(new Vector2(-w / 2, h / 2)), degrees == 0f);
    }

    private static Shape Circle(float x, float y, float r) => Shape.Circle(new Vector2(x, y), r);

    private static Shape Capsule(float x0, float y0, float x1, float y1, float r) => Shape.Capsule(new Vector2(x0, y0), new Vector2(x1, y1), r);

    /// <summary>
    /// The shapes come in as object and are cast here, and the properties holding them are
    /// internal, so no public signature names Shape. Passing anything else throws while the table
    /// is being built.
    /// </summary>
    public sealed class PairCase(string why, object a, object b, float expected)
    {
        public string Why { get; } = why;
        internal Shape A { get; } = (Shape)a;
        internal Shape B { get; } = (Shape)b;
        public float Expected { get; } = expected;

        public override string ToString() => Why;
    }

    // what the case is about, first shape, second shape, expected separation (negative: overlap depth)
    public static TheoryData<PairCase> Pairs => new()
    {
        new PairCase("discs apart", Circle(0, 0, 1), Circle(3, 0, 1), 1f),
        new PairCase("discs overlapping", Circle(0, 0, 1), Circle(1.5f, 0, 1), -0.5f),
        new PairCase("aligned boxes side by side", Box(0, 0, 2, 2), Box(3, 0, 2, 2), 1f),
        new PairCase("aligned boxes overlapping on the shorter axis", Box(0, 0, 2, 2), Box(1.5f, 0.2f, 2, 2), -0.5f),
        new PairCase("aligned boxes apart on a diagonal", Box(0, 0, 2, 2), Box(4, 4, 2, 2), MathF.Sqrt(8f)),
        new PairCase("disc beside a box", Box(0, 0, 2, 2), Circle(2.5f, 0, 1), 0.5f),
        new PairCase("disc near a box corner", Box(0, 0, 2, 2), Circle(2, 2, 1), MathF.Sqrt(2f) - 1f),
        new PairCase("disc centre inside a box", Box(0, 0, 2, 2), Circle(0.8f, 0, 0.5f), -0.7f),
        new PairCase("disc beside a box turned 45 degrees", Box(0, 0, 2, 2, 45f), Circle(2, 0, 0.5f), 2f - MathF.Sqrt(2f) - 0.5f),
        new PairCase("capsule lying across a disc", Capsule(-2, 0, 2, 0, 0.5f), Circle(0, 1.2f, 0.5f), 0.2f),
        new PairCase("capsule end near a disc", Capsule(-2, 0, 2, 0, 0.5f), Circle(3.5f, 0, 0.5f), 0.5f),
        new PairCase("capsules crossing", Capsule(-2, 0, 2, 0, 0.25f), Capsule(0, -2, 0, 2, 0.25f), -2.5f),
        new PairCase("parallel capsules apart", Capsule(-2, 0, 2, 0, 0.5f), Capsule(-2, 2, 2, 2, 0.5f), 1f),
        new PairCase("capsules on one line, end to end", Capsule(-2, 0, -1, 0, 0.5f), Capsule(1, 0, 2, 0, 0.5f), 1f),
        new PairCase("capsule beside a box", Box(0, 0, 2, 2), Capsule(2, -3, 2, 3, 0.5f), 0.5f),
        new PairCase("capsule through a box", Box(0, 0, 2, 2), Capsule(0.5f, -3, 0.5f, 3, 0.25f), -0.75f),
        new PairCase("turned boxes apart", Box(0, 0, 2, 2, 45f), Box(4, 0, 2, 2, 45f), 4f - 2f * MathF.Sqrt(2f)),
        new PairCase("turned box overlapping an aligned one", Box(0, 0, 2, 2), Box(2, 0, 2, 2, 45f), -(MathF.Sqrt(2f) - 1f)),
    };

    /// <summary>
    /// An overlap's expected depth is the shortest way out. The crossing capsules need 2 along one
    /// capsule's half length plus both radii of 0.25, hence -2.5. The aligned boxes overlap by 0.5
    /// in x and 1.8 in y, hence -0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void SeparationIsTheGapBetweenTheSurfaces(PairCase pair)
    {
        (string why, Shape a, Shape b, float expected) = (pair.Why, pair.A, pair.B, pair.Expected);
        ShapeContact forward = ShapeTests.Contact(a, b);
        // Swapping the shapes may flip the normal but must not change the separation, whichever
        // kind of shape comes first.
        ShapeContact backward = ShapeTests.Contact(b, a);
        Assert.True(MathF.Abs(forward.Separation - expected) < 1e-3f,
            why + ": separation " + forward.Separation + ", expected " + expected);
        Assert.True(MathF.Abs(backward.Separation - expected) < 1e-3f,
            why + ": with the shapes swapped the separation is " + backward.Separation + ", expected " + expected);
        Assert.True(MathF.Abs(forward.Normal.Length() - 1f) < 1e-3f, why + ": the normal " + forward.Normal + " is not a unit vector");
        // The small negative tolerance lets pairs with coinciding centres through, such as the
        // crossing capsules, where the product is 0 and either direction is right.
        Assert.True(Vector2.Dot(forward.Normal, b.Center - a.Center) >= -1e-4f,
            why + ": the normal " + forward.Normal + " points from the second shape to the first");
        Assert.Equal(expected <= 0f, ShapeTests.Overlaps(a, b));
    }

    [Fact]
    public void PushingAlongTheNormalByTheDepthSeparatesOverlappingShapes()
    {
        Shape a = Box(0, 0, 2, 2, 30f);
        Shape b = Capsule(0.5f, -1f, 1.5f, 1f, 0.4f);
        ShapeContact c = ShapeTests.Contact(a, b);
        Assert.True(c.Separation < 0f, "the test shapes were meant to overlap");
        // The normal points from a to b, so b is the shape to move. A separation of -0.3 would
        // move it by 0.301; the extra 0.001 keeps rounding from leaving the two just touching.
        b.Translate(c.Normal * (-c.Separation + 1e-3f));
        Assert.False(ShapeTests.Overlaps(a, b), "moving the capsule out along the normal by the depth left it overlapping");
    }
}
