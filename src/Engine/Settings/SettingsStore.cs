using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shoal.Engine;

/// <summary>
/// Persistent text values under text keys, in one JSON file. Every write goes to a temporary file of its own
/// (created exclusively, so a planted link is never followed), flushed to disk, renamed over the live file
/// (keeping its permissions) and the folder flushed after: a crash or a kill leaves the old file or the new
/// one, never a torn one. Nothing here throws on a file fault: a file that cannot be read (not JSON, a folder,
/// a dangling link or a loop, a pipe or device, over <see cref="MaxFileBytes"/>) is renamed aside and an empty
/// store is used; a value that is not a JSON string is kept aside in a file of its own and the others are read.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A larger file is not read (treated as unreadable).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const string TempSuffix = ".tmp";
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
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        return Save();
    }

    public bool SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public bool SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public bool DeleteKey(string key) => _values.Remove(key) ? Save() : true;

    public bool DeleteAll()
    {
        _values.Clear();
        return Save();
    }

    /// <summary>Writes every value now; false when the write failed (the previous file is left as it was, and no temporary file stays).</summary>
    public bool Save()
    {
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var liveMode = LiveFileMode();
            using (var fs = CreateTemporaryFile(out tmp, liveMode is null ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite))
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
            File.Move(tmp, FilePath, overwrite: true);
            tmp = null;
            if (!FolderSync.Flush(Folder))
                Debug.LogWarning($"Settings were written to {FilePath}, but its folder could not be flushed to disk.");
            return true;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Debug.LogError($"Settings could not be written to {FilePath}: {ex.Message}");
            return false;
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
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

    private UnixFileMode? LiveFileMode()
    {
        if (OperatingSystem.IsWindows() || !File.Exists(FilePath)) return null;
        try { return File.GetUnixFileMode(FilePath); }
        catch (Exception ex) when (IsFileFault(ex)) { return null; }
    }

    /// <summary>
    /// A new file "settings.json.PID-N.tmp", created exclusively: a name already taken (a planted link, a
    /// leftover of a killed write) is skipped, never opened.
    /// </summary>
    private FileStream CreateTemporaryFile(out string path, UnixFileMode? createMode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (createMode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        var prefix = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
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
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var stale in Directory.EnumerateFiles(Folder, Path.GetFileName(FilePath) + "*" + TempSuffix))
                TryDelete(stale);
        }
        catch (Exception ex) when (IsFileFault(ex)) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (IsFileFault(ex)) { }
    }

    private void Load()
    {
        var problem = Read(out var bytes);
        if (problem is null && bytes is not null) problem = Parse(bytes);
        if (problem is null) return;
        _values.Clear();
        KeepFileAside(problem);
    }

    /// <summary>The file's bytes, or why it cannot be read. No file at all (null bytes) is an empty store, not a problem.</summary>
    private string? Read(out byte[]? bytes)
    {
        bytes = null;
        try
        {
            var info = new FileInfo(FilePath);   // the path itself, not where a link leads
            FileSystemInfo target = info;
            if (info.LinkTarget is null)
            {
                if (Directory.Exists(FilePath)) return "it is a folder";
                if (!info.Exists) return null;
            }
            else
            {
                try { target = info.ResolveLinkTarget(returnFinalTarget: true) ?? info; }
                catch (IOException ex) { return "it is a link that cannot be followed (" + ex.Message + ")"; }
                if (target is DirectoryInfo || Directory.Exists(target.FullName)) return "it is a link to a folder";
                if (!target.Exists) return "it is a link to nothing (" + target.FullName + ")";
                target = new FileInfo(target.FullName);
            }
            long length = ((FileInfo)target).Length;
            // pipes and devices report no length: never opened, since opening a pipe waits for a writer
            if (length == 0) return "it is empty, or not a regular file";
            if (length > MaxFileBytes) return $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[length + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = fs.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > length) return "it grew while it was read";
            bytes = buffer.AsSpan(0, total).ToArray();
            return null;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            return ex.Message;
        }
    }

    /// <summary>Fills the store from the JSON object; a value that is not a string is kept aside on its own.</summary>
    private string? Parse(byte[] bytes)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Bom)) json = json[Bom.Length..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    _values[property.Name] = property.Value.GetString()!;
                    continue;
                }
                _values.Remove(property.Name);   // a later duplicate of the wrong kind spoils the key too
                var aside = KeepAside(Path.GetFileName(FilePath) + "." + property.Name, property.Value.GetRawText());
                Debug.LogWarning(aside is null
                    ? $"Settings file {FilePath}: the value of \"{property.Name}\" is not text and is dropped."
                    : $"Settings file {FilePath}: the value of \"{property.Name}\" is not text; kept it as {aside} and read the others.");
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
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
                    Debug.LogWarning($"Settings file {FilePath} could not be read ({reason}); kept it as {aside} and started with defaults.");
                    return;
                }
                catch (IOException) when (AsideFiles.Taken(aside) && n < 1000) { }   // taken meanwhile: the next name
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Debug.LogError($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); started with defaults, and saving will try to replace it.");
        }
    }
}
