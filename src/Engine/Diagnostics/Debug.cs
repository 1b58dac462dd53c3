namespace Shoal.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log of the current world: every line to "shoal.log" in the world's data folder, warnings and errors
/// also to standard error (the game's trace lines would flood a terminal), every line there with
/// <see cref="Verbose"/>. <see cref="LogEnabled"/> switches info and warnings off (release builds); errors are
/// always written. The last lines are kept in <see cref="Entries"/> so that tests can read them. Writing never
/// throws: a log file that cannot be written is dropped for the rest of the world's life, with one line on
/// standard error saying so, and from then on every line goes to standard error, the one place left. With no
/// current world a line goes to standard error only.
/// </summary>
public static class Debug
{
    public const string FileName = "shoal.log";

    /// <summary>When false, info and warning lines are neither written nor kept; errors still are. On in every new world.</summary>
    public static bool LogEnabled
    {
        get => !World.HasCurrent || World.Current.Log.LogEnabled;
        set => World.RequireCurrent().Log.LogEnabled = value;
    }

    /// <summary>Also write warnings and errors to standard error. On in every new world; the headless host switches it off.</summary>
    public static bool WriteToStandardError
    {
        get => !World.HasCurrent || World.Current.Log.WriteToStandardError;
        set => World.RequireCurrent().Log.WriteToStandardError = value;
    }

    /// <summary>
    /// Every line reaches standard error, whatever <see cref="WriteToStandardError"/> says, and info and warnings are
    /// kept and written even with <see cref="LogEnabled"/> off (--verbose). Off in every new world.
    /// </summary>
    public static bool Verbose
    {
        get => World.HasCurrent && World.Current.Log.Verbose;
        set => World.RequireCurrent().Log.Verbose = value;
    }

    /// <summary>The log file was given up after a failed write (full disk, permissions); lines still reach standard error.</summary>
    public static bool FileDropped => World.HasCurrent && World.Current.Log.FileDropped;

    /// <summary>The current world's last lines; none without a world.</summary>
    public static IReadOnlyList<LogEntry> Entries => World.HasCurrent ? World.Current.Log.Entries : Array.Empty<LogEntry>();

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.ToString());

    /// <summary>
    /// A problem the player is promised to hear of (a file that cannot be written, so something is dropped or
    /// not saved): kept and written to the log file like any line of its level, and always to standard error,
    /// whatever <see cref="LogEnabled"/> and <see cref="WriteToStandardError"/> say (a release build, a headless run).
    /// </summary>
    public static void LogProblem(object? message, LogLevel level = LogLevel.Warning) => Write(level, message?.ToString() ?? "Null", always: true);

    internal static void CloseFile()
    {
        if (World.HasCurrent) World.Current.Log.CloseFile();
    }

    private static void Write(LogLevel level, string message, bool always = false)
    {
        if (World.HasCurrent) World.Current.Log.Write(level, message, always);
        else WriteStandardError(Line(level, message));
    }

    internal static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warning] " + message,
        LogLevel.Error => "[error] " + message,
        _ => message,
    };

    internal static void WriteStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }   // a closed pipe: nowhere left to say it
    }
}
