using System.Globalization;

namespace Shoal.Engine.Raylib;

/// <summary>A window's or a monitor's rectangle in desktop pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the portrait window opens: where the player left it when that still lies on a monitor, otherwise as large
/// as fits on the monitor it opens on (at most <see cref="ScreenShare"/> of its height), centred.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The settings key of the last placement: "x y width height".</summary>
    public const string SettingsKey = "Shoal.Window";
    public const float ScreenShare = 0.9f;
    public const int AspectWidth = 9, AspectHeight = 16;
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The largest 9:16 size within <see cref="ScreenShare"/> of the screen's height and width.</summary>
    public static (int Width, int Height) FitSize(int screenWidth, int screenHeight)
    {
        int height = (int)(screenHeight * ScreenShare);
        height = Math.Min(height, (int)(screenWidth * ScreenShare) * AspectHeight / AspectWidth);
        height = Math.Max(height, MinHeight);
        return (height * AspectWidth / AspectHeight, height);
    }

    /// <summary>
    /// The rectangle to open at. A saved placement is kept when its centre lies on one of <paramref name="monitors"/>,
    /// shrunk to fit that monitor and moved fully onto it; otherwise the fitted size is centred on
    /// <paramref name="opening"/>, the monitor the window opens on.
    /// </summary>
    public static ScreenRect Choose(ScreenRect? saved, ReadOnlySpan<ScreenRect> monitors, ScreenRect opening)
    {
        if (saved is ScreenRect s)
        {
            foreach (var m in monitors)
            {
                if (!m.Contains(s.X + s.Width / 2, s.Y + s.Height / 2)) continue;
                int w = Math.Clamp(s.Width, MinWidth, Math.Max(MinWidth, m.Width));
                int h = Math.Clamp(s.Height, MinHeight, Math.Max(MinHeight, m.Height));
                int x = Math.Clamp(s.X, m.X, Math.Max(m.X, m.X + m.Width - w));
                int y = Math.Clamp(s.Y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
                return new ScreenRect(x, y, w, h);
            }
        }
        var (fw, fh) = FitSize(opening.Width, opening.Height);
        return new ScreenRect(opening.X + (opening.Width - fw) / 2, opening.Y + (opening.Height - fh) / 2, fw, fh);
    }

    /// <summary>The saved placement, or null when none is stored or the stored text is not four whole numbers.</summary>
    public static ScreenRect? Read(SettingsStore settings)
    {
        var parts = settings.GetString(SettingsKey).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        Span<int> v = stackalloc int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] <= 0 || v[3] <= 0) return null;
        return new ScreenRect(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Stores the placement; false when the settings file could not be written.</summary>
    public static bool Write(SettingsStore settings, ScreenRect rect)
        => settings.SetString(SettingsKey, string.Create(CultureInfo.InvariantCulture, $"{rect.X} {rect.Y} {rect.Width} {rect.Height}"));

    /// <summary>
    /// The centred rectangle of the game's aspect inside a window of the given size: the letterbox of fullscreen,
    /// with bars on the two sides the picture does not reach.
    /// </summary>
    public static ScreenRect Letterbox(int width, int height)
    {
        if (width * AspectHeight > height * AspectWidth)
        {
            int w = height * AspectWidth / AspectHeight;
            return new ScreenRect((width - w) / 2, 0, w, height);
        }
        int h = width * AspectHeight / AspectWidth;
        return new ScreenRect(0, (height - h) / 2, width, h);
    }
}
