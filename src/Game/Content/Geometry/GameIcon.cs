using Shoal.Engine;

namespace Project;

/// <summary>
/// The game's icon, for the window and the executable: the clownfish avatar (the school's own fish on its round
/// sea badge), resampled to the sizes a desktop asks for.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes an icon file holds and a window offers its desktop, small to large.</summary>
    public static ReadOnlySpan<int> Sizes => [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, rows bottom to top.</summary>
    public static Texture2D Paint(int size)
    {
        if (size < 1 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), $"An icon is 1 to 1024 pixels wide, not {size}.");
        var source = CharacterPictures.Avatar(FishLook.Clown).Texture;
        var icon = new Texture2D(size, size) { Name = $"Icon {size}" };
        float step = (float)source.Width / size;
        // a few bilinear taps per pixel, averaged with alpha premultiplied so the transparent corners leave no dark fringe
        int taps = Math.Max(2, (int)MathF.Ceiling(step) * 2);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int ty = 0; ty < taps; ty++)
            for (int tx = 0; tx < taps; tx++)
            {
                var c = Bilinear(source, (x + (tx + 0.5f) / taps) * step, (y + (ty + 0.5f) / taps) * step);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            icon.SetPixel(x, y, a <= 0f ? Rgba.Clear : new Rgba(r / a, g / a, b / a, a / (taps * taps)));
        }
        icon.Apply();
        return icon;
    }

    /// <summary>The source sampled between its pixel centres at (<paramref name="u"/>, <paramref name="v"/>) in its pixels.</summary>
    private static Rgba Bilinear(Texture2D source, float u, float v)
    {
        float fx = Math.Clamp(u - 0.5f, 0f, source.Width - 1), fy = Math.Clamp(v - 0.5f, 0f, source.Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, source.Width - 1), y1 = Math.Min(y0 + 1, source.Height - 1);
        float sx = fx - x0, sy = fy - y0;
        var top = LerpPremultiplied(source.GetPixel(x0, y1), source.GetPixel(x1, y1), sx);
        var bottom = LerpPremultiplied(source.GetPixel(x0, y0), source.GetPixel(x1, y0), sx);
        return LerpPremultiplied(bottom, top, sy);
    }

    private static Rgba LerpPremultiplied(Rgba p, Rgba q, float t)
    {
        float a = p.A + (q.A - p.A) * t;
        if (a <= 0f) return Rgba.Clear;
        return new Rgba((p.R * p.A + (q.R * q.A - p.R * p.A) * t) / a, (p.G * p.A + (q.G * q.A - p.G * p.A) * t) / a,
            (p.B * p.A + (q.B * q.A - p.B * p.A) * t) / a, a);
    }
}
