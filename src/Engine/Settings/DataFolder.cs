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
}
