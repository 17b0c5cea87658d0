using System.Numerics;
using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

public sealed class BroadPhaseGridTests
{
    private const float Margin = 0.05f;

    /// <summary>
    /// Layouts the grid must handle: a packed battle field, a pile where a shape meets dozens (its pairs run longer
    /// than the vectors that copy them), one far-off shape, wide shapes among small ones.
    /// </summary>
    // layout, shapes, half the side of the square they stand in, one in how many is wider than a cell (0: none), one far away
    public static TheoryData<string, int, float, int, bool> Layouts => new()
    {
        { "a packed crowd", 600, 6f, 0, false },
        { "a dense pile", 150, 1.5f, 0, false },
        { "a crowd with one shape parked far away", 300, 5f, 0, true },
        { "wide shapes among small ones", 300, 5f, 25, false },
        { "wide shapes and a far-off one", 300, 5f, 25, true },
        { "only wide shapes", 60, 5f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FindsEveryOverlappingPairOnceAsAComparisonOfAllPairsDoes(string layout, int count, float spread, int wideEvery, bool farOff)
    {
        var grid = new BroadPhaseGrid();
        var random = new Random(11);
        // The same grid over several steps, as the world keeps it: what a shape was last step must not leak.
        for (int step = 0; step < 4; step++)
        {
            Shape[] shapes = Crowd(random, count, spread, wideEvery, farOff);
            grid.FindPairs(Boxes(shapes), shapes.Length, 1f, Margin);

            var found = new HashSet<(int, int)>();
            for (int p = 0; p < grid.PairCount; p++)
            {
                int a = Math.Min(grid.PairA[p], grid.PairB(p));
                int b = Math.Max(grid.PairA[p], grid.PairB(p));
                Assert.True(a != b, layout + ": a shape was paired with itself");
                Assert.True(found.Add((a, b)), layout + ": pair " + a + "/" + b + " was found twice");
            }
            for (int a = 0; a < shapes.Length; a++)
            {
                for (int b = a + 1; b < shapes.Length; b++)
                {
                    bool overlap = BoxesOverlap(shapes[a], shapes[b]);
                    Assert.True(overlap == found.Contains((a, b)),
                        layout + ", step " + step + ": pair " + a + "/" + b + (overlap ? " overlaps but was missed" : " does not overlap but was found"));
                }
            }
        }
    }

    [Fact]
    public void PairsOfSmallShapesComeInTheOrderOfTheirFirstShape()
    {
        var grid = new BroadPhaseGrid();
        Shape[] shapes = Crowd(new Random(5), 500, spread: 5f, wideEvery: 0, farOff: false);
        grid.FindPairs(Boxes(shapes), shapes.Length, 1f, Margin);
        Assert.True(grid.PairCount > 500, "the crowd should touch a lot");
        for (int p = 1; p < grid.PairCount; p++)
            Assert.True(grid.PairA[p - 1] <= grid.PairA[p], "pair " + p + " comes before the pairs of an earlier shape");
    }

    /// <summary>
    /// Given the shapes' records, the grid drops the pairs of two discs further apart than their radii and the margin
    /// (the contact search's own test) and nothing else: the pairs of the boxes alone, in their order, less those;
    /// and each pair's second shape's record lies where the pair says. Over
    /// the same layouts, a crowd held to its visit bound among them, and discs in a pile so that some cells go over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void WithTheDiscsOnlyDiscsOutOfReachAreDroppedAndTheOrderStays(string layout, int count, float spread, int wideEvery, bool farOff)
    {
        var random = new Random(23);
        var boxOnly = new BroadPhaseGrid();
        var withDiscs = new BroadPhaseGrid();
        for (int step = 0; step < 3; step++)
        {
            // The last step piles the crowd up, so the capped search runs too.
            Shape[] shapes = Crowd(random, count, step == 2 ? spread * 0.2f : spread, wideEvery, farOff);
            ShapeBox[] boxes = Boxes(shapes);
            var infos = Array.ConvertAll(shapes, s => new ShapeInfo { Center = s.P0, Radius = s.Radius, Disc = s.Count == 1 });
            bool[] crowd = Array.ConvertAll(shapes, s => s.Count == 1);
            int visits = step == 2 ? 4 : int.MaxValue;
            boxOnly.FindPairs(boxes, shapes.Length, 1f, Margin, crowd, visits);
            withDiscs.FindPairs(boxes, shapes.Length, 1f, Margin, crowd, visits, infos);

            var expected = new List<(int, int)>();
            for (int p = 0; p < boxOnly.PairCount; p++)
            {
                int a = boxOnly.PairA[p], b = boxOnly.PairB(p);
                float touch = infos[a].Radius + infos[b].Radius + Margin;
                if (!(infos[a].Disc && infos[b].Disc) || Vector2.DistanceSquared(infos[a].Center, infos[b].Center) <= touch * touch)
                    expected.Add((a, b));
            }
            var found = new List<(int, int)>();
            for (int p = 0; p < withDiscs.PairCount; p++)
            {
                found.Add((withDiscs.PairA[p], withDiscs.PairB(p)));
                // The record the contact search reads for the second shape is that shape's own.
                Assert.True(withDiscs.SlotInfos[withDiscs.PairSlot[p]].Center == infos[withDiscs.PairB(p)].Center,
                    layout + ", step " + step + ": pair " + p + " reads another shape's record");
            }
            Assert.True(expected.Count < boxOnly.PairCount || wideEvery == 1, layout + ", step " + step + ": no pair of discs was out of reach");
            Assert.True(expected.SequenceEqual(found), layout + ", step " + step + ": " + found.Count + " pairs where " + expected.Count + " were due");
        }
    }

    /// <summary>
    /// The flat grid's vector search finds what the search slot by slot finds, in the same order: over the same
    /// layouts (a crowd held to its visit bound among them) and rows of discs spaced at about their reach, where the
    /// distance test decides on its last bit. (Where the machine has no wide vectors both grids search slot by slot.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheVectorSearchFindsThePairsOfTheSearchSlotBySlotInTheirOrder(string layout, int count, float spread, int wideEvery, bool farOff)
    {
        var random = new Random(31);
        var plain = new BroadPhaseGrid { VectorSearch = false };
        var vectors = new BroadPhaseGrid();
        for (int step = 0; step < 4; step++)
        {
            Shape[] shapes = step == 3 ? RowsAtReach(count) : Crowd(random, count, step == 2 ? spread * 0.2f : spread, wideEvery, farOff);
            ShapeBox[] boxes = Boxes(shapes);
            var infos = Array.ConvertAll(shapes, s => new ShapeInfo { Center = s.P0, Radius = s.Radius, Disc = s.Count == 1 });
            bool[] crowd = Array.ConvertAll(shapes, s => s.Count == 1);
            int visits = step == 2 ? 4 : int.MaxValue;
            plain.FindPairs(boxes, shapes.Length, 1f, Margin, crowd, visits, infos);
            vectors.FindPairs(boxes, shapes.Length, 1f, Margin, crowd, visits, infos);

            string where = layout + ", step " + step;
            Assert.True(plain.PairCount > 0, where + ": nothing touched");
            Assert.Equal(plain.Capped, vectors.Capped);
            Assert.Equal(plain.PairCount, vectors.PairCount);
            for (int p = 0; p < plain.PairCount; p++)
            {
                Assert.True(plain.PairA[p] == vectors.PairA[p] && plain.PairB(p) == vectors.PairB(p),
                    where + ": pair " + p + " is " + vectors.PairA[p] + "/" + vectors.PairB(p) + " where " + plain.PairA[p] + "/" + plain.PairB(p) + " was due");
                Assert.True(vectors.SlotInfos[vectors.PairSlot[p]].Center == infos[vectors.PairB(p)].Center, where + ": pair " + p + " reads another shape's record");
            }
        }
    }

    /// <summary>Rows of discs, each about its two radii and the margin from the next (some a hair nearer, some further).</summary>
    private static Shape[] RowsAtReach(int count)
    {
        const float Radius = 0.25f;
        var shapes = new Shape[count];
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int column = i % perRow, row = i / perRow;
            // Every third gap a float's step nearer or further than the reach.
            float gap = (2f * Radius + Margin) * (1f + ((column % 3) - 1) * 1e-7f);
            shapes[i] = Shape.Circle(new Vector2(column * gap, row * (2f * Radius + Margin)), Radius);
        }
        return shapes;
    }

    private static Shape[] Crowd(Random random, int count, float spread, int wideEvery, bool farOff)
    {
        var shapes = new Shape[count];
        for (int i = 0; i < count; i++)
        {
            var center = new Vector2(((float)random.NextDouble() - 0.5f) * spread * 2f, ((float)random.NextDouble() - 0.5f) * spread * 2f);
            if (wideEvery > 0 && i % wideEvery == random.Next(wideEvery))
            {
                // Wider than a cell: a box or a long capsule.
                Vector2 half = new(0.5f + (float)random.NextDouble() * 2f, 0.3f + (float)random.NextDouble());
                shapes[i] = random.Next(2) == 0
                    ? Shape.Box(center - half, center + new Vector2(half.X, -half.Y), center + half, center + new Vector2(-half.X, half.Y), true)
                    : Shape.Capsule(center - half, center + half, 0.2f);
            }
            else
            {
                shapes[i] = Shape.Circle(center, 0.1f + (float)random.NextDouble() * 0.3f);
            }
        }
        if (farOff)
            shapes[count / 2] = Shape.Circle(new Vector2(1e7f, -3e6f), 0.25f);
        return shapes;
    }

    private static ShapeBox[] Boxes(Shape[] shapes) => Array.ConvertAll(shapes, s => new ShapeBox(s.Min, s.Max));

    private static bool BoxesOverlap(in Shape a, in Shape b) =>
        a.Min.X - Margin <= b.Max.X + Margin && b.Min.X - Margin <= a.Max.X + Margin &&
        a.Min.Y - Margin <= b.Max.Y + Margin && b.Min.Y - Margin <= a.Max.Y + Margin;
}
