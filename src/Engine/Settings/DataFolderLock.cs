namespace Shoal.Engine;

/// <summary>
/// One game per data folder: an exclusive OS lock on "shoal.lock" in the folder, held until disposed or until
/// the process ends. The OS drops the lock of a killed process, so a lock file left behind never blocks.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shoal.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>True when another process (or another lock in this one) holds the folder.</summary>
    public bool Refused { get; private set; }

    /// <summary>Why the lock was refused or could not be taken; null when it is held.</summary>
    public string? Problem { get; private set; }

    public bool Held => _stream is not null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist). <see cref="Refused"/> when another game
    /// holds it. A lock that cannot be taken for any other reason (a folder in the lock file's place, no
    /// permission, a read-only folder) is unheld with a <see cref="Problem"/>: the game must not run unguarded.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            return Unheld($"The lock file {path} is a folder: remove it, or set {DataFolder.EnvironmentVariable} to another folder.");
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return RefusedFor(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                // a read-only lock file in a writable folder: a read handle locks as well
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException ex2) when (IsHeldElsewhere(ex2))
            {
                return RefusedFor(folder);
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                return Unheld($"The data folder {folder} cannot be locked against a second game ({ex.Message}): make it writable, or set {DataFolder.EnvironmentVariable} to another folder.");
            }
        }
    }

    private static DataFolderLock Unheld(string problem) => new(null) { Problem = problem };

    private static DataFolderLock RefusedFor(string folder) => new(null)
    {
        Refused = true,
        Problem = $"Another Shoal is already running on the data folder {folder}: close it first, or set {DataFolder.EnvironmentVariable} to another folder.",
    };

    // the OS's "would block" (EWOULDBLOCK 11 on Linux, 35 on macOS) or Windows' sharing violation
    private static bool IsHeldElsewhere(IOException ex)
        => (ex.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
