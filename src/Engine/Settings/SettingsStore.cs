using System.Globalization;
using System.Text.Json;

namespace Shoal.Engine;

/// <summary>
/// Persistent text values under text keys, in one JSON file. Every write replaces the file atomically
/// (temporary file, flush to disk, rename), so an interrupted write leaves the previous file intact.
/// A file that cannot be read is renamed aside and an empty store is used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Called with the written temporary file just before it replaces the store (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public SettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the unreadable file found at start-up was moved, if there was one.</summary>
    public string? KeptAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>Stores the value and writes the file. Returns false (and logs why) when the file could not be written.</summary>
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

    /// <summary>Writes every value now; false when the write failed (the previous file is left as it was).</summary>
    public bool Save()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in _values) writer.WriteString(k, v);
                    writer.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings could not be written to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes)
                      ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in map) _values[k] = v ?? "";
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            _values.Clear();
            KeepAside(ex.Message);
        }
    }

    private void KeepAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.unreadable-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            KeptAsidePath = aside;
            Debug.LogWarning($"Settings file {FilePath} could not be read ({reason}); kept it as {aside} and started empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); it is left in place and will be replaced on the next write.");
        }
    }
}
