using System.Runtime.InteropServices;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Clears only the depth buffer (a camera with <see cref="CameraClearFlags.Depth"/>): raylib clears colour and
/// depth together, so this calls OpenGL's glClear from the system GL library, which dispatches to raylib's
/// current context.
/// </summary>
internal static unsafe class GlDepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    /// <summary>False when the GL library could not be found; nothing is cleared then.</summary>
    public static bool Clear()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _clear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
            if (_clear == null) Debug.LogWarning("OpenGL's glClear was not found: cameras that clear only depth draw over the previous picture's depth.");
        }
        if (_clear == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }
}
