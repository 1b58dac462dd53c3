namespace Shoal.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: to standard error and to "shoal.log" in the data folder. <see cref="LogEnabled"/> switches
/// it off (release builds). The last lines are kept in <see cref="Entries"/> so that tests can read them.
/// </summary>
public static class Debug
{
    public const string FileName = "shoal.log";
    private const int KeptEntries = 2000;
    private static readonly List<LogEntry> _entries = new();
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _fileDir;

    static Debug() => EngineStatics.Register(Reset);

    /// <summary>When false, nothing is written or kept. A new world switches it back on.</summary>
    public static bool LogEnabled { get; set; } = true;

    /// <summary>Also write to standard error. On for every new world; the headless host switches it off.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return _entries.ToArray(); }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.ToString());

    private static void Reset()
    {
        lock (Gate)
        {
            _entries.Clear();
            LogEnabled = true;
            WriteToStandardError = true;
            CloseFileLocked();
        }
    }

    internal static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        _fileDir = null;
    }

    private static void Write(LogLevel level, string message)
    {
        if (!LogEnabled) return;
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
            if (WriteToStandardError) Console.Error.WriteLine(line);
            WriteFile(line);
        }
    }

    private static void WriteFile(string line)
    {
        if (!World.HasCurrent) return;
        var dir = World.Current.DataDirectory;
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
        catch (IOException) { CloseFileLocked(); }
        catch (UnauthorizedAccessException) { CloseFileLocked(); }
    }
}
