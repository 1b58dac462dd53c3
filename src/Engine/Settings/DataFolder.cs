namespace Shoal.Engine;

/// <summary>Where saves and the log live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SHOAL_DATA_DIR";

    /// <summary>
    /// <c>$SHOAL_DATA_DIR</c> when set, otherwise "Shoal" in the per-user data folder. Never throws and never
    /// creates anything: a home or data folder that is missing or unusable is for <see cref="Prepare"/> to explain.
    /// </summary>
    public static string Default
    {
        get
        {
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
            return Path.GetFullPath(Path.Combine(baseDir, "Shoal"));
        }
    }

    /// <summary>
    /// Creates the folder (and the folders above it) when missing. Returns null when it is there, or one line
    /// saying which path is in the way and why: a file, a dangling link, a link loop, no permission.
    /// </summary>
    public static string? Prepare(string path)
    {
        try
        {
            path = Path.GetFullPath(path);
            if (Directory.Exists(path))
            {
                // a folder that can be listed but not written is found out by the lock and the first save
                return null;
            }
            // the nearest path at or above the data folder that is something other than a folder explains the failure
            for (var at = path; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                if (Directory.Exists(at)) break;
                if (What(at) is { } what) return Refusal(path, at, what);
            }
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var why = ex is UnauthorizedAccessException ? "no permission: " + ex.Message : ex.Message;
            return NearestFolder(path) is { } parent
                ? $"The data folder {path} cannot be created in {parent} ({why}): set {EnvironmentVariable} to a folder you can write to."
                : $"The data folder {path} cannot be created ({why}): set {EnvironmentVariable} to a folder you can write to.";
        }
    }

    /// <summary>The nearest folder above <paramref name="path"/> that exists: where the making failed.</summary>
    private static string? NearestFolder(string path)
    {
        try
        {
            for (var at = Path.GetDirectoryName(path); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
                if (Directory.Exists(at)) return at;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException) { }
        return null;
    }

    /// <summary>What sits at <paramref name="at"/> when it is not a folder, or null when nothing does.</summary>
    private static string? What(string at)
    {
        var info = new FileInfo(at);
        if (info.LinkTarget is { } target)
        {
            FileSystemInfo? final;
            try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return "a link loop"; }
            // File.Exists is true for a dangling link itself: ask about where it leads
            if (final is null || !(Directory.Exists(final.FullName) || File.Exists(final.FullName))) return $"a dangling link (to {target})";
            return Directory.Exists(final.FullName) ? null : "a link to a file";
        }
        return info.Exists ? "a file" : null;
    }

    private static string Refusal(string folder, string at, string what)
        => at == folder
            ? $"The data folder {folder} is {what}, not a folder: move it away, or set {EnvironmentVariable} to another folder."
            : $"The data folder {folder} cannot be created: {at} is {what}, not a folder. Set {EnvironmentVariable} to a folder you can write to.";
}
