using System.Text.Json;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The analytics client. There is no analytics service on the desktop: each event is appended as one JSON line
/// to "analytics.jsonl" in the data folder, so a player or a test can see what would have been sent.
/// Fire-and-forget: nothing here throws into the game. An event that cannot be written is dropped; the first
/// failure in a row says so in one warning.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static bool _initialized;
    private static bool _failing;

    static Analytics() => EngineStatics.Register(static () =>
    {
        _initialized = false;
        _failing = false;
    });

    public static bool IsInitialized => _initialized;

    public static string FilePath => Path.Combine(World.Current.DataDirectory, FileName);

    public static void Initialize()
    {
        _initialized = true;
        Write("initialize", null);
    }

    public static void ProgressionStart(string level) => Write("progression_start", level);
    public static void ProgressionComplete(string level) => Write("progression_complete", level);
    public static void AppActivation() => Write("app_activation", null);

    private static void Write(string kind, string? level)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            if (level is not null) w.WriteString("level", level);
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(World.Current.DataDirectory);
            using (var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                buffer.WriteTo(f);
                f.Flush();   // a full disk fails here, inside the try, not in a dispose after it
            }
            _failing = false;
        }
        catch (Exception ex)
        {
            if (!_failing) Debug.LogProblem($"Analytics events cannot be written to {FilePath} ({ex.Message}); they are dropped until that works again.");
            _failing = true;
        }
    }
}
