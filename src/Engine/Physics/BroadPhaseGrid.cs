namespace Ondravel.Engine.Physics;

/// <summary>
/// The broad phase: a uniform grid over the plane, hashed so it needs no bounds. A shape that fits in a cell sits
/// in the one cell holding its centre, so two such shapes whose boxes overlap sit in the same or neighbouring
/// cells; each looks at its own cell and four of its neighbours (the other four look back at it), which finds
/// every pair once. A shape wider than a cell looks through the cells its box covers (plus one around), or at
/// every shape when that would be more cells than shapes; shapes wider than a cell are checked among themselves
/// directly. Rebuilt every physics step; its arrays only grow, so a warm step allocates nothing.
/// </summary>
internal sealed class BroadPhaseGrid
{
    // The cell itself and the neighbours ahead of it; the ones behind find this cell as their neighbour ahead.
    private static readonly int[] s_neighbourX = [0, 1, -1, 0, 1];
    private static readonly int[] s_neighbourY = [0, 0, 1, 1, 1];

    private int[] _bucketStart = new int[1025];
    private int _mask = 1023;
    private int[] _bucketOf = new int[256];
    private long[] _cellOf = new long[256];
    private Slot[] _slots = new Slot[256];
    private int[] _large = new int[16];
    private int _largeCount;

    private int[] _firstStart = new int[257];
    private int[] _sortedA = new int[1024];
    private int[] _sortedB = new int[1024];

    public int[] PairA = new int[1024];
    public int[] PairB = new int[1024];
    public int PairCount;

