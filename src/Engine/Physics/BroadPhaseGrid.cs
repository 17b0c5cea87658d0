using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ondravel.Engine.Physics;

/// <summary>
/// The broad phase: a uniform grid over the plane. A shape that fits in a cell sits in the one cell holding its
/// centre, so two such shapes whose boxes overlap sit in the same or neighbouring cells; each looks at the shapes
/// after it in its own cell and at four of its neighbours (the other four look back at it), which finds every
/// pair once. A shape wider than a cell looks through the cells its box covers (plus one around), or at every
/// shape when that would be more cells than shapes; shapes wider than a cell are checked among themselves
/// directly. When the shapes gather in a region of not too many cells (a battle field), the cells are one flat
/// array over that region; shapes scattered far apart fall back to hashing the cells into buckets, so the grid
/// needs no bounds either way. Rebuilt every physics step; its arrays only grow, so a warm step allocates nothing.
/// </summary>
internal sealed class BroadPhaseGrid
{
    // The cell itself and the neighbours ahead of it; the ones behind find this cell as their neighbour ahead. Kept in
    // the program's constant data: static arrays would be made on their first use, in the first step whose crowd
    // needs its visits bounded (a placed crowd's first frame).
    private static ReadOnlySpan<int> NeighbourX => [1, -1, 0, 1];
    private static ReadOnlySpan<int> NeighbourY => [0, 1, 1, 1];

    /// <summary>
    /// Crowd members a crowd member looks at in a cell holding more of them than the bound: one, so a pile on one
    /// point has fewer contacts per disc than a settled crowd and its steps cost about what a settled crowd's do
    /// (the crowd pass, not these contacts, spreads such a pile).
    /// </summary>
    private const int OverfullVisits = 1;

    // Said outright, so the shuffle table is made with the first grid (the physics world's, made at start) rather
    // than in the first step that reads it.
    static BroadPhaseGrid()
    {
    }

    /// <summary>Slots one vector comparison of the flat grid's search tests together.</summary>
    private const int LaneWidth = 8;

    /// <summary>A flat grid may have this many cells per shape (plus a floor) before the cells are hashed instead.</summary>
    private const int FlatCellsPerShape = 8;

    private int[] _bucketStart = new int[1025];
    private int _bucketCount;
    private bool _flat;
    private int _mask;
    private int _originX;
    private int _originY;
    private int _stride;
    private int _rows;

    private int[] _cellX = new int[256];
    private int[] _cellY = new int[256];
    private int[] _bucketOf = new int[256];
    private int[] _slotOf = new int[256];
    // The small shapes bucket by bucket: each one's cell, its index among the shapes and its record.
    private long[] _slotCell = new long[256];
    private int[] _slotShape = new int[256];
    private ShapeInfo[] _slotInfo = new ShapeInfo[256];
    // What the pair search reads of each slot, one array a field (one vector lane a slot): its box grown by the
    // margin as min x, min y, -max x, -max y (a box overlaps another when all four are at most the other's max x,
    // max y, -min x, -min y), and a disc's centre and radius (NaN for any other shape, which lets every distance
    // test by). Each holds a vector's width more than the slots, so a vector starting at the last slot stays inside.
    private float[] _laneMinX = new float[256 + LaneWidth];
    private float[] _laneMinY = new float[256 + LaneWidth];
    private float[] _laneNegMaxX = new float[256 + LaneWidth];
    private float[] _laneNegMaxY = new float[256 + LaneWidth];
    private float[] _laneCenterX = new float[256 + LaneWidth];
    private float[] _laneCenterY = new float[256 + LaneWidth];
    private float[] _laneRadius = new float[256 + LaneWidth];
    private int[] _crowdStart = new int[1025];
    // Where each slot's pairs begin while they are found slot by slot, and the array they are gathered into.
    private int[] _runStart = new int[257];
    private int[] _gathered = new int[1024];
    private int[] _large = new int[16];
    private int _largeCount;

    /// <summary>
    /// Whether a flat grid's search tests a vector's width of slots at a time (where the machine has wide vectors);
    /// off, every slot is tested on its own. Both find the same pairs in the same order.
    /// </summary>
    public bool VectorSearch = Vector256.IsHardwareAccelerated;

    // What the last FindPairs was given, for queries between steps.
    private ShapeBox[] _shapes = [];
    private int _count;
    private float _inverse = 1f;
    private float _margin;
    private float _reach;
    private int[] _hits = new int[64];

    /// <summary>Each pair's first shape.</summary>
    public int[] PairA = new int[1024];

    /// <summary>
    /// Where each pair's second shape lies in the grid's order: its slot for a small shape, <see cref="SlotCount"/>
    /// plus its place among the shapes wider than a cell for a large one. <see cref="SlotShapes"/> and
    /// <see cref="SlotInfos"/> give the shape and its record there: the second shapes of a shape's pairs are its
    /// neighbours, so they are read side by side rather than from anywhere among the shapes.
    /// </summary>
    public int[] PairSlot = new int[1024];

    public int PairCount;

    /// <summary>Whether the last <see cref="FindPairs"/> held some crowd member to its visit bound.</summary>
    public bool Capped;

