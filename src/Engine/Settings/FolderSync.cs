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

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
