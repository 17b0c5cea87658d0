/*
 * Ranks drawables by the first field that differs, so a negative result means drawn earlier and
 * covered by what follows.
 */
namespace Ondravel.Engine.Desktop;

/// <summary>Back-to-front drawing order: sorting layer, then order, then farther z first, then enabling order.</summary>
internal readonly struct DrawKey : IComparable<DrawKey>
{
    public readonly int Layer;
    public readonly int Order;
    public readonly float Z;
    public readonly long Sequence;

    public DrawKey(int layer, int order, float z, long sequence)
    {
        Layer = layer;
        Order = order;
        Z = z;
        Sequence = sequence;
    }

    public int CompareTo(DrawKey other)
    {
        if (Layer != other.Layer)
            return Layer < other.Layer ? -1 : 1;
        if (Order != other.Order)
            return Order < other.Order ? -1 : 1;
        // Reversed from the fields above: z 5 against z 2 gives -1, so 5 is drawn first.
        if (Z != other.Z)
            return Z > other.Z ? -1 : 1;
        // Settles full ties, which an unstable sort could otherwise reorder between frames.
        return Sequence.CompareTo(other.Sequence);
    }
}
