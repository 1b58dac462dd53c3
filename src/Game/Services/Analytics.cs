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

    /// <summary>One world's client state.</summary>
    private sealed class State
    {
        public bool Initialized;
        public bool Failing;
    }

    private static State Own => World.Current.Services.GetOrAdd<State>();

    /// <summary>Whether the client was started in the current world.</summary>
    public static bool IsInitialized => Own.Initialized;

    public static string FilePath => Path.Combine(World.Current.DataDirectory, FileName);

    public static void Initialize()
    {
        Own.Initialized = true;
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
            Own.Failing = false;
        }
        catch (Exception ex)
        {
            if (!Own.Failing) Debug.LogProblem($"Analytics events cannot be written to {FilePath} ({ex.Message}); they are dropped until that works again.");
            Own.Failing = true;
        }
    }
}
