using System.Runtime.InteropServices;

namespace Shoal.Engine.Raylib;

/// <summary>
/// glFlush from the system GL library. On software OpenGL (llvmpipe) a flush hands the commands so far to the
/// rasterizer threads and returns, so flushing between big draws lets the threads fill pixels while this thread
/// runs the next draws' vertices, instead of all filling waiting for the frame's end.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    public static void Flush()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                {
                    _flush = (delegate* unmanaged<void>)fn;
                    break;
                }
            }
        }
        if (_flush != null) _flush();
    }
}
