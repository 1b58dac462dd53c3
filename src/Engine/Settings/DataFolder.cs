namespace Shoal.Engine;

/// <summary>Where saves and the log live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SHOAL_DATA_DIR";

    /// <summary><c>$SHOAL_DATA_DIR</c> when set, otherwise "Shoal" in the per-user data folder.</summary>
    public static string Default
    {
        get
        {
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "Shoal");
        }
    }

    /// <summary>
    /// Creates the folder when it is missing. Returns null when it is there, or one line saying why the game
    /// cannot use it (it is a file, or cannot be created).
    /// </summary>
    public static string? Prepare(string path)
    {
        try
        {
            if (File.Exists(path) && !Directory.Exists(path))
                return $"The data folder {path} is a file, not a folder: move that file away, or set {EnvironmentVariable} to another folder.";
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The data folder {path} cannot be created ({ex.Message}): set {EnvironmentVariable} to a folder you can write to.";
        }
    }
}
