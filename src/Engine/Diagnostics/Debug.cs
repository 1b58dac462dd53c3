namespace Shoal.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: every line to "shoal.log" in the data folder, warnings and errors also to standard error (the
/// game's trace lines would flood a terminal), every line there with <see cref="Verbose"/>. <see cref="LogEnabled"/>
/// switches info and warnings off (release builds); errors are always written. The last lines are kept in
/// <see cref="Entries"/> so that tests can read them. Writing never throws: a log file that cannot be written
/// is dropped for the rest of the world's life, with one line on standard error saying so, and from then on every
/// line goes to standard error, the one place left.
/// </summary>
public static class Debug
{
    public const string FileName = "shoal.log";
    private const int KeptEntries = 2000;
    private static readonly List<LogEntry> _entries = new();
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _fileDir;
    private static string? _droppedDir;

    static Debug() => EngineStatics.Register(Reset);

    /// <summary>When false, info and warning lines are neither written nor kept; errors still are. A new world switches it back on.</summary>
    public static bool LogEnabled { get; set; } = true;

    /// <summary>Also write warnings and errors to standard error. On for every new world; the headless host switches it off.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>
    /// Every line reaches standard error, whatever <see cref="WriteToStandardError"/> says, and info and warnings are
    /// kept and written even with <see cref="LogEnabled"/> off (--verbose). A choice for the whole process: a new
    /// world leaves it as it is.
    /// </summary>
    public static bool Verbose { get; set; }

    /// <summary>The log file was given up after a failed write (full disk, permissions); lines still reach standard error.</summary>
    public static bool FileDropped
    {
        get { lock (Gate) return _droppedDir is not null; }
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return _entries.ToArray(); }
    }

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

    private static void Reset()
    {
        lock (Gate)
        {
            _entries.Clear();
            LogEnabled = true;
            WriteToStandardError = true;
            CloseFileLocked();
            _droppedDir = null;
        }
    }

    internal static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        _fileDir = null;
        // disposing flushes; on a full disk that flush fails too, and the handle is released all the same
        try { file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static void Write(LogLevel level, string message, bool always = false)
    {
        if (!LogEnabled && level != LogLevel.Error && !always && !Verbose) return;
        lock (Gate)
        {
            _entries.Add(new LogEntry(level, message));
            if (_entries.Count > KeptEntries) _entries.RemoveRange(0, _entries.Count - KeptEntries);
            string line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            WriteFile(line);
            // info is the trace, for the file; once the file is dropped the terminal is all that is left
            if (always || Verbose || (WriteToStandardError && (level != LogLevel.Info || _droppedDir is not null))) WriteStandardError(line);
        }
    }

    private static void WriteStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }   // a closed pipe: nowhere left to say it
    }

    private static void WriteFile(string line)
    {
        if (!World.HasCurrent) return;
        var dir = World.Current.DataDirectory;
        if (_droppedDir == dir) return;
        try
        {
            if (_file is null || _fileDir != dir)
            {
                CloseFileLocked();
                Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(Path.Combine(dir, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _fileDir = dir;
            }
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            CloseFileLocked();
            _droppedDir = dir;
            // always on standard error: this is the one place that can still tell anyone
            var note = WriteToStandardError || Verbose
                ? $"[error] The log file {Path.Combine(dir, FileName)} cannot be written ({ex.Message}); logging to standard error only."
                : $"[error] The log file {Path.Combine(dir, FileName)} cannot be written ({ex.Message}); the log is dropped.";
            _entries.Add(new LogEntry(LogLevel.Error, note[8..]));
            WriteStandardError(note);
        }
    }
}
