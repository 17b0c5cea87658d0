using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Ondravel.Engine;

/// <summary>
/// Asks the processor for an object a walk is about to read. The per-frame walks over a crowd's components,
/// animators and renderers wait mostly for each object's memory, which sits apart; asked for a few places ahead,
/// several loads are under way at once. Only a hint: nothing where the processor has no such instruction, and an
/// object the collector moves meanwhile costs nothing (a prefetch never faults).
/// </summary>
internal static class MemoryHints
{
    /// <summary>How many places ahead a walk asks for the objects it reads.</summary>
    public const int Ahead = 8;

    /// <summary>The object's first two cache lines (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (!Sse.IsSupported || o is null)
            return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }
}
