namespace Shoal.Engine;

/// <summary>One world's log: its switches, its last lines and its file in the world's data folder.</summary>
internal sealed class WorldLog(string directory)
{
    private const int KeptEntries = 2000;
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private bool _dropped;

    public bool LogEnabled = true;
    public bool WriteToStandardError = true;
    public bool Verbose;

    public bool FileDropped
    {
        get { lock (_gate) return _dropped; }
    }

    public LogEntry[] Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Write(LogLevel level, string message, bool always = false)
    {
        if (!LogEnabled && level != LogLevel.Error && !always && !Verbose) return;
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
            if (_entries.Count > KeptEntries) _entries.RemoveRange(0, _entries.Count - KeptEntries);
            var line = Debug.Line(level, message);
            WriteFile(line);
            // info is the trace, for the file; once the file is dropped the terminal is all that is left
            if (always || Verbose || (WriteToStandardError && (level != LogLevel.Info || _dropped))) Debug.WriteStandardError(line);
        }
    }

    public void CloseFile()
    {
        lock (_gate) CloseFileLocked();
    }

    private void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        // disposing flushes; on a full disk that flush fails too, and the handle is released all the same
        try { file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private void WriteFile(string line)
    {
        if (_dropped) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(directory);
                _file = new StreamWriter(new FileStream(Path.Combine(directory, Debug.FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            CloseFileLocked();
            _dropped = true;
            // always on standard error: this is the one place that can still tell anyone
            var note = WriteToStandardError || Verbose
                ? $"[error] The log file {Path.Combine(directory, Debug.FileName)} cannot be written ({ex.Message}); logging to standard error only."
                : $"[error] The log file {Path.Combine(directory, Debug.FileName)} cannot be written ({ex.Message}); the log is dropped.";
            _entries.Add(new LogEntry(LogLevel.Error, note[8..]));
            Debug.WriteStandardError(note);
        }
    }
}
