/*
 * Checks ObjectPool, whose handed-out elements form one run in a ring: it starts at
 * AcquiredPointer and may wrap past the end of the capacity. Most risk lies in growing or
 * releasing while the run is wrapped, so FillWithRunAt first brings a pool into that state.
 * RingOrder then reads the run back, and AssertConsistent compares it with what each Item recorded
 * about itself. Items get rising ids from _made, which lets a failure message show the order.
 */
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Pool;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class ObjectPoolTests : GameTest
{
    /// <summary>
    /// Source of the item ids. xUnit makes a new instance of the class per test case, so the ids
    /// start at 0 in each.
    /// </summary>
    private int _made;

    // Columns: where the handed-out run starts in a full pool of 4, growth by doubling, the capacity after one more Acquire.
    public static TheoryData<int, bool, int> Growth => new()
    {
        { 0, false, 5 },
        { 2, false, 5 },
        { 3, false, 5 },
        { 0, true, 8 },
        { 2, true, 8 },
        { 3, true, 8 },
    };

    /// <summary>
    /// Start 0 is the run that doesn't wrap. With start 3 it occupies places 3, 0, 1, 2, and
    /// growing must open the new places without cutting that order in two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Growth))]
    public void FullPoolGrowsAndKeepsTheRunInAcquisitionOrder(int runStart, bool increaseDouble, int expectedCapacity)
    {
        ObjectPool<Item> pool = NewPool(4, increaseDouble);
        var order = new List<Item>();
        FillWithRunAt(pool, runStart, order);

        order.Add(pool.Acquire());

        Assert.Equal(expectedCapacity, pool.Capacity);
        Assert.Equal(["test object pool: Full! Try to increase the size. csize=4, nsize=" + expectedCapacity], Warnings);
        // RingOrder works with the grown capacity here, so an element left at a place that only
        // suited the old wrap shows up as out of order.
        Assert.True(order.SequenceEqual(RingOrder(pool)), "after growing, the handed-out elements are out of acquisition order: "
            + string.Join(",", RingOrder(pool).Select(i => i.Id)) + " instead of " + string.Join(",", order.Select(i => i.Id)));
        AssertConsistent(pool);

        // The grown pool hands out its new elements before it would reuse a handed-out one.
        while (pool.AcquiredCount < pool.Capacity)
            order.Add(pool.Acquire());
        Assert.True(order.Distinct().Count() == pool.Capacity, "the grown pool handed out one element twice");
    }

    [Fact]
    public void EmptyPoolGrowsByOne()
    {
        // Doubling is chosen on purpose: 0 x 2 is still 0, so an empty pool needs growth by at
        // least one to serve an Acquire.
        ObjectPool<Item> pool = NewPool(0, increaseDouble: true);

        Item item = pool.Acquire();

        Assert.Equal(1, pool.Capacity);
        Assert.Equal(0, item.PoolIndex);
    }

    [Fact]
    public void ReleasingEverythingOfAWrappedRunLeavesNothingHandedOut()
    {
        ObjectPool<Item> pool = NewPool(4, increaseDouble: false);
        // The run takes places 3, 0, 1, 2, so the release has to carry on across the end of the
        // ring.
        FillWithRunAt(pool, 3, new List<Item>());
        var visited = new List<Item>();

        pool.IterateAcquiredAndRelease(item =>
        {
            visited.Add(item);
            // True asks the pool to take the element back; here that goes for the whole run.
            return true;
        });

        Assert.Equal(4, visited.Count);
        Assert.Equal(0, pool.AcquiredCount);
        Assert.True(pool.AcquiredPointer == pool.AvailablePointer, "the pointers disagree on an empty pool");
        Assert.All(visited, item => Assert.False(item.Acquired, "an element was not given its Release call"));
        AssertConsistent(pool);
    }

    [Fact]
    public void ReleasingPartOfAWrappedRunGivesBackExactlyThoseChosen()
    {
        ObjectPool<Item> pool = NewPool(5, increaseDouble: false);
        var order = new List<Item>();
        FillWithRunAt(pool, 3, order);
        // The run fills places 3, 4, 0, 1, 2, so the chosen elements sit at 4, 0 and 2: two
        // neighbours on either side of the wrap, and the run's last one.
        var chosen = new HashSet<Item> { order[1], order[2], order[4] };

        pool.IterateAcquiredAndRelease(chosen.Contains);

        // Compared as sets, because a release may move the remaining elements; only which ones
        // stay matters, not their order.
        Assert.True(RingOrder(pool).ToHashSet().SetEquals(order.Except(chosen)), "the wrong elements are still handed out");
        Assert.All(chosen, item => Assert.True(item.PoolIndex == -1 && !item.Acquired, "a chosen element is still handed out"));
        AssertConsistent(pool);
    }

    [Fact]
    public void ReleaseOfNullOrOfAnElementNotHandedOutChangesNothing()
    {
        ObjectPool<Item> pool = NewPool(3, increaseDouble: false);
        Item first = pool.Acquire();
        Item second = pool.Acquire();
        pool.Release(first);

        pool.Release(null);
        // The element is already free. Were it treated as handed out, the count would drop to 0 or
        // the second element would be given back in its place.
        pool.Release(first);

        Assert.Equal(1, pool.AcquiredCount);
        Assert.True(second.Acquired && second.PoolIndex >= 0, "a second release of one element gave back another");
        Assert.Equal(1, first.Releases);
        AssertConsistent(pool);
    }

    [Fact]
    public void CreateWithoutCreatorNamesTheArgument()
    {
        var error = Assert.Throws<ArgumentNullException>(() => ObjectPool<Item>.Create(null!, 2, "test", false));
        Assert.Equal("objectCreator", error.ParamName);
    }

    /// <summary>
    /// The creator also checks its argument: whenever the pool makes an element, it has to pass the
    /// marker for a free one.
    /// </summary>
    private ObjectPool<Item> NewPool(int size, bool increaseDouble) =>
        ObjectPool<Item>.Create(index =>
        {
            Assert.Equal(ObjectPool<Item>.AvailableObject, index);
            return new Item(_made++);
        }, size, "test", increaseDouble);

    /// <summary>Fills the pool so that the handed-out run starts at <paramref name="start"/>, noting the acquisition order.</summary>
    private static void FillWithRunAt(ObjectPool<Item> pool, int start, List<Item> order)
    {
        // Acquiring and releasing this many elements moves the start of the run forward; filling
        // the pool afterwards makes the run begin there and wrap.
        var early = new List<Item>();
        for (int i = 0; i < start; i++)
            early.Add(pool.Acquire());
        foreach (Item item in early)
            pool.Release(item);
        while (pool.AcquiredCount < pool.Capacity)
            order.Add(pool.Acquire());
        // Confirms the setup itself, so that a test can't pass on a run that never wrapped. The
        // remainder covers a start equal to the capacity, which comes round to 0. The capacity
        // must be above 0.
        Assert.Equal(start % pool.Capacity, pool.AcquiredPointer);
    }

    private static List<Item> RingOrder(ObjectPool<Item> pool)
    {
        var positions = new List<Item>();
        pool.Iterate(positions.Add);
        var ring = new List<Item>();
        // With the pointer at 3, four handed out and a capacity of 4, this reads places 3, 0, 1,
        // 2. It relies on Iterate going through the places in index order, handed out or free.
        for (int k = 0; k < pool.AcquiredCount; k++)
            ring.Add(positions[(pool.AcquiredPointer + k) % pool.Capacity]);
        return ring;
    }

    /// <summary>Every handed-out element sits in the run and knows its place; every other one is marked free.</summary>
    private static void AssertConsistent(ObjectPool<Item> pool)
    {
        var positions = new List<Item>();
        pool.Iterate(positions.Add);
        HashSet<Item> run = RingOrder(pool).ToHashSet();
        for (int i = 0; i < positions.Count; i++)
        {
            Item item = positions[i];
            // The place an element believes it has must be its real index, since a release has
            // only the element to go by.
            if (run.Contains(item))
                Assert.True(item.Acquired && item.PoolIndex == i, "handed-out element " + item.Id + " at " + i + " says it is at " + item.PoolIndex);
            else
                Assert.True(!item.Acquired && item.PoolIndex == -1, "free element " + item.Id + " at " + i + " looks handed out");
        }
    }

    public sealed class Item(int id) : IPoolObjectData, IPoolObject
    {
        public int Id { get; } = id;

        /// <summary>
        /// Written by the pool. It starts at -1, the value AssertConsistent expects of a free
        /// element.
        /// </summary>
        public int PoolIndex { get; set; } = -1;

        public bool Acquired { get; private set; }

        /// <summary>
        /// Counted, because Acquired alone couldn't tell a second Release call from the first.
        /// </summary>
        public int Releases { get; private set; }

        public void OnAcquire() => Acquired = true;

        public void Release()
        {
            Acquired = false;
            Releases++;
        }
    }
}
