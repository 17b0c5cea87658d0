using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Asks the processor for objects a walk over renderers is about to read, a few renderers ahead: each renderer,
/// its transform once the renderer is there, then the transform's parent. The walks over a crowd wait mostly for
/// that memory, which sits apart; asked for ahead, several loads are under way at once (see <see cref="MemoryHints"/>).
/// </summary>
internal static class CacheHints
{
    private const int RendererDistance = 12, TransformDistance = 6, ParentDistance = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RenderersAhead(ReadOnlySpan<Renderer> renderers, int i)
    {
        if (!Sse.IsSupported)
            return;
        if (i + RendererDistance < renderers.Length)
            Prefetch(renderers[i + RendererDistance]);
        if (i + TransformDistance < renderers.Length)
            Prefetch(renderers[i + TransformDistance].Transform);
        if (i + ParentDistance < renderers.Length && renderers[i + ParentDistance].Transform.Parent is { } parent)
            Prefetch(parent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(object o) => MemoryHints.Prefetch(o);
}
