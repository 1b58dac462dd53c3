using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Shoal.Engine.Raylib;

/// <summary>
/// While the window opens, a segmentation fault on the opening thread ends the process with one line and exit
/// code 2. Mesa's GLX reads replies of a display connection that died during GLFW's set-up without checking
/// them, and faults; nothing can be carried on after that, but it is a display failing, not a crash of the game.
/// A fault on any other thread goes to the handler that was there before (the runtime's).
/// </summary>
internal static unsafe partial class OpeningFaultGuard
{
    private const int SigSegv = 11;
    private const int SaSigInfo = 4;

    // struct sigaction of glibc on 64-bit Linux: handler, 128-byte mask, flags, restorer
    [StructLayout(LayoutKind.Sequential, Size = 152)]
    private struct SigAction
    {
        public nint Handler;
        public fixed byte Mask[128];
        public int Flags;
        public nint Restorer;
    }

    private static SigAction _previous;
    private static int _thread;
    private static byte* _line;
    private static int _lineLength;
    private static bool _armed;

    /// <summary>Arms the guard for the calling thread with the line to print; false where it cannot be armed.</summary>
    public static bool Arm(string line)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        try
        {
            SetLine(line);
            _thread = gettid();
            var action = new SigAction { Handler = (nint)(delegate* unmanaged[Cdecl]<int, nint, nint, void>)&OnFault, Flags = SaSigInfo };
            SigAction previous;
            if (sigaction(SigSegv, &action, &previous) != 0) return false;
            _previous = previous;
            _armed = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The line printed on a fault from now on (a better reason found meanwhile).</summary>
    public static void SetLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        // swapped in whole, so that a fault at any moment prints one line or the other
        var fresh = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(fresh, bytes.Length));
        var old = _line;
        _lineLength = 0;
        _line = fresh;
        _lineLength = bytes.Length;
        if (old is not null) NativeMemory.Free(old);
    }

    /// <summary>Puts the earlier handler back.</summary>
    public static void Disarm()
    {
        if (!_armed) return;
        _armed = false;
        var previous = _previous;
        _ = sigaction(SigSegv, &previous, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFault(int signal, nint info, nint context)
    {
        if (gettid() == _thread)
        {
            _ = write(2, _line, (nuint)_lineLength);
            _exit(WindowOpening.ExitCode);
        }
        var previous = _previous.Handler;
        if ((_previous.Flags & SaSigInfo) != 0 && previous > 1)
            ((delegate* unmanaged[Cdecl]<int, nint, nint, void>)previous)(signal, info, context);
        else if (previous > 1)
            ((delegate* unmanaged[Cdecl]<int, void>)previous)(signal);
        else
        {
            // no handler before (or the default): let the fault end the process as it would have
            var fallback = _previous;
            _ = sigaction(SigSegv, &fallback, null);
        }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int sigaction(int signal, SigAction* action, SigAction* previous);

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial void _exit(int code);
}
