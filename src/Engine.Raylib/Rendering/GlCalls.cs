using System.Runtime.InteropServices;

namespace Shoal.Engine.Raylib;

/// <summary>
/// OpenGL entry points raylib does not wrap, from the system GL library (they dispatch to raylib's current
/// context). Each does nothing when the library or the function was not found.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint Multisample = 0x809D, RendererString = 0x1F01;

    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, void> _enable, _disable;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static bool _looked;

    /// <summary>
    /// glFlush. On software OpenGL (llvmpipe) it hands the commands so far to the rasterizer threads and returns,
    /// so flushing between big draws lets them fill pixels while this thread runs the next draws' vertices.
    /// </summary>
    public static void Flush()
    {
        Load();
        if (_flush != null) _flush();
    }

    /// <summary>Turns multisampled rasterization on or off (only matters on a multisampled framebuffer).</summary>
    public static void SetMultisample(bool on)
    {
        Load();
        var f = on ? _enable : _disable;
        if (f != null) f(Multisample);
    }

    /// <summary>GL_RENDERER of the current context, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        Load();
        if (_getString == null) return "";
        var s = _getString(RendererString);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>True for Mesa's CPU rasterizers, where every sample is filled by the processor.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    private static void Load()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fn)) _flush = (delegate* unmanaged<void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out fn)) _enable = (delegate* unmanaged<uint, void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out fn)) _disable = (delegate* unmanaged<uint, void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out fn)) _getString = (delegate* unmanaged<uint, byte*>)fn;
            if (_flush != null) return;
        }
    }
}