    /// <summary>Fills <see cref="PairA"/>/<see cref="PairB"/> with the pairs of shapes whose boxes, grown by <paramref name="margin"/>, overlap.</summary>
    public void FindPairs(Shape[] shapes, int count, float cellSize, float margin)
    {
        EnsureCapacity(count);
        float inverse = 1f / cellSize;
        _largeCount = 0;
        PairCount = 0;

        int buckets = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, count * 2));
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[buckets + 1];
        _mask = buckets - 1;
        Array.Clear(_bucketStart, 0, buckets + 1);

        // Count the shapes per bucket ...
        float reach = 0f;
        for (int i = 0; i < count; i++)
        {
            ref Shape s = ref shapes[i];
            float width = s.Max.X - s.Min.X + 2f * margin;
            float height = s.Max.Y - s.Min.Y + 2f * margin;
            if (width > cellSize || height > cellSize || !float.IsFinite(width + height))
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = i;
                _bucketOf[i] = -1;
                continue;
            }
            reach = MathF.Max(reach, MathF.Max(width, height) * 0.5f);
            int cx = Cell((s.Min.X + s.Max.X) * 0.5f, inverse);
            int cy = Cell((s.Min.Y + s.Max.Y) * 0.5f, inverse);
            _cellOf[i] = Key(cx, cy);
            int bucket = Bucket(cx, cy);
            _bucketOf[i] = bucket;
            _bucketStart[bucket + 1]++;
        }
        // ... then lay them out bucket by bucket.
        for (int b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        for (int i = 0; i < count; i++)
        {
            int bucket = _bucketOf[i];
            if (bucket < 0)
                continue;
            ref Shape s = ref shapes[i];
            _slots[_bucketStart[bucket]++] = new Slot
            {
                Cell = _cellOf[i], Shape = i,
                MinX = s.Min.X - margin, MinY = s.Min.Y - margin, MaxX = s.Max.X + margin, MaxY = s.Max.Y + margin,
            };
        }
        // The fill moved each start to the next bucket's start; shift back.
        for (int b = buckets; b > 0; b--)
            _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;

        // Walk the shapes bucket by bucket: shapes of one cell sit together, so the neighbour cells' slots are
        // looked up once per cell and stay in cache while the cell's shapes go through them.
        float slack = reach + cellSize * 1e-4f;
        int smallCount = _bucketStart[buckets];
        long lastCell = long.MinValue;
        Span<int> from = stackalloc int[4];
        Span<int> to = stackalloc int[4];
        Span<long> cellsAhead = stackalloc long[4];
        float cellLeft = 0f, cellRight = 0f, cellTop = 0f;
        for (int bucket = 0, k = 0; k < smallCount; k++)
        {
            while (_bucketStart[bucket + 1] <= k)
                bucket++;
            ref Slot own = ref _slots[k];
            if (own.Cell != lastCell)
            {
                lastCell = own.Cell;
                int cx = (int)(own.Cell >> 32);
                int cy = (int)own.Cell;
                cellLeft = cx * cellSize + slack;
                cellRight = (cx + 1) * cellSize - slack;
                cellTop = (cy + 1) * cellSize - slack;
                for (int n = 0; n < 4; n++)
                {
                    int nx = cx + s_neighbourX[n + 1];
                    int ny = cy + s_neighbourY[n + 1];
                    int nb = Bucket(nx, ny);
                    cellsAhead[n] = Key(nx, ny);
                    from[n] = _bucketStart[nb];
                    to[n] = _bucketStart[nb + 1];
                }
            }
            float minX = own.MinX, minY = own.MinY, maxX = own.MaxX, maxY = own.MaxY;
            int shape = own.Shape;
            long cell = own.Cell;
            int bucketEnd = _bucketStart[bucket + 1];
            SearchRun(k + 1, bucketEnd, cell, shape, minX, minY, maxX, maxY);
            // A shape in a neighbouring cell reaches at most `reach` across the border, so a neighbour on a side
            // this box stays well away from holds nothing for it.
            bool right = maxX >= cellRight;
            bool left = minX <= cellLeft;
            bool up = maxY >= cellTop;
            for (int n = 0; n < 4; n++)
            {
                int dx = s_neighbourX[n + 1];
                int dy = s_neighbourY[n + 1];
                if ((dx > 0 && !right) || (dx < 0 && !left) || (dy > 0 && !up))
                    continue;
                long ahead = cellsAhead[n];
                int stop = to[n];
                SearchRun(from[n], stop, ahead, shape, minX, minY, maxX, maxY);
            }
        }

        SortByFirst(count);

        for (int l = 0; l < _largeCount; l++)
            FindPairsOfLarge(shapes, count, l, inverse, margin);
    }

    /// <summary>
    /// Puts the pairs in the order of their first shape, as a walk shape by shape would find them. The solver
    /// visits pairs in this order, and a spatial order (the buckets') tips a pressed crowd into squeezing.
    /// </summary>
    private void SortByFirst(int count)
    {
        int pairs = PairCount;
        if (_sortedA.Length < PairA.Length)
        {
            _sortedA = new int[PairA.Length];
            _sortedB = new int[PairA.Length];
        }
        Span<int> start = _firstStart.AsSpan(0, count + 1);
        start.Clear();
        int[] a = PairA;
        int[] b = PairB;
        for (int p = 0; p < pairs; p++)
            start[a[p] + 1]++;
        for (int i = 0; i < count; i++)
            start[i + 1] += start[i];
        int[] sortedA = _sortedA;
        int[] sortedB = _sortedB;
        for (int p = 0; p < pairs; p++)
        {
            int at = start[a[p]]++;
            sortedA[at] = a[p];
            sortedB[at] = b[p];
        }
        (PairA, _sortedA) = (_sortedA, PairA);
        (PairB, _sortedB) = (_sortedB, PairB);
    }

    private void FindPairsOfLarge(Shape[] shapes, int count, int l, float inverse, float margin)
    {
        int i = _large[l];
        ref Shape a = ref shapes[i];
        float minX = a.Min.X - margin, minY = a.Min.Y - margin, maxX = a.Max.X + margin, maxY = a.Max.Y + margin;

        // Among themselves, directly.
        for (int m = l + 1; m < _largeCount; m++)
        {
            ref Shape b = ref shapes[_large[m]];
            if (minX <= b.Max.X + margin && b.Min.X - margin <= maxX && minY <= b.Max.Y + margin && b.Min.Y - margin <= maxY)
                AddPair(i, _large[m]);
        }

        // A small shape's centre lies at most one cell outside this box when the boxes overlap.
        float x0 = MathF.Floor(minX * inverse) - 1f, x1 = MathF.Floor(maxX * inverse) + 1f;
        float y0 = MathF.Floor(minY * inverse) - 1f, y1 = MathF.Floor(maxY * inverse) + 1f;
        float cells = (x1 - x0 + 1f) * (y1 - y0 + 1f);
        if (!(cells <= count))
        {
            for (int j = 0; j < count; j++)
            {
                if (_bucketOf[j] < 0)
                    continue;
                ref Shape b = ref shapes[j];
                if (minX <= b.Max.X + margin && b.Min.X - margin <= maxX && minY <= b.Max.Y + margin && b.Min.Y - margin <= maxY)
                    AddPair(i, j);
            }
            return;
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
                    ref Slot slot = ref _slots[k];
                    if (slot.Cell == cell && minX <= slot.MaxX && slot.MinX <= maxX && minY <= slot.MaxY && slot.MinY <= maxY)
                        AddPair(i, slot.Shape);
                }
            }
        }
    }

    /// <summary>Pairs <paramref name="shape"/> with the slots in [start, end) of <paramref name="cell"/> whose boxes overlap its box.</summary>
    private void SearchRun(int start, int end, long cell, int shape, float minX, float minY, float maxX, float maxY)
    {
        if (PairA.Length < PairCount + end - start)
        {
            int size = Math.Max(PairCount + end - start, PairA.Length * 2);
            Array.Resize(ref PairA, size);
            Array.Resize(ref PairB, size);
        }
        int[] pairA = PairA;
        int[] pairB = PairB;
        int found = PairCount;
        Slot[] slots = _slots;
        for (int m = start; m < end; m++)
        {
            ref Slot slot = ref slots[m];
            // No branch per visit: in a crowd a fifth of the visits hit, and a branch on it would mispredict.
            // The pair is always written and only counted on a hit.
            bool hit = (slot.Cell == cell)
                       & (minX <= slot.MaxX) & (slot.MinX <= maxX) & (minY <= slot.MaxY) & (slot.MinY <= maxY);
            pairA[found] = shape;
            pairB[found] = slot.Shape;
            found += hit ? 1 : 0;
        }
        PairCount = found;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int Bucket(int x, int y)
    {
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

    private void AddPair(int i, int j)
    {
        if (PairCount == PairA.Length)
        {
            Array.Resize(ref PairA, PairCount * 2);
            Array.Resize(ref PairB, PairCount * 2);
        }
        PairA[PairCount] = i;
        PairB[PairCount] = j;
        PairCount++;
    }

    private void EnsureCapacity(int count)
    {
        if (_bucketOf.Length >= count)
            return;
        int size = Math.Max(count, _bucketOf.Length * 2);
        Array.Resize(ref _bucketOf, size);
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _slots, size);
        _firstStart = new int[size + 1];
    }

    /// <summary>A small shape in the grid, with what the pair search reads kept together.</summary>
    private struct Slot
    {
        public long Cell;
        public int Shape;
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
    }
}
