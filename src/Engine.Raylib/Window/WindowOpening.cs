using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Opens raylib's window so that a display failing at any moment of the opening ends the process with one line
/// and exit code 2. raylib's InitWindow does not stop when its platform fails (GLFW cannot open the display that
/// the display check reached a moment before, or no window or context can be made): it goes on to set up OpenGL
/// without a context and the process dies of a segmentation fault. Its trace log is the one place that failure
/// is reported before that, so the log is watched while the window opens; an X connection lost meanwhile is
/// caught by Xlib's fatal-error handler, which must not return either, and a fault of Mesa's on a connection
/// that died is caught by <see cref="OpeningFaultGuard"/>.
/// </summary>
internal static unsafe class WindowOpening
{
    public const int ExitCode = 2;

    // what raylib logs just before its platform set-up gives up
    private static readonly string[] Failures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to determine Monitor",
        "PLATFORM: Failed to initialize graph",
    ];

    private static string? _lastGlfwError;
    private static bool _opening;

    /// <summary>Watches the display connection from the display check on, before the window opens.</summary>
    public static void WatchFromCheck()
    {
        _opening = true;
        DisplayCheck.WatchConnection(&OnConnectionLost);
    }

    /// <summary>Opens the window; returns only when raylib has one, or when it failed without crashing (check <c>IsWindowReady</c>).</summary>
    public static void Open(int width, int height, string title)
    {
        _lastGlfwError = null;
        _opening = true;
        DisplayCheck.WatchConnection(&OnConnectionLost);
        RL.SetTraceLogCallback(&OnLog);
        OpeningFaultGuard.Arm(FailureLine("its OpenGL set-up faulted"));
        try { RL.InitWindow(width, height, title); }
        finally
        {
            OpeningFaultGuard.Disarm();
            RL.SetTraceLogCallback(null);   // raylib's own printing again
            _opening = false;
            DisplayCheck.WatchConnection(&OnConnectionLost);   // GLFW may have put its own handler in during the set-up
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        // as raylib prints it itself
        Console.WriteLine(LevelName(level) + ": " + message);
        if (message.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            // "GLFW: Error: 65543 Description: GLX: Failed to create context": the description says why
            int at = message.IndexOf("Description: ", StringComparison.Ordinal);
            _lastGlfwError = at < 0 ? message : message[(at + "Description: ".Length)..];
            OpeningFaultGuard.SetLine(FailureLine(_lastGlfwError));
        }
        if (level < (int)TraceLogLevel.Fatal && !IsFailure(message)) return;
        Stop(FailureLine(_lastGlfwError ?? message));
    }

    private static string FailureLine(string why) => $"The game window could not be opened: the display or its OpenGL failed while it opened ({why}).";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        Stop(_opening
            ? "The game window could not be opened: the connection to the display was lost while it opened."
            : "The connection to the display was lost: the game window is gone, and the game ends.");
        return 0;
    }

    private static bool IsFailure(string message)
    {
        foreach (var f in Failures)
            if (message.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string LevelName(int level) => level switch
    {
        (int)TraceLogLevel.Trace => "TRACE",
        (int)TraceLogLevel.Debug => "DEBUG",
        (int)TraceLogLevel.Info => "INFO",
        (int)TraceLogLevel.Warning => "WARNING",
        (int)TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };

    /// <summary>Nothing may return into raylib or Xlib from here: both would go on without a display.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Stop(string line)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine(line);
            Console.Error.Flush();
        }
        catch (IOException) { }
        Environment.Exit(ExitCode);
    }
}
