using System.Runtime.CompilerServices;

namespace Ondravel.Engine;

internal static class ListExtensions
{
    /// <summary>
    /// Removes the item at <paramref name="index"/> in constant time by moving the last item into its place (the
    /// order is not kept), and returns the moved item, which now sits at <paramref name="index"/>: the caller
    /// updates the index that item keeps of itself. When the removed item was the last, it is the one returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T SwapRemove<T>(this List<T> list, int index)
    {
        int last = list.Count - 1;
        T moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        return moved;
    }
}
