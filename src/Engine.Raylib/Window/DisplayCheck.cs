using System.Runtime.InteropServices;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. raylib aborts the whole process when it finds no display, so the App asks
/// first and explains instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is reachable, otherwise what is missing and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (DISPLAY is not set). Run Shoal on a desktop, or under a virtual one: xvfb-run -a dotnet run --project src/App"
                : "Shoal needs an X display (DISPLAY is not set; under Wayland start it with XWayland available).";
        }
        try
        {
            // Xlib's own handler of a connection lost during the check would end the process with exit code 1
            WindowOpening.WatchFromCheck();
            var handle = XOpenDisplay(null);
            // a busy X server can turn a connection away for a moment: try again before giving up
            for (int tries = 1; handle == IntPtr.Zero && tries < 4; tries++)
            {
                Thread.Sleep(250 * tries);
                handle = XOpenDisplay(null);
            }
            if (handle == IntPtr.Zero)
                return $"The display '{display}' cannot be opened. Run Shoal on a desktop, or under a virtual one: xvfb-run -a dotnet run --project src/App";
            // without GLX, or without the GL library, raylib's window creation crashes the process
            bool glx = XQueryExtension(handle, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(handle);
            if (!glx) return $"The display '{display}' offers no OpenGL (its GLX extension is missing): Shoal cannot open its window there.";
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return "The OpenGL library (libGL.so.1) is missing: install libgl1 and libglx-mesa0.";
            NativeLibrary.Free(gl);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is missing: install libx11-6 (and libgl1, libglx-mesa0 for drawing).";
        }
    }

    /// <summary>Puts <paramref name="handler"/> in as Xlib's handler of a lost connection (a no-op without libX11).</summary>
    internal static unsafe void WatchConnection(delegate* unmanaged[Cdecl]<nint, int> handler)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler((nint)handler); }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(nint handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
