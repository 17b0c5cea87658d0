namespace Ondravel.Engine.Physics;

/// <summary>
/// Contact pairs by key, open addressing with linear probing. A fresh table is filled every step (the last
/// step's stays readable beside it), so nothing is ever removed and a lookup is a few array reads.
/// Keys are never 0 (proxy ids start at 1), so 0 marks an empty slot.
/// </summary>
internal sealed class PairTable
{
    private long[] _keys = new long[2048];
    private int[] _values = new int[2048];
    private int _mask = 2047;

    /// <summary>Empties the table, sized for at least <paramref name="count"/> entries at half load.</summary>
    public void Reset(int count)
    {
        int wanted = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(2048, count * 2));
        if (_keys.Length < wanted)
        {
            _keys = new long[wanted];
            _values = new int[wanted];
        }
        _mask = wanted - 1;
        Array.Clear(_keys, 0, wanted);
    }

    public void Add(long key, int value)
    {
        int i = Slot(key);
        while (_keys[i] != 0)
            i = (i + 1) & _mask;
        _keys[i] = key;
        _values[i] = value;
    }

    public bool TryGet(long key, out int value)
    {
        for (int i = Slot(key); ; i = (i + 1) & _mask)
        {
            long k = _keys[i];
            if (k == key)
            {
                value = _values[i];
                return true;
            }
            if (k == 0)
            {
                value = -1;
                return false;
            }
        }
    }

    private int Slot(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 40) & _mask;
}
