using System.Globalization;
using System.Text;

namespace Shoal.Engine;

/// <summary>
/// Names for what is kept aside in the data folder: "NAME.unreadable-STAMP", then "-2", "-3"... when that name
/// is taken (by anything, a dangling link included), so a broken file is never moved onto another one.
/// </summary>
internal static class AsideFiles
{
    public const string Marker = ".unreadable-";

    [ThreadStatic] private static Func<DateTime>? _clock;

    /// <summary>The clock of the stamps on this thread (tests pin it to make names collide).</summary>
    internal static Func<DateTime> Clock
    {
        get => _clock ?? UtcNow;
        set => _clock = value;
    }

    private static readonly Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    public static string Stamp() => Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The n-th candidate name (n from 1) for keeping <paramref name="basePath"/> aside.</summary>
    public static string Candidate(string basePath, string stamp, int n)
        => n == 1 ? basePath + Marker + stamp : basePath + Marker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when anything at all sits at <paramref name="path"/>.</summary>
    public static bool Taken(string path)
        => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>A file name made of <paramref name="label"/>'s safe characters (letters, digits, '.', '-', '_').</summary>
    public static string SafeName(string label)
    {
        var sb = new StringBuilder(Math.Min(label.Length, 80));
        foreach (char c in label)
        {
            if (sb.Length == 80) break;
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        }
        if (sb.Length == 0 || sb[0] == '.') sb.Insert(0, '_');
        return sb.ToString();
    }
}
