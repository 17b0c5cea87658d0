/*
 * Builds small entity trees and checks what depends on their shape: world placement, sibling
 * order, component searches, destruction and layers. Placement tests read values before and after
 * a change, because a cached value that was never read could not show up as stale. The expected
 * placement is worked out from local values alone, independently of the cached matrices under
 * test. Order tests read the children back by index through Names, and refused operations are
 * recognised by the state staying put and one logged error.
 */
using System.Numerics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class HierarchyTests : EngineTest
{
    [Fact]
    public void SetParentKeepsTheWorldPositionOrTheLocalOneAsAsked()
    {
        var parent = new Entity("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var keepsWorld = new Entity("world");
        keepsWorld.Transform.Position = new Vector3(12, 0, 0);
        var keepsLocal = new Entity("local");
        keepsLocal.Transform.Position = new Vector3(1, 0, 0);

        // With the second argument left out, the world position is kept, so the local position has
        // to change to make up for the parent's turn and scale.
        keepsWorld.Transform.SetParent(parent.Transform);
        keepsLocal.Transform.SetParent(parent.Transform, keepWorldPosition: false);

        AssertNear(new Vector3(12, 0, 0), keepsWorld.Transform.Position, "moved when re-parented keeping its world position");
        // Local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0), then moved
        // by the parent's (10, 0, 0) to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), keepsLocal.Transform.Position, "did not follow its new parent's placement");
        Assert.Equal(90f, keepsLocal.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 1), keepsLocal.Transform.LossyScale);

        // The child's world position was read just above, so only a parent change that reaches the
        // child's cache gives (0, 2, 0) here instead of the former (10, 2, 0).
        parent.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 2, 0), keepsLocal.Transform.Position, "a child's cached world position was stale after its parent moved");
    }

    /// <summary>What each change does to a chain of three, read before and after so a stale cache would show.</summary>
    public static TheoryData<string> ChainChanges => new() { "root moves", "root turns", "root mirrors", "middle scales", "leaf moves", "middle re-parented", "middle to the root" };

    [Theory]
    [MemberData(nameof(ChainChanges))]
    public void WorldPlacementFollowsEveryChangeUpTheChain(string change)
    {
        var root = new Entity("root");
        root.Transform.LocalPosition = new Vector3(3, -1, 2);
        root.Transform.LocalRotation = 30f;
        Entity middle = root.CreateChild("middle");
        middle.Transform.LocalPosition = new Vector3(1, 2, -1);
        middle.Transform.LocalRotation = -75f;
        middle.Transform.LocalScale = new Vector3(2, 2, 1);
        Entity leaf = middle.CreateChild("leaf");
        leaf.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0.1f);
        leaf.Transform.LocalScale = new Vector3(-1, 1, 1);
        var other = new Entity("other");
        other.Transform.LocalPosition = new Vector3(-4, 5, 0);
        other.Transform.LocalRotation = 120f;
        // Reading all three placements first fills any caches. Without this pass the change would
        // be followed by a first computation, and a missing invalidation would go unnoticed.
        foreach (Transform t in new[] { root.Transform, middle.Transform, leaf.Transform })
            AssertMatchesMatrices(t, "before: " + change);

        switch (change)
        {
            case "root moves": root.Transform.LocalPosition = new Vector3(-7, 4, 1); break;
            case "root turns": root.Transform.LocalRotation = 200f; break;
            case "root mirrors": root.Transform.LocalScale = new Vector3(-1, 1, 1); break;
            case "middle scales": middle.Transform.LocalScale = new Vector3(0.5f, 0.5f, 2); break;
            case "leaf moves": leaf.Transform.LocalPosition = new Vector3(-2, 1, 0); break;
            // Local values stay as they are here, so the whole world placement of middle and leaf
            // changes: middle's rotation goes from 30 - 75 = -45 to 120 - 75 = 45 degrees.
            case "middle re-parented": middle.Transform.SetParent(other.Transform, keepWorldPosition: false); break;
            case "middle to the root": middle.Transform.SetParent(null, keepWorldPosition: false); break;
        }

        foreach (Transform t in new[] { root.Transform, middle.Transform, leaf.Transform })
            AssertMatchesMatrices(t, change);
    }

    /// <summary>The world placement as the product of the local matrices up the chain, built here from scratch.</summary>
    private static void AssertMatchesMatrices(Transform t, string when)
    {
        // System.Numerics treats vectors as rows, so the matrix applied first stands on the left.
        // Each local matrix scales, then turns, then moves, and the walk from the entity up to its
        // root appends each parent on the right. Swapping any of these factors would give a
        // different placement.
        Matrix4x4 world = Matrix4x4.Identity;
        float rotation = 0f;
        Vector3 scale = Vector3.One;
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            world *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateRotationZ(at.LocalRotation * (MathF.PI / 180f))
                     * Matrix4x4.CreateTranslation(at.LocalPosition);
            // The angles are added without wrapping, so the rotation under test must be the plain
            // sum: a leaf below 30 and -75 degrees has to report -45, and 315 would fail.
            rotation += at.LocalRotation;
            scale *= at.LocalScale;
        }
        string what = t.Entity.Name + " (" + when + ")";
        AssertNear(world.Translation, t.Position, what + " position");
        Assert.True(MathF.Abs(rotation - t.Rotation) < 1e-3f, what + ": rotation " + t.Rotation + ", expected " + rotation);
        AssertNear(scale, t.LossyScale, what + " scale");
        // The matrix is compared cell by cell as well, since position, rotation and scale could
        // each be right while the matrix used to transform points is stale.
        Matrix4x4 cached = t.LocalToWorld;
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
                Assert.True(MathF.Abs(world[row, column] - cached[row, column]) < 1e-4f, what + ": world matrix [" + row + ", " + column + "]");
        }
    }

    [Fact]
    public void AParentCycleIsRefused()
    {
        ExpectErrors();
        var a = new Entity("a");
        Entity b = a.CreateChild("b");
        // b is already below a, so accepting this would make a its own ancestor and an upward walk
        // such as the one in AssertMatchesMatrices would not end. The call returns normally,
        // leaves a without a parent and logs one error.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Single(Errors);
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndChildrenFollowIt()
    {
        var row = new Entity("row");
        Entity first = row.CreateChild("1");
        row.CreateChild("2");
        row.CreateChild("3");

        // The order goes from 1, 2, 3 to 2, 3, 1; moving the child then at index 0 to index 1
        // gives 3, 2, 1.
        first.Transform.SetAsLastSibling();
        row.Transform.GetChild(0).SetSiblingIndex(1);

        Assert.Equal(new[] { "3", "2", "1" }, Names(row));
        Assert.Equal(2, first.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ComponentsInChildrenComeInHierarchyOrderWithOrWithoutInactiveOnes()
    {
        var root = new Entity("root");
        root.AddComponent<Mark>();
        Entity a = root.CreateChild("a");
        a.AddComponent<Mark>();
        a.CreateChild("a1").AddComponent<Mark>();
        Entity b = root.CreateChild("b");
        b.AddComponent<Mark>();
        // Only b is switched off, after its Mark was added, so the first search must skip it and
        // still go on to its later sibling c.
        b.SetActive(false);
        root.CreateChild("c").AddComponent<Mark>();
        var found = new List<Mark>();

        root.GetComponentsInChildren(found);
        Assert.Equal(new[] { "root", "a", "a1", "c" }, found.Select(m => m.Name));

        // The list still holds the four marks of the first search. Expecting exactly five shows
        // that the search replaces the contents and does not append to them.
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(new[] { "root", "a", "a1", "b", "c" }, found.Select(m => m.Name));

    }

    [Fact]
    public void ComponentInParentIsTheNearestOne()
    {
        var root = new Entity("root");
        root.AddComponent<Mark>();
        Entity middle = root.CreateChild("middle");
        Entity leaf = middle.CreateChild("leaf");
        // middle has no Mark yet, so the search has to pass over it and reach the root; once
        // middle gets one, the search must stop there.
        Assert.Equal("root", leaf.GetComponentInParent<Mark>()!.Name);
        middle.AddComponent<Mark>();
        Assert.Equal("middle", leaf.GetComponentInParent<Mark>()!.Name);
    }

    [Fact]
    public void ADestroyedChildLeavesItsParentAtOnce()
    {
        var parent = new Entity("parent");
        Entity child = parent.CreateChild("child");
        // No frame is stepped between the destruction and the count, so the parent cannot put off
        // the removal until the end of a frame.
        child.Destroy();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    // which children to destroy (by name), in that order; what is left, in sibling order
    public static TheoryData<string[], string[]> Removals => new()
    {
        { ["a"], ["b", "c", "d", "e"] },
        { ["e"], ["a", "b", "c", "d"] },
        { ["b", "d"], ["a", "c", "e"] },
        { ["a", "b", "c"], ["d", "e"] },
        { ["e", "d", "a"], ["b", "c"] },
        { ["a", "b", "c", "d", "e"], [] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ChildrenLeftAfterRemovalsKeepTheirOrder(string[] destroyed, string[] left)
    {
        var parent = new Entity("parent");
        var children = new Dictionary<string, Entity>();
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
            children[name] = parent.CreateChild(name);
        foreach (string name in destroyed)
        {
            children[name].Destroy();
            // A read by number between removals closes the holes made so far; the next removal must still find its child.
            _ = parent.Transform.ChildCount > 0 ? parent.Transform.GetChild(0) : null;
        }
        Assert.Equal(left, Names(parent));
        // Each index is also asked of the child itself, because a child's own record of its place
        // can be wrong while the parent's list reads correctly.
        for (int i = 0; i < left.Length; i++)
            Assert.True(children[left[i]].Transform.GetSiblingIndex() == i, left[i] + " lost its place among the siblings left");
        // Inserting at the front moves the remaining children along by one, including the case
        // where none are left and f becomes the only child.
        parent.CreateChild("f").Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "f" }.Concat(left), Names(parent));
    }

    // children of its own; passing children on it at once; whether the oldest passing child leaves first
    public static TheoryData<int, int, bool> PassingChildren => new()
    {
        { 0, 1, true },
        { 2, 2, true },
        { 2, 3, true },
        { 1, 3, false },
        { 5, 4, true },
    };

    [Theory]
    [MemberData(nameof(PassingChildren))]
    public void AParentWithReservedRoomTakesPassingChildrenWithoutAllocating(int own, int atOnce, bool oldestFirst)
    {
        var parent = new Entity("parent");
        for (int i = 0; i < own; i++)
            parent.CreateChild("own " + i);
        var parking = new Entity("parking");
        var parked = new Queue<Transform>(atOnce + 1);
        // One more child is parked than the parent takes at once, so the queue still has a child
        // to hand out in each round.
        for (int i = 0; i <= atOnce; i++)
            parked.Enqueue(parking.CreateChild("passing " + i).Transform);
        // The argument counts only the passing children, on top of those already there: with 5 of
        // its own and 4 at once, the parent reaches nine children during the run.
        parent.Transform.ReserveChildren(atOnce);
        // This list and the queue get their full capacity up front, since their own growth inside
        // the measured loop would otherwise be counted against the parent.
        var shown = new List<Transform>(atOnce + 1);

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 200; round++)
        {
            // A parked one joins, then one leaves for the parking once the parent holds as many as it takes at once.
            Transform next = parked.Dequeue();
            next.SetParent(parent.Transform);
            shown.Add(next);
            if (shown.Count == atOnce)
            {
                // Taking the oldest opens a gap right after the parent's own children, while
                // taking the newest removes the last child. With 3 at once, the parent peaks at
                // three passing children and drops back to two at the end of the round.
                int leaving = oldestFirst ? 0 : shown.Count - 1;
                shown[leaving].SetParent(parking.Transform);
                parked.Enqueue(shown[leaving]);
                shown.RemoveAt(leaving);
            }
        }
        // The total is taken before the checks, because building their message strings allocates
        // too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, "200 children passing through allocated " + allocated + " bytes");
        Assert.Equal(own + shown.Count, parent.Transform.ChildCount);
        for (int i = 0; i < own; i++)
            Assert.Equal("own " + i, parent.Transform.GetChild(i).Entity.Name);
        // The passing children still present must follow the parent's own ones in the order they
        // arrived, so the reuse of room must not reorder siblings.
        for (int i = 0; i < shown.Count; i++)
            Assert.Same(shown[i], parent.Transform.GetChild(own + i));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.ReserveChildren(-1));
    }

    [Fact]
    public void LayersAreNamedAndOutOfRangeLayersRefused()
    {
        ExpectErrors();
        Layers.Define(8, "Enemy");
        var e = new Entity("e") { Layer = Layers.NameToLayer("Enemy") };
        // A layer is a bit position in an int mask, so 40 is out of range. The assignment logs an
        // error and leaves the earlier 8 in place.
        e.Layer = 40;

        Assert.Equal(8, e.Layer);
        Assert.Equal(-1, Layers.NameToLayer("Nothing"));
        // The unknown name must add no bit. Shifting by the -1 that NameToLayer returns for it
        // would set bit 31, as C# uses only the low five bits of the shift count. The single error
        // checked below also shows that unknown names are not logged.
        Assert.Equal((1 << 8) | (1 << Layers.UI), Layers.GetMask("Enemy", "UI", "Nothing"));
        Assert.Single(Errors);
    }

    private static string[] Names(Entity parent)
    {
        // The array is sized from ChildCount and filled through GetChild, so a count that
        // disagrees with the children fails here too.
        var names = new string[parent.Transform.ChildCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = parent.Transform.GetChild(i).Entity.Name;
        return names;
    }

    /// <summary>
    /// Turns go through sines and cosines in single precision, so positions are compared by
    /// distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "the entity " + what + ": expected " + expected + ", got " + actual);

    /// <summary>
    /// An empty component to search for; its Name gives the name of the entity it sits on, which
    /// lets the tests compare results as strings.
    /// </summary>
    private sealed class Mark : Component
    {
    }
}
