using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Ondravel.Engine.Physics;

/// <summary>
/// Asks the processor for memory a step will read a little later (a crowd's records lie scattered over thousands of
/// entries, and each read that misses the cache waits). Only a hint: it changes no value, a prefetch never faults,
/// and where the processor has no such instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    /// <summary>The cache line <paramref name="value"/> starts in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Ask<T>(ref T value)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref value));
    }

    /// <summary>Both lines of a record that may lie across two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void AskWhole<T>(ref T value)
    {
        if (!Sse.IsSupported)
            return;
        byte* at = (byte*)Unsafe.AsPointer(ref value);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + Unsafe.SizeOf<T>() - 1);
    }
}
