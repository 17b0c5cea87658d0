namespace Ondravel.Engine;

/// <summary>A small repeatable random sequence (xorshift), one per emitter (world or interface), so effects replay the same way.</summary>
internal struct SeededRandom
{
    private uint _state;

    public SeededRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
