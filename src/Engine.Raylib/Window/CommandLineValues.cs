using System.Globalization;

namespace Shoal.Engine.Raylib;

/// <summary>
/// The window flags' values as the executables read them (the game and the samples share these): each returns a
/// one-line message when the value is refused, null when it is taken.
/// </summary>
public static class CommandLineValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (a sign only when min is negative).</summary>
    public static string? WholeNumber(string flag, string value, int min, int max, ref int? into)
    {
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (!int.TryParse(value, style, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            string range = min == int.MinValue ? "a whole number"
                : max == int.MaxValue ? $"a whole number of at least {min}"
                : $"a whole number from {min} to {max}";
            return $"{flag} needs {range}, not '{value}'.";
        }
        into = n;
        return null;
    }

    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null when it can. Reads the file system only.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length == 0) return $"--screenshot needs a file name, not the folder '{path}'.";
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.Length == ".png".Length)
            return $"--screenshot needs a .png file name, not '{path}'.";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{path}' is not a usable path.";
        }
        if (Directory.Exists(full)) return $"--screenshot: '{path}' is a folder, not a file.";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return $"--screenshot: '{path}' has no folder.";
        if (File.Exists(folder)) return $"--screenshot: '{folder}' is a file, not a folder.";
        if (!Directory.Exists(folder)) return $"--screenshot: the folder '{folder}' does not exist.";
        return null;
    }

    /// <summary>A window size written WxH, at least 180x320 (the window's own minimum).</summary>
    public static string? WindowSize(string value, ref int? width, ref int? height)
    {
        int x = value.IndexOf('x');
        if (x > 0 && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                  && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                  && w is >= 180 and <= 16384 && h is >= 320 and <= 16384)
        {
            width = w;
            height = h;
            return null;
        }
        return $"--window needs a size like 540x960, at least 180x320, not '{value}'.";
    }
}
