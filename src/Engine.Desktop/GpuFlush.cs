using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Hands the frame drawn so far to the graphics driver to work on at once (raylib's batch, then glFlush), so a
/// driver that draws on threads of its own (Mesa's software rasterizer) fills the frame while the game steps the
/// next one, instead of only once the frame is shown. Without an OpenGL library to call, only the batch is sent.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> s_glFlush = Find();

    public static void Start()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_glFlush != null)
            s_glFlush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr flush))
                return (delegate* unmanaged<void>)flush;
        }
        return null;
    }
}
