using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shoal.Engine;

/// <summary>
/// Persistent text values under text keys, in one JSON file. Every write goes to a temporary file of its own
/// (created exclusively, so a planted link is never followed), flushed to disk, renamed over the live file
/// (keeping its permissions) and the folder flushed after: a crash or a kill leaves the old file or the new
/// one, never a torn one. A link to a file elsewhere is written through: the file it leads to is replaced and
/// the link stays. Nothing here throws on a file fault: a file that is not a readable record (not JSON, text that
/// does not decode, a folder, a dangling link or a loop, a pipe or device, over <see cref="MaxFileBytes"/>) is
/// renamed aside and an empty store is used; a value that is not a JSON string is kept aside in a file of its own
/// and the others are read. A file the process may not read is left where it is and never written over
/// (<see cref="ReadProblem"/>). A file that changes while it is read is read again until it holds still.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A larger file is not read (treated as unreadable).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const string TempSuffix = ".tmp";
    /// <summary>A file that failed to parse and changed this recently may be a write in progress: read it again.</summary>
    private static readonly TimeSpan QuietAge = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RereadPause = TimeSpan.FromMilliseconds(50);
    private const int MaxReads = 40;
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _keptAside = new();

    /// <summary>Called with the written temporary file just before it replaces the store (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Reads the file now; never throws on what it finds there.</summary>
    public SettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FilePath)!;
        RemoveStaleTemporaryFiles();
        Load();
    }

    public string FilePath { get; }

    /// <summary>The folder of the file, where what is kept aside goes too.</summary>
    public string Folder { get; }

    /// <summary>Where the unreadable file found at start-up was moved, if there was one.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>
    /// Why the file could not be read when it was left in place (the process may not read it); null otherwise.
    /// While set, nothing is written over the file.
    /// </summary>
    public string? ReadProblem { get; private set; }

    /// <summary>True while a value changed in memory has not reached the file (the last write failed).</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Why the last write failed; null after a write that worked.</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>Every file this store kept aside since it opened: the whole file, values of the wrong kind, texts handed to <see cref="KeepAside"/>.</summary>
    public IReadOnlyList<string> KeptAside => _keptAside;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The keys held now, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>
    /// Stores the value and writes the file. Returns false (and logs why) when the file could not be written:
    /// the value stays in memory and the next successful write carries it along.
    /// </summary>
    /// <exception cref="ArgumentException">The key or value is not valid UTF-16 (a lone surrogate).</exception>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        // a lone surrogate could never be written: refused here, before it spoils every later write
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        _ = strict.GetByteCount(key);
        _ = strict.GetByteCount(value);
        _values[key] = value;
        HasUnsavedChanges = true;
        return Save();
    }

    public bool SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public bool SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public bool DeleteKey(string key)
    {
        if (!_values.Remove(key)) return true;
        HasUnsavedChanges = true;
        return Save();
    }

    public bool DeleteAll()
    {
        _values.Clear();
        HasUnsavedChanges = true;
        return Save();
    }

    /// <summary>Writes again when a change has not reached the file yet (a last try at exit); true when nothing is left unsaved.</summary>
    public bool SaveUnsaved() => !HasUnsavedChanges || Save();

    /// <summary>Writes every value now; false when the write failed (the previous file is left as it was, and no temporary file stays).</summary>
    public bool Save()
    {
        if (ReadProblem is not null)
        {
            LastSaveProblem = $"the file could not be read ({ReadProblem}) and is not written over";
            Debug.LogError($"Settings were not written to {FilePath}: {LastSaveProblem}.");
            return false;
        }
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var live = LivePath();
            var liveFolder = Path.GetDirectoryName(live)!;
            var liveMode = LiveFileMode(live);
            using (var fs = CreateTemporaryFile(live, out tmp, liveMode is null ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in _values) writer.WriteString(k, v);
                    writer.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            if (liveMode is { } mode && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, mode);
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, live, overwrite: true);
            tmp = null;
            HasUnsavedChanges = false;
            LastSaveProblem = null;
            if (!FolderSync.Flush(liveFolder))
                Debug.LogWarning($"Settings were written to {live}, but its folder could not be flushed to disk.");
            return true;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            LastSaveProblem = ex.Message;
            Debug.LogError($"Settings could not be written to {FilePath}: {ex.Message}");
            return false;
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
    }

    /// <summary>The file a write replaces: the store's own path, or the file a link there leads to (the link stays).</summary>
    private string LivePath()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget is null) return FilePath;
        // a loop throws here, and the write fails as a file fault
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target is null ? FilePath : Path.GetFullPath(target.FullName);
    }

    /// <summary>
    /// Writes <paramref name="text"/> to a file of its own in <see cref="Folder"/>, named after
    /// <paramref name="label"/> plus ".unreadable-" and a time stamp (never replacing a file already there).
    /// Returns its path, or null (logged) when it could not be written.
    /// </summary>
    public string? KeepAside(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        var basePath = Path.Combine(Folder, AsideFiles.SafeName(label));
        var stamp = AsideFiles.Stamp();
        try
        {
            Directory.CreateDirectory(Folder);
            for (int n = 1; ; n++)
            {
                var aside = AsideFiles.Candidate(basePath, stamp, n);
                if (AsideFiles.Taken(aside)) continue;
                try
                {
                    using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        fs.Write(Encoding.UTF8.GetBytes(text));
                        fs.Flush(flushToDisk: true);
                    }
                    _keptAside.Add(aside);
                    return aside;
                }
                catch (IOException) when (AsideFiles.Taken(aside) && n < 1000) { }   // taken meanwhile: the next name
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Debug.LogError($"Could not keep the unreadable text of {label} aside in {Folder}: {ex.Message}");
            return null;
        }
    }

    private static bool IsFileFault(Exception ex)
        => ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static UnixFileMode? LiveFileMode(string live)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(live)) return null;
        try { return File.GetUnixFileMode(live); }
        catch (Exception ex) when (IsFileFault(ex)) { return null; }
    }

    /// <summary>
    /// A new file "settings.json.PID-N.tmp" beside <paramref name="live"/>, created exclusively: a name already
    /// taken (a planted link, a leftover of a killed write) is skipped, never opened.
    /// </summary>
    private static FileStream CreateTemporaryFile(string live, out string path, UnixFileMode? createMode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (createMode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        var prefix = live + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
        for (int n = 0; ; n++)
        {
            path = prefix + n.ToString(CultureInfo.InvariantCulture) + TempSuffix;
            try { return new FileStream(path, options); }
            catch (IOException) when (n < 100 && AsideFiles.Taken(path)) { }
        }
    }

    /// <summary>Temporary files of writes that a kill interrupted: only the file itself is ever read.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        RemoveStaleTemporaryFiles(FilePath);
        string live;
        try { live = LivePath(); }
        catch (Exception ex) when (IsFileFault(ex)) { return; }
        if (live != FilePath) RemoveStaleTemporaryFiles(live);
    }

    private static void RemoveStaleTemporaryFiles(string live)
    {
        try
        {
            var folder = Path.GetDirectoryName(live)!;
            if (!Directory.Exists(folder)) return;
            foreach (var stale in Directory.EnumerateFiles(folder, Path.GetFileName(live) + "*" + TempSuffix))
                TryDelete(stale);
        }
        catch (Exception ex) when (IsFileFault(ex)) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (IsFileFault(ex)) { }
    }

    /// <summary>
    /// One line when the file at <paramref name="path"/> is there but the process may not read it, else null
    /// (no file, a readable one, or one that is damaged: the store keeps that aside on its own).
    /// </summary>
    public static string? CheckReadable(string path)
    {
        var full = Path.GetFullPath(path);
        return ReadOnce(full, out _, out _) is { Denied: true } problem
            ? $"The settings file {full} cannot be read ({problem.Reason}): give this user read and write access to it, or set {DataFolder.EnvironmentVariable} to another folder."
            : null;
    }

    private void Load()
    {
        var problem = ReadStable();
        if (problem is null) return;
        _values.Clear();
        if (problem.Denied)
        {
            ReadProblem = problem.Reason;
            Debug.LogProblem($"Settings file {FilePath} cannot be read ({problem.Reason}); it is left as it is, not written over, and the game starts with defaults.", LogLevel.Error);
            return;
        }
        KeepFileAside(problem.Reason);
    }

    /// <summary>Why the file is not a record: <see cref="Denied"/> when it is there but may not be read.</summary>
    private sealed record Problem(string Reason, bool Denied = false, bool Changing = false);

    /// <summary>
    /// Reads and parses the file, filling the store. A read that saw the file change, or a failed parse of a
    /// file written moments ago, is retried after a pause: never is a partial write taken for the record.
    /// </summary>
    private Problem? ReadStable()
    {
        Problem? problem = null;
        for (int attempt = 1; attempt <= MaxReads; attempt++)
        {
            if (attempt > 1) Thread.Sleep(RereadPause);
            problem = ReadOnce(FilePath, out var bytes, out var lastWrite);
            if (problem is { Changing: true }) continue;
            if (problem is not null || bytes is null) return problem;
            var entries = new List<Entry>();
            problem = Parse(bytes, entries);
            if (problem is null)
            {
                Commit(entries);
                return null;
            }
            if (DateTime.UtcNow - lastWrite >= QuietAge) return problem;   // at rest: damaged, not being written
        }
        return problem;
    }

    /// <summary>
    /// The file's bytes (null: no file at all, an empty store, not a problem), or why it cannot be read. Reads to
    /// the end, so a file that grew is never cut short; a size or time stamp that moved during the read says so.
    /// </summary>
    private static Problem? ReadOnce(string path, out byte[]? bytes, out DateTime lastWrite)
    {
        bytes = null;
        lastWrite = DateTime.MinValue;
        try
        {
            var info = new FileInfo(path);   // the path itself, not where a link leads
            FileSystemInfo target = info;
            if (info.LinkTarget is null)
            {
                if (Directory.Exists(path)) return new Problem("it is a folder");
                if (!info.Exists) return null;
            }
            else
            {
                try { target = info.ResolveLinkTarget(returnFinalTarget: true) ?? info; }
                catch (IOException ex) { return new Problem("it is a link that cannot be followed (" + ex.Message + ")"); }
                if (target is DirectoryInfo || Directory.Exists(target.FullName)) return new Problem("it is a link to a folder");
                if (!target.Exists) return new Problem("it is a link to nothing (" + target.FullName + ")");
                target = new FileInfo(target.FullName);
            }
            var file = (FileInfo)target;
            long length = file.Length;
            lastWrite = file.LastWriteTimeUtc;
            // pipes and devices report no length: never opened, since opening a pipe waits for a writer
            if (length == 0) return new Problem("it is empty, or not a regular file");
            if (length > MaxFileBytes) return new Problem($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var content = new MemoryStream((int)length);
            var buffer = new byte[Math.Min(length + 1, 1 << 16)];
            int read;
            while ((read = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                content.Write(buffer, 0, read);
                if (content.Length > MaxFileBytes) return new Problem($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
            }
            file.Refresh();
            if (content.Length != length || fs.Length != length || file.LastWriteTimeUtc != lastWrite)
                return new Problem("it kept changing while it was read", Changing: true);
            bytes = content.ToArray();
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            return new Problem(ex.Message, Denied: true);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            return new Problem(ex.Message);
        }
    }

    /// <summary>
    /// Reads the JSON object's members in order into <paramref name="entries"/> (a value that is not a string as
    /// its raw text). Any syntax or decoding fault (invalid UTF-8, a lone surrogate) makes the whole file
    /// unreadable.
    /// </summary>
    private static Problem? Parse(byte[] bytes, List<Entry> entries)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Bom)) json = json[Bom.Length..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new Problem($"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                bool text = property.Value.ValueKind == JsonValueKind.String;
                entries.Add(new Entry(property.Name, text ? property.Value.GetString()! : property.Value.GetRawText(), text));
            }
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return new Problem(ex.Message);
        }
    }

    private readonly record struct Entry(string Name, string Value, bool IsText);

    private void Commit(List<Entry> entries)
    {
        foreach (var (name, raw, isText) in entries)
        {
            if (isText)
            {
                _values[name] = raw;
                continue;
            }
            _values.Remove(name);   // a later duplicate of the wrong kind spoils the key too
            var aside = KeepAside(Path.GetFileName(FilePath) + "." + name, raw);
            Debug.LogProblem(aside is null
                ? $"Settings file {FilePath}: the value of \"{name}\" is not text and is dropped."
                : $"Settings file {FilePath}: the value of \"{name}\" is not text; kept it as {aside} and read the others.");
        }
    }

    private void KeepFileAside(string reason)
    {
        var stamp = AsideFiles.Stamp();
        // File.Move refuses a link that leads to a folder; renaming it as a folder moves the link itself
        bool isFolder = Directory.Exists(FilePath);
        try
        {
            for (int n = 1; ; n++)
            {
                var aside = AsideFiles.Candidate(FilePath, stamp, n);
                if (AsideFiles.Taken(aside)) continue;
                try
                {
                    if (isFolder) Directory.Move(FilePath, aside);
                    else File.Move(FilePath, aside, overwrite: false);
                    KeptAsidePath = aside;
                    _keptAside.Add(aside);
                    Debug.LogProblem($"Settings file {FilePath} could not be read ({reason}); kept it as {aside} and started with defaults.");
                    return;
                }
                catch (IOException) when (AsideFiles.Taken(aside) && n < 1000) { }   // taken meanwhile: the next name
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Debug.LogProblem($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); started with defaults, and saving will try to replace it.", LogLevel.Error);
        }
    }
}
