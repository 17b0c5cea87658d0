using System.Numerics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// The solver's passes take the usual pairs of two discs on a quick path and any pair with another shape on a path of
/// its own; whichever pairs a pass meets together, each pair must come out as it does alone.
/// </summary>
public sealed class SolverPassTests : EngineTest
{
    private const int Cells = 13; // four stretches of three pairs and one pair after them

    // what the row holds, the cells whose disc overlaps a box instead of another disc
    public static TheoryData<string, int[]> Rows => new()
    {
        { "discs only", [] },
        { "a box among the first pairs", [0] },
        { "a box among the last stretch's pairs", [10] },
        { "a box in the pair after the stretches", [12] },
        { "a box in each stretch", [1, 4, 7, 10] },
        { "a box in every pair", Enumerable.Range(0, Cells).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachPairIsPushedAsItIsAloneWhateverShapesArePassedWithIt(string row, int[] boxes)
    {
        var scene = new PhysicsScene();
        var placed = new List<(Entity First, Entity Second)>();
        for (int cell = 0; cell < Cells; cell++)
            placed.Add(BuildCell(scene, cell, boxes.Contains(cell)));
        scene.Step();

        for (int cell = 0; cell < Cells; cell++)
        {
            EngineState.Reset();
            var alone = new PhysicsScene();
            (Entity first, Entity second) = BuildCell(alone, cell, boxes.Contains(cell));
            alone.Step();
            Assert.True(first.Transform.Position == placed[cell].First.Transform.Position
                && second.Transform.Position == placed[cell].Second.Transform.Position,
                $"{row}: cell {cell} was pushed to {placed[cell].First.Transform.Position} and {placed[cell].Second.Transform.Position} "
                + $"in the row, to {first.Transform.Position} and {second.Transform.Position} alone");
        }
    }

    /// <summary>A disc overlapping a disc or a box, both dynamic, far from every other cell.</summary>
    private static (Entity, Entity) BuildCell(PhysicsScene scene, int cell, bool box)
    {
        float x = 10f * cell;
        Entity first = scene.Circle("Disc" + cell, x, 0f);
        Entity second = box ? scene.Box("Box" + cell, x + 0.8f, 0.3f, 1f, 1f) : scene.Circle("Other" + cell, x + 0.7f, 0.3f);
        return (first, second);
    }
}
