using Shoal.Engine;

namespace Shoal.App;

/// <summary>
/// What must hold before the game opens anything: a usable data folder, a save key and IV of the right length,
/// a settings file this user may read, and the folder's lock (no other game on it). Each failure is one line for
/// the player and exit code 2.
/// </summary>
public static class StartupChecks
{
    /// <summary>
    /// Runs the checks for the data folder <paramref name="dataDirectory"/> (null: the default one). On success
    /// returns null and, when <paramref name="takeLock"/>, the folder's lock, to hold for the life of the process.
    /// </summary>
    public static string? Run(string? dataDirectory, bool takeLock, out DataFolderLock? folderLock)
    {
        folderLock = null;
        var folder = dataDirectory ?? DataFolder.Default;
        var problem = DataFolder.Prepare(folder) ?? Project.SaveCrypto.EnvironmentProblem();
        if (problem is not null || !takeLock) return problem;
        var taken = DataFolderLock.Acquire(folder);
        if (!taken.Held) return taken.Problem;
        // checked under the lock: no other game rewrites the file meanwhile
        problem = SettingsStore.CheckReadable(Path.Combine(folder, SettingsStore.FileName));
        if (problem is not null)
        {
            taken.Dispose();
            return problem;
        }
        folderLock = taken;
        return null;
    }
}
