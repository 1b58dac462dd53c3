using System.Runtime.InteropServices;

namespace Shoal.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename just made in it survives a power cut. .NET cannot open
/// a folder as a stream, so this asks the C library directly; on Windows the file system journals renames itself.
/// </summary>
internal static class FolderSync
{
    /// <summary>False when the folder could not be flushed; the rename has still happened.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, 0);   // O_RDONLY: enough to fsync a folder on Linux and macOS
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Finds the C library and makes the three calls' stubs on calls that touch no file (an empty path, no
    /// descriptor), so the first save does not: a start-up warm-up on a worker.
    /// </summary>
    public static void Ready()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open("", 0);
            if (fd >= 0) _ = close(fd);
            _ = fsync(-1);
            _ = close(-1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