    /// <summary>
    /// Fills <see cref="PairA"/>/<see cref="PairSlot"/> with the pairs of shapes whose boxes, grown by
    /// <paramref name="margin"/>, overlap: the pairs of two small shapes in the order of their first shape (the
    /// solver visits pairs in this order, and a spatial order tips a pressed crowd into squeezing), then the pairs
    /// with a large shape.
    /// </summary>
    /// <para>Bounded work however packed: members of the crowd (<paramref name="crowd"/>: dynamic solid discs) lie after
    /// the other shapes of their cell, and when a cell holds more than <paramref name="crowdVisits"/> of them, a crowd
    /// member looks at only that many crowd members of each cell it searches (every other shape it still sees). So
    /// a wave spawned on one point costs a bounded number of pairs per disc rather than one per pair of discs; the
    /// crowd pass spreads such a pile out within a few steps, and pairs with anything else stay exact.</para>
    /// <para>With <paramref name="infos"/> (the shapes' records, by shape), they are copied to <see cref="SlotInfos"/>,
    /// and two discs also pair only when their centres lie within their two radii plus <paramref name="margin"/>,
    /// worked out as the contact search works it out: in a crowd about one box overlap in seven is two discs
    /// further apart, and they never leave the grid.</para>
    public void FindPairs(ShapeBox[] shapes, int count, float cellSize, float margin, bool[]? crowd = null, int crowdVisits = int.MaxValue,
        ShapeInfo[]? infos = null)
    {
        EnsureCapacity(count);
        float inverse = 1f / cellSize;
        _largeCount = 0;
        PairCount = 0;
        _shapes = shapes;
        _count = count;
        _inverse = inverse;
        _margin = margin;

        // Which cell each small shape sits in, and the region they cover.
        float reach = 0f;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref ShapeBox s = ref shapes[i];
            float width = s.Max.X - s.Min.X + 2f * margin;
            float height = s.Max.Y - s.Min.Y + 2f * margin;
            if (width > cellSize || height > cellSize || !float.IsFinite(width + height))
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = i;
                _bucketOf[i] = -1;
                _slotOf[i] = -1;
                continue;
            }
            reach = MathF.Max(reach, MathF.Max(width, height) * 0.5f);
            int cx = Cell((s.Min.X + s.Max.X) * 0.5f, inverse);
            int cy = Cell((s.Min.Y + s.Max.Y) * 0.5f, inverse);
            _cellX[i] = cx;
            _cellY[i] = cy;
            _bucketOf[i] = 0; // placed below, once the buckets are chosen
            minX = Math.Min(minX, cx);
            maxX = Math.Max(maxX, cx);
            minY = Math.Min(minY, cy);
            maxY = Math.Max(maxY, cy);
        }
        _reach = reach;
        ChooseBuckets(count, minX, minY, maxX, maxY);

        // Count the shapes per bucket (and the crowd members among them), then lay them out bucket by bucket in one
        // pass: in shape order within a bucket, the crowd's after the others.
        int buckets = _bucketCount;
        if (_crowdStart.Length < buckets + 1)
            _crowdStart = new int[Math.Max(buckets + 1, _crowdStart.Length * 2)];
        int[] bucketStart = _bucketStart;
        int[] crowdStart = _crowdStart;
        Array.Clear(bucketStart, 0, buckets + 1);
        Array.Clear(crowdStart, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            if (_bucketOf[i] < 0)
                continue;
            int bucket = Bucket(_cellX[i], _cellY[i]);
            _bucketOf[i] = bucket;
            bucketStart[bucket + 1]++;
            if (crowd is not null && crowd[i])
                crowdStart[bucket]++;
        }
        int mostCrowd = 0;
        for (int b = 0; b < buckets; b++)
        {
            int end = bucketStart[b + 1] += bucketStart[b];
            mostCrowd = Math.Max(mostCrowd, crowdStart[b]);
            crowdStart[b] = end - crowdStart[b];
        }
        // A margin below zero would make the distance test stricter than a trigger's (which adds nothing).
        bool testDiscs = infos is not null && margin >= 0f;
        Fill(shapes, count, margin, infos, testDiscs, crowd);
        // The fill moved each bucket's start to where its crowd begins and each crowd start to the next bucket's
        // start; shift both back.
        for (int b = buckets - 1; b > 0; b--)
        {
            int crowdBegins = bucketStart[b];
            bucketStart[b] = crowdStart[b - 1];
            crowdStart[b] = crowdBegins;
        }
        if (buckets > 0)
        {
            crowdStart[0] = bucketStart[0];
            bucketStart[0] = 0;
        }
        bool capped = crowd is not null && mostCrowd > crowdVisits;
        Capped = capped;

        // Slot by slot, so the searches walk the slots and their neighbours side by side in memory; each slot's pairs
        // are then gathered shape by shape, so they come out in the order of their first shape.
        float slack = reach + cellSize * 1e-4f;
        int slotTotal = _bucketStart[buckets];
        int[] runStart = _runStart;
        bool lanes = _flat && VectorSearch && Vector256.IsHardwareAccelerated;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int start = _bucketStart[bucket], end = _bucketStart[bucket + 1];
            if (start == end)
                continue;
            int crowdFrom = capped ? _crowdStart[bucket] : end;
            int slot = start;
            if (lanes)
            {
                // Vectors test whole cells at about the cost of a few slots, so every slot looks at the rest of its
                // cell with the whole cell to its right, then the whole three cells above, and the runs are the
                // same for the whole cell (a flat region has a column more on each side and a row more above).
                int sameEnd = _bucketStart[bucket + 2];
                int aboveStart = _bucketStart[bucket + _stride - 1];
                int aboveEnd = _bucketStart[bucket + _stride + 2];
                slot = Math.Min(end, crowdFrom);
                SearchLanes(start, slot, sameEnd, aboveStart, aboveEnd, margin);
            }
            for (; slot < end; slot++)
            {
                runStart[slot] = PairCount;
                Vector128<float> box = BoxAt(slot);
                var disc = new Disc(new Vector2(_laneCenterX[slot], _laneCenterY[slot]), _laneRadius[slot], margin);
                // Another box overlaps this one when its mins are at most this one's maxes and its maxes at least
                // this one's mins: all four lanes at most the query's.
                Vector128<float> query = Vector128.Create(-box.GetElement(2), -box.GetElement(3), -box.GetElement(0), -box.GetElement(1));
                long key = _slotCell[slot];
                int cx = (int)(key >> 32);
                int cy = (int)key;
                // A shape in a neighbouring cell reaches at most `reach` across the border, so a neighbour on a side
                // this box stays well away from holds nothing for it.
                bool right = query.GetElement(0) >= (cx + 1) * cellSize - slack;
                bool left = -query.GetElement(2) <= cx * cellSize + slack;
                bool up = query.GetElement(1) >= (cy + 1) * cellSize - slack;
                // A bucket's crowd members lie after its other shapes.
                if (slot >= crowdFrom)
                {
                    SearchCapped(slot, bucket, cx, cy, right, left, up, query, disc, crowdVisits);
                }
                else if (_flat)
                {
                    // A row's cells lie side by side, so the rest of this cell with the one to its right is one run,
                    // and the three cells above are another.
                    int sameEnd = _bucketStart[bucket + (right ? 2 : 1)];
                    int aboveStart = 0, aboveEnd = 0;
                    if (up)
                    {
                        int above = bucket + _stride;
                        aboveStart = _bucketStart[above - (left ? 1 : 0)];
                        aboveEnd = _bucketStart[above + (right ? 2 : 1)];
                    }
                    Reserve(sameEnd - slot - 1 + aboveEnd - aboveStart);
                    int found = SearchBoxes(slot + 1, sameEnd, query, disc, PairCount);
                    PairCount = SearchBoxes(aboveStart, aboveEnd, query, disc, found);
                }
                else
                {
                    // A hashed bucket holds other cells too: the search keeps to this slot's cell and its neighbours.
                    SearchCell(slot + 1, end, key, query, disc);
                    for (int n = 0; n < 4; n++)
                    {
                        int dx = NeighbourX[n];
                        int dy = NeighbourY[n];
                        if ((dx > 0 && !right) || (dx < 0 && !left) || (dy > 0 && !up))
                            continue;
                        int nx = cx + dx;
                        int ny = cy + dy;
                        int nb = Bucket(nx, ny);
                        SearchCell(_bucketStart[nb], _bucketStart[nb + 1], Key(nx, ny), query, disc);
                    }
                }
            }
        }
        runStart[slotTotal] = PairCount;
        GatherByShape(count);

        // The large shapes take the places after the slots.
        int slotCount = _bucketStart[_bucketCount];
        for (int l = 0; l < _largeCount; l++)
        {
            _slotShape[slotCount + l] = _large[l];
            if (infos is not null)
                _slotInfo[slotCount + l] = infos[_large[l]];
        }
        for (int l = 0; l < _largeCount; l++)
            FindPairsOfLarge(shapes, l, margin, slotCount);
    }

    /// <summary>
    /// Puts the pairs, found slot by slot in <see cref="PairSlot"/>, in the order of their first shape: a second
    /// array of the same length takes them run by run, and the two swap (the pair arrays grow together).
    /// </summary>
    private void GatherByShape(int count)
    {
        int total = PairCount;
        // Runs are copied a vector's width at a time (most are shorter), the lanes past a run's end overwritten by
        // the next run's, so a run costs no loop whose end mispredicts.
        Reserve(LaneWidth);
        int[] from = PairSlot;
        int[] to = _gathered;
        int[] pairA = PairA;
        int[] runStart = _runStart;
        int[] slotOf = _slotOf;
        if ((uint)count > (uint)slotOf.Length || to.Length < total + LaneWidth || pairA.Length < total + LaneWidth
            || from.Length < total + LaneWidth || runStart.Length < SlotCount + 1)
            throw new InvalidOperationException("The pairs' room is shorter than their runs.");
        ref int source = ref MemoryMarshal.GetArrayDataReference(from);
        ref int target = ref MemoryMarshal.GetArrayDataReference(to);
        ref int firsts = ref MemoryMarshal.GetArrayDataReference(pairA);
        ref int starts = ref MemoryMarshal.GetArrayDataReference(runStart);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(slotOf);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int slot = Unsafe.Add(ref slots, i);
            if (slot < 0)
                continue;
            int start = Unsafe.Add(ref starts, slot);
            int length = Unsafe.Add(ref starts, slot + 1) - start;
            Vector256<int> first = Vector256.Create(i);
            int r = 0;
            do
            {
                Vector256.LoadUnsafe(ref source, (nuint)(start + r)).StoreUnsafe(ref target, (nuint)(n + r));
                first.StoreUnsafe(ref firsts, (nuint)(n + r));
                r += LaneWidth;
            }
            while (r < length);
            n += length;
        }
        _gathered = from;
        PairSlot = to;
        PairCount = total;
    }

    /// <summary>
    /// Lays out the small shapes in their buckets' slots, the crowd's from where each bucket's crowd begins: first
    /// only which shape goes where, then what the search reads, slot by slot. Written in slot order, the records
    /// land side by side; written in shape order, each would land on a line of its own.
    /// </summary>
    private void Fill(ShapeBox[] shapes, int count, float margin, ShapeInfo[]? infos, bool testDiscs, bool[]? crowd)
    {
        int[] bucketStart = _bucketStart;
        int[] crowdStart = _crowdStart;
        int[] bucketOf = _bucketOf;
        int[] slotOf = _slotOf;
        int[] slotShape = _slotShape;
        for (int i = 0; i < count; i++)
        {
            int bucket = bucketOf[i];
            if (bucket < 0)
                continue;
            int at = crowd is not null && crowd[i] ? crowdStart[bucket]++ : bucketStart[bucket]++;
            slotOf[i] = at;
            slotShape[at] = i;
        }

        int slots = count - _largeCount;
        long[] slotCell = _slotCell;
        ShapeInfo[] slotInfo = _slotInfo;
        int[] cellX = _cellX, cellY = _cellY;
        float[] minX = _laneMinX, minY = _laneMinY, negMaxX = _laneNegMaxX, negMaxY = _laneNegMaxY;
        float[] centerX = _laneCenterX, centerY = _laneCenterY, radius = _laneRadius;
        for (int k = 0; k < slots; k++)
        {
            int i = slotShape[k];
            // The shapes come in no order of their own: asked for some slots ahead, several reads are under way.
            if (k + FillAhead < slots)
                Ask(shapes, infos, slotShape[k + FillAhead]);
            ref ShapeBox s = ref shapes[i];
            slotCell[k] = Key(cellX[i], cellY[i]);
            minX[k] = s.Min.X - margin;
            minY[k] = s.Min.Y - margin;
            negMaxX[k] = -(s.Max.X + margin);
            negMaxY[k] = -(s.Max.Y + margin);
            if (infos is null)
            {
                centerX[k] = 0f;
                centerY[k] = 0f;
                radius[k] = float.NaN;
                continue;
            }
            ref ShapeInfo info = ref slotInfo[k];
            info = infos[i];
            // Not a disc (or a radius the test cannot order): no radius, so the distance test lets every pair by.
            bool disc = testDiscs && info.Disc && info.Radius >= 0f;
            centerX[k] = disc ? info.Center.X : 0f;
            centerY[k] = disc ? info.Center.Y : 0f;
            radius[k] = disc ? info.Radius : float.NaN;
        }
    }

    /// <summary>How many slots ahead the fill asks for the box and record it will read.</summary>
    private const int FillAhead = 16;

    /// <summary>Asks the processor for shape <paramref name="i"/>'s box and record (a hint: a prefetch never faults).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Ask(ShapeBox[] shapes, ShapeInfo[]? infos, int i)
    {
        CacheHint.Ask(ref shapes[i]);
        if (infos is not null)
            CacheHint.AskWhole(ref infos[i]);
    }

    /// <summary>Slot <paramref name="k"/>'s box as one vector (see the lanes).</summary>
    private Vector128<float> BoxAt(int k) => Vector128.Create(_laneMinX[k], _laneMinY[k], _laneNegMaxX[k], _laneNegMaxY[k]);

    /// <summary>
    /// A crowd member's search when some cell is over the bound: in a cell over it (its own, or a neighbour ahead)
    /// it looks at only <see cref="OverfullVisits"/> of the crowd; every other shape, and the crowd of cells within
    /// the bound, it sees as usual.
    /// </summary>
    private void SearchCapped(int slot, int bucket, int cx, int cy, bool right, bool left, bool up, Vector128<float> query, in Disc disc, int bound)
    {
        long cell = _slotCell[slot];
        int end = _bucketStart[bucket + 1];
        int ownCrowd = end - _crowdStart[bucket];
        SearchCell(slot + 1, ownCrowd > bound ? Math.Min(end, slot + 1 + OverfullVisits) : end, cell, query, disc);
        for (int n = 0; n < 4; n++)
        {
            int dx = NeighbourX[n];
            int dy = NeighbourY[n];
            if ((dx > 0 && !right) || (dx < 0 && !left) || (dy > 0 && !up))
                continue;
            int nx = cx + dx;
            int ny = cy + dy;
            if (_flat && (nx < _originX || nx >= _originX + _stride || ny < _originY || ny >= _originY + _rows))
                continue;
            int nb = Bucket(nx, ny);
            int crowdStart = _crowdStart[nb];
            int crowdEnd = _bucketStart[nb + 1];
            long key = Key(nx, ny);
            SearchCell(_bucketStart[nb], crowdStart, key, query, disc);
            SearchCell(crowdStart, crowdEnd - crowdStart > bound ? Math.Min(crowdEnd, crowdStart + OverfullVisits) : crowdEnd, key, query, disc);
        }
    }

    /// <summary>
    /// A flat array of cells over the region the small shapes cover (one column more on each side and one row
    /// more above, for the neighbours ahead) when that is not many cells per shape; hashed buckets otherwise.
    /// </summary>
    private void ChooseBuckets(int count, int minX, int minY, int maxX, int maxY)
    {
        long width = maxX >= minX ? (long)maxX - minX + 3 : 1;
        long height = maxY >= minY ? (long)maxY - minY + 2 : 1;
        long cells = width * height;
        _flat = cells <= Math.Max(1024L, (long)count * FlatCellsPerShape);
        if (_flat)
        {
            _stride = (int)width;
            _rows = (int)height;
            _originX = maxX >= minX ? minX - 1 : 0;
            _originY = maxY >= minY ? minY : 0;
            _bucketCount = (int)cells;
        }
        else
        {
            _bucketCount = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, count * 2));
            _mask = _bucketCount - 1;
        }
        if (_bucketStart.Length < _bucketCount + 1)
            _bucketStart = new int[Math.Max(_bucketCount + 1, _bucketStart.Length * 2)];
    }

    private void FindPairsOfLarge(ShapeBox[] shapes, int l, float margin, int slotCount)
    {
        int i = _large[l];
        ref ShapeBox a = ref shapes[i];
        float minX = a.Min.X - margin, minY = a.Min.Y - margin, maxX = a.Max.X + margin, maxY = a.Max.Y + margin;

        // Among themselves, directly.
        for (int m = l + 1; m < _largeCount; m++)
        {
            ref ShapeBox b = ref shapes[_large[m]];
            if (minX <= b.Max.X + margin && b.Min.X - margin <= maxX && minY <= b.Max.Y + margin && b.Min.Y - margin <= maxY)
                AddPair(i, slotCount + m);
        }

        int found = 0;
        int[] hits = CollectSmall(minX, minY, maxX, maxY, ref found);
        for (int h = 0; h < found; h++)
            AddPair(i, _slotOf[hits[h]]);
    }

    /// <summary>
    /// The shapes of the last <see cref="FindPairs"/> whose boxes (grown by its margin) overlap the box from
    /// <paramref name="min"/> to <paramref name="max"/>: their indices are the first entries of the returned array,
    /// <paramref name="found"/> of them. The array is reused by the next query.
    /// </summary>
    public int[] Query(Vector2 min, Vector2 max, out int found)
    {
        QueryLarge(min, max, out found);
        return CollectSmall(min.X, min.Y, max.X, max.Y, ref found);
    }

    /// <summary>How many small shapes the last <see cref="FindPairs"/> laid out in slots.</summary>
    public int SlotCount => _count == 0 ? 0 : _bucketStart[_bucketCount];

    /// <summary>
    /// For each slot, the index of the small shape laid out there (the first <see cref="SlotCount"/> entries), then
    /// the large shapes (see <see cref="PairSlot"/>).
    /// </summary>
    public int[] SlotShapes => _slotShape;

    /// <summary>The records <see cref="FindPairs"/> was given, in the order of <see cref="SlotShapes"/>.</summary>
    public ShapeInfo[] SlotInfos => _slotInfo;

    /// <summary>The second shape of pair <paramref name="pair"/>.</summary>
    public int PairB(int pair) => _slotShape[PairSlot[pair]];

    /// <summary>For each shape of the last <see cref="FindPairs"/>, its slot, or -1 for a large shape.</summary>
    public int[] ShapeSlots => _slotOf;

    /// <summary>How many shapes the last <see cref="FindPairs"/> was given.</summary>
    public int ShapeCount => _count;

    /// <summary>
    /// The large shapes of the last <see cref="FindPairs"/> whose boxes (grown by its margin) overlap the box from
    /// <paramref name="min"/> to <paramref name="max"/>, as the first <paramref name="found"/> entries of the
    /// returned array (reused by the next query).
    /// </summary>
    public int[] QueryLarge(Vector2 min, Vector2 max, out int found)
    {
        found = 0;
        float margin = _margin;
        for (int l = 0; l < _largeCount; l++)
        {
            ref ShapeBox b = ref _shapes[_large[l]];
            if (min.X <= b.Max.X + margin && b.Min.X - margin <= max.X && min.Y <= b.Max.Y + margin && b.Min.Y - margin <= max.Y)
                AddHit(ref found, _large[l]);
        }
        return _hits;
    }

    /// <summary>
    /// Runs of slots holding every small shape whose centre, as placed, could lie under a box from
    /// <paramref name="min"/> to <paramref name="max"/> grown by the widest small shape's half extent: pairs
    /// (start, end) in <paramref name="runs"/>, their number returned. A flat grid gives one run a row (a row's
    /// cells lie side by side); hashed cells give one run a cell, which may hold other cells' shapes too and may
    /// repeat a bucket, so a caller tests each slot's shape itself and tolerates seeing it twice. A box over more
    /// cells than there are shapes gives every slot in one run.
    /// </summary>
    /// <para>Only the cells the box really reaches are visited (not one more all round): a small shape reaches
    /// at most its half extent outside its cell, and at a query of radius 3 among shapes of a quarter unit that
    /// is about half the cells of a ring one cell wide.</para>
    public int SlotRuns(Vector2 min, Vector2 max, ref int[] runs)
    {
        int slots = SlotCount;
        if (slots == 0)
            return 0;
        float reach = _reach;
        float x0 = MathF.Floor((min.X - reach) * _inverse), x1 = MathF.Floor((max.X + reach) * _inverse);
        float y0 = MathF.Floor((min.Y - reach) * _inverse), y1 = MathF.Floor((max.Y + reach) * _inverse);
        if (_flat)
        {
            // Outside the flat region there are no small shapes.
            x0 = MathF.Max(x0, _originX);
            y0 = MathF.Max(y0, _originY);
            x1 = MathF.Min(x1, _originX + _stride - 1);
            y1 = MathF.Min(y1, _originY + _rows - 1);
            if (!(x0 <= x1 && y0 <= y1))
                return 0;
        }
        float cells = (x1 - x0 + 1f) * (y1 - y0 + 1f);
        if (!(cells <= slots))
        {
            runs[0] = 0;
            runs[1] = slots;
            return 1;
        }
        int rows = (int)(y1 - y0) + 1;
        int columns = (int)(x1 - x0) + 1;
        int needed = 2 * (_flat ? rows : rows * columns);
        if (runs.Length < needed)
            runs = new int[Math.Max(needed, runs.Length * 2)];
        int count = 0;
        for (int y = (int)y0; y <= (int)y1; y++)
        {
            if (_flat)
            {
                int rowStart = _bucketStart[Bucket((int)x0, y)];
                int rowEnd = _bucketStart[Bucket((int)x1, y) + 1];
                if (rowEnd > rowStart)
                {
                    runs[count++] = rowStart;
                    runs[count++] = rowEnd;
                }
                continue;
            }
            for (int x = (int)x0; x <= (int)x1; x++)
            {
                int bucket = Bucket(x, y);
                int start = _bucketStart[bucket], end = _bucketStart[bucket + 1];
                if (end > start)
                {
                    runs[count++] = start;
                    runs[count++] = end;
                }
            }
        }
        return count / 2;
    }

    /// <summary>
    /// Adds to the hits, from <paramref name="found"/> on, the small shapes whose boxes (grown by the margin)
    /// overlap the given box, cell by cell (or in shape order when the box covers more cells than there are
    /// shapes); returns the hits.
    /// </summary>
    private int[] CollectSmall(float minX, float minY, float maxX, float maxY, ref int found)
    {
        if (_count == 0)
            return _hits;
        Vector128<float> query = Vector128.Create(maxX, maxY, -minX, -minY);
        // A small shape's centre lies at most one cell outside the box when the boxes overlap.
        float x0 = MathF.Floor(minX * _inverse) - 1f, x1 = MathF.Floor(maxX * _inverse) + 1f;
        float y0 = MathF.Floor(minY * _inverse) - 1f, y1 = MathF.Floor(maxY * _inverse) + 1f;
        if (_flat)
        {
            // Outside the flat region there are no small shapes.
            x0 = MathF.Max(x0, _originX);
            y0 = MathF.Max(y0, _originY);
            x1 = MathF.Min(x1, _originX + _stride - 1);
            y1 = MathF.Min(y1, _originY + _rows - 1);
            if (!(x0 <= x1 && y0 <= y1))
                return _hits;
        }
        float cells = (x1 - x0 + 1f) * (y1 - y0 + 1f);
        if (!(cells <= _count))
        {
            float margin = _margin;
            for (int j = 0; j < _count; j++)
            {
                if (_bucketOf[j] < 0)
                    continue;
                ref ShapeBox b = ref _shapes[j];
                if (minX <= b.Max.X + margin && b.Min.X - margin <= maxX && minY <= b.Max.Y + margin && b.Min.Y - margin <= maxY)
                    AddHit(ref found, j);
            }
            return _hits;
        }
        for (int y = (int)y0; y <= (int)y1; y++)
        {
            for (int x = (int)x0; x <= (int)x1; x++)
            {
                long cell = Key(x, y);
                int bucket = Bucket(x, y);
                int end = _bucketStart[bucket + 1];
                for (int k = _bucketStart[bucket]; k < end; k++)
                {
                    if (_slotCell[k] == cell && Vector128.LessThanOrEqualAll(BoxAt(k), query))
                        AddHit(ref found, _slotShape[k]);
                }
            }
        }
        return _hits;
    }

    private void AddHit(ref int found, int shape)
    {
        if (found == _hits.Length)
            Array.Resize(ref _hits, found * 2);
        _hits[found++] = shape;
    }

    /// <summary>
    /// Pairs the searching shape with the slots in [start, end) of <paramref name="cell"/> whose boxes overlap its
    /// box (and, two discs, that lie within reach).
    /// </summary>
    private void SearchCell(int start, int end, long cell, Vector128<float> query, in Disc disc)
    {
        Reserve(end - start);
        int[] pairSlot = PairSlot;
        int found = PairCount;
        for (int m = start; m < end; m++)
        {
            // A hashed bucket holds other cells too.
            bool hit = Vector128.LessThanOrEqualAll(BoxAt(m), query) & (_slotCell[m] == cell)
                & disc.Reaches(_laneCenterX[m], _laneCenterY[m], _laneRadius[m]);
            pairSlot[found] = m;
            found += hit ? 1 : 0;
        }
        PairCount = found;
    }

    /// <summary>
    /// Pairs the searching shape with the slots in [start, end) whose boxes overlap its box (and, two discs, that
    /// lie within reach), from <paramref name="found"/> on; returns the new count. The room must be reserved.
    /// </summary>
    private int SearchBoxes(int start, int end, Vector128<float> query, in Disc disc, int found)
    {
        int[] pairSlot = PairSlot;
        for (int m = start; m < end; m++)
        {
            // No branch per visit: in a crowd a third of the visits hit, and a branch on it would mispredict.
            // The pair is always written and only counted on a hit.
            bool hit = Vector128.LessThanOrEqualAll(BoxAt(m), query) & disc.Reaches(_laneCenterX[m], _laneCenterY[m], _laneRadius[m]);
            pairSlot[found] = m;
            found += hit ? 1 : 0;
        }
        return found;
    }

    /// <summary>
    /// For each slot from <paramref name="start"/> to <paramref name="end"/> of one cell of a flat grid, the pairs
    /// with the rest of the cell up to <paramref name="sameEnd"/> and with the run above, as <see cref="SearchBoxes"/>
    /// finds them, a vector's width of slots at a time: the same box comparisons and the same distance test with the
    /// same arithmetic (the searching disc first), lane by lane. Every lane's slot is written and only the hits
    /// counted, so the pairs' room reaches a vector's width past the visits.
    /// </summary>
    private void SearchLanes(int start, int end, int sameEnd, int aboveStart, int aboveEnd, float margin)
    {
        // The runs lie after the searching slots (the row above after this one), and the lanes hold a vector's
        // width past the last slot: no load leaves the arrays.
        int last = Math.Max(sameEnd, aboveEnd);
        if (start < 0 || end > sameEnd || last > _laneMinX.Length - LaneWidth || last > _laneMinY.Length - LaneWidth
            || last > _laneNegMaxX.Length - LaneWidth || last > _laneNegMaxY.Length - LaneWidth || last > _laneCenterX.Length - LaneWidth
            || last > _laneCenterY.Length - LaneWidth || last > _laneRadius.Length - LaneWidth || end > _runStart.Length)
            throw new InvalidOperationException("The search runs past its lanes.");
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_laneMinX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(_laneMinY);
        ref float negMaxX = ref MemoryMarshal.GetArrayDataReference(_laneNegMaxX);
        ref float negMaxY = ref MemoryMarshal.GetArrayDataReference(_laneNegMaxY);
        ref float centerX = ref MemoryMarshal.GetArrayDataReference(_laneCenterX);
        ref float centerY = ref MemoryMarshal.GetArrayDataReference(_laneCenterY);
        ref float radius = ref MemoryMarshal.GetArrayDataReference(_laneRadius);
        ref int compress = ref MemoryMarshal.GetArrayDataReference(s_compress);
        Vector256<float> grow = Vector256.Create(margin);
        Vector256<int> laneIndex = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        int found = PairCount;
        ref int pairs = ref MemoryMarshal.GetArrayDataReference(PairSlot);
        for (int slot = start; slot < end; slot++)
        {
            int visits = sameEnd - slot - 1 + aboveEnd - aboveStart;
            if (PairSlot.Length < found + visits + LaneWidth)
            {
                PairCount = found;
                Reserve(visits + LaneWidth);
                pairs = ref MemoryMarshal.GetArrayDataReference(PairSlot);
            }
            _runStart[slot] = found;
            // Another box overlaps this one when its mins are at most this one's maxes and its maxes at least this
            // one's mins.
            Vector256<float> maxXs = Vector256.Create(-Unsafe.Add(ref negMaxX, slot));
            Vector256<float> maxYs = Vector256.Create(-Unsafe.Add(ref negMaxY, slot));
            Vector256<float> negMinXs = Vector256.Create(-Unsafe.Add(ref minX, slot));
            Vector256<float> negMinYs = Vector256.Create(-Unsafe.Add(ref minY, slot));
            Vector256<float> centerXs = Vector256.Create(Unsafe.Add(ref centerX, slot));
            Vector256<float> centerYs = Vector256.Create(Unsafe.Add(ref centerY, slot));
            Vector256<float> radii = Vector256.Create(Unsafe.Add(ref radius, slot));
            for (int run = 0; run < 2; run++)
            {
                int m = run == 0 ? slot + 1 : aboveStart;
                int runEnd = run == 0 ? sameEnd : aboveEnd;
                for (; m < runEnd; m += LaneWidth)
                {
                    nuint at = (nuint)m;
                    Vector256<float> overlap = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minX, at), maxXs)
                        & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minY, at), maxYs)
                        & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref negMaxX, at), negMinXs)
                        & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref negMaxY, at), negMinYs);
                    Vector256<float> dx = centerXs - Vector256.LoadUnsafe(ref centerX, at);
                    Vector256<float> dy = centerYs - Vector256.LoadUnsafe(ref centerY, at);
                    Vector256<float> touch = radii + Vector256.LoadUnsafe(ref radius, at) + grow;
                    Vector256<float> apart = Vector256.GreaterThan(dx * dx + dy * dy, touch * touch);
                    uint hits = Vector256.AndNot(overlap, apart).ExtractMostSignificantBits();
                    // Lanes past the run's end are not its slots.
                    hits &= 0xFFu >> Math.Max(0, LaneWidth - (runEnd - m));
                    Vector256<int> slots = Vector256.Create(m) + laneIndex;
                    if (Avx2.IsSupported)
                    {
                        // The hits' slots moved to the front, in order, in one shuffle.
                        Vector256<int> order = Vector256.LoadUnsafe(ref compress, (nuint)(hits * LaneWidth));
                        Avx2.PermuteVar8x32(slots, order).StoreUnsafe(ref pairs, (nuint)found);
                        found += BitOperations.PopCount(hits);
                    }
                    else
                    {
                        for (int lane = 0; lane < LaneWidth; lane++)
                        {
                            Unsafe.Add(ref pairs, found) = m + lane;
                            found += (int)((hits >> lane) & 1u);
                        }
                    }
                }
            }
        }
        PairCount = found;
    }

    /// <summary>
    /// For each set of hits among a vector's lanes (a byte, lane 0 its lowest bit), the lanes that hit in order, then
    /// the rest: the shuffle that moves the hits' slots to the front.
    /// </summary>
    private static readonly int[] s_compress = CompressTable();

    private static int[] CompressTable()
    {
        var table = new int[256 * LaneWidth];
        for (int hits = 0; hits < 256; hits++)
        {
            int n = 0;
            for (int lane = 0; lane < LaneWidth; lane++)
            {
                if ((hits & (1 << lane)) != 0)
                    table[hits * LaneWidth + n++] = lane;
            }
            for (int lane = 0; lane < LaneWidth; lane++)
            {
                if ((hits & (1 << lane)) == 0)
                    table[hits * LaneWidth + n++] = lane;
            }
        }
        return table;
    }

    /// <summary>The searching shape's side of the distance test between two discs.</summary>
    private readonly struct Disc(Vector2 center, float radius, float margin)
    {
        private readonly Vector2 _center = center;
        private readonly float _radius = radius;
        private readonly float _margin = margin;

        /// <summary>
        /// False only for two discs further apart than their radii and the margin: the contact search's own test
        /// and arithmetic (the searching shape first), so it drops nothing the search would keep. A NaN radius
        /// (either side not a disc) lets the pair by.
        /// </summary>
        public bool Reaches(float otherX, float otherY, float otherRadius)
        {
            float touch = _radius + otherRadius + _margin;
            return !(Vector2.DistanceSquared(_center, new Vector2(otherX, otherY)) > touch * touch);
        }
    }

    /// <summary>
    /// Room now for <paramref name="count"/> shapes, the largest bucket table they can need (flat or hashed), the
    /// hits of a large shape or query meeting all of them and <paramref name="pairs"/> pairs, so the steps of a
    /// known load do not grow them.
    /// </summary>
    public void ReserveAhead(int count, int pairs)
    {
        EnsureCapacity(count);
        int buckets = Math.Max(1024, count * FlatCellsPerShape) + 1;
        if (_bucketStart.Length < buckets)
            Array.Resize(ref _bucketStart, buckets);
        if (_crowdStart.Length < buckets)
            Array.Resize(ref _crowdStart, buckets);
        if (PairA.Length < pairs)
        {
            Array.Resize(ref PairA, pairs);
            Array.Resize(ref PairSlot, pairs);
            _gathered = new int[pairs];
        }
        // A large shape (a field tile under the whole crowd) or a wide query can meet every small shape.
        if (_hits.Length < count)
            _hits = new int[count];
        // Any of them may be larger than a cell (blasts and zones among a crowd).
        if (_large.Length < count)
            Array.Resize(ref _large, count);
    }

    /// <summary>Gives back pair room beyond four times <paramref name="keep"/> (after a spike; between steps only).</summary>
    public void ShrinkPairs(int keep)
    {
        if (PairA.Length <= 4 * keep)
            return;
        PairA = new int[keep];
        PairSlot = new int[keep];
        _gathered = new int[keep];
        PairCount = 0;
    }

    /// <summary>Room for <paramref name="pairs"/> pairs in all, taken ahead of the steps (between steps only).</summary>
    public void ReservePairs(int pairs)
    {
        if (PairA.Length < pairs)
        {
            PairA = new int[pairs];
            PairSlot = new int[pairs];
            _gathered = new int[pairs];
            PairCount = 0;
        }
    }

    /// <summary>Room for <paramref name="visits"/> more pairs.</summary>
    private void Reserve(int visits)
    {
        if (PairA.Length < PairCount + visits)
        {
            int size = Math.Max(PairCount + visits, PairA.Length * 2);
            Array.Resize(ref PairA, size);
            Array.Resize(ref PairSlot, size);
            _gathered = new int[size];
        }
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int Bucket(int x, int y)
    {
        if (_flat)
            return (y - _originY) * _stride + (x - _originX);
        // Neighbouring cells must land far apart, or a dense crowd piles into a few buckets.
        uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u);
        h ^= h >> 15;
        return (int)(h & (uint)_mask);
    }

    private static int Cell(float coordinate, float inverse)
    {
        float c = MathF.Floor(coordinate * inverse);
        // Far-away parking spots must not overflow the cell numbers.
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    private void AddPair(int i, int slotOfJ)
    {
        if (PairCount == PairA.Length)
        {
            Array.Resize(ref PairA, PairCount * 2);
            Array.Resize(ref PairSlot, PairCount * 2);
            _gathered = new int[PairCount * 2];
        }
        PairA[PairCount] = i;
        PairSlot[PairCount] = slotOfJ;
        PairCount++;
    }

    private void EnsureCapacity(int count)
    {
        if (_bucketOf.Length >= count)
            return;
        int size = Math.Max(count, _bucketOf.Length * 2);
        Array.Resize(ref _cellX, size);
        Array.Resize(ref _cellY, size);
        Array.Resize(ref _bucketOf, size);
        Array.Resize(ref _slotOf, size);
        Array.Resize(ref _slotCell, size);
        Array.Resize(ref _slotShape, size);
        Array.Resize(ref _slotInfo, size);
        _runStart = new int[size + 1];
        _laneMinX = new float[size + LaneWidth];
        _laneMinY = new float[size + LaneWidth];
        _laneNegMaxX = new float[size + LaneWidth];
        _laneNegMaxY = new float[size + LaneWidth];
        _laneCenterX = new float[size + LaneWidth];
        _laneCenterY = new float[size + LaneWidth];
        _laneRadius = new float[size + LaneWidth];
    }
}
