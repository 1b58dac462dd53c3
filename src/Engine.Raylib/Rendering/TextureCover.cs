namespace Shoal.Engine.Raylib;

/// <summary>
/// What a texture covers, worked out once per upload: whether every texel is opaque, and a rectangle of white,
/// opaque texels around its middle (a rounded panel's body), which the UI draws as a plain fill without blending.
/// </summary>
internal readonly record struct TextureCover(bool Opaque, Rect WhiteInterior)
{
    /// <summary>The interior must hold at least this part of the texture to be worth the extra quads.</summary>
    private const float MinInteriorShare = 0.25f;

    public static readonly TextureCover None = new(false, default);

    public bool HasInterior => WhiteInterior.Width > 0f;

    /// <summary>From pixels stored as the engine keeps them (bottom row first), 3 or 4 bytes each.</summary>
    public static TextureCover Of(byte[] data, int width, int height, int bytesPerPixel)
    {
        if (width <= 0 || height <= 0) return None;
        if (bytesPerPixel == 3) return new TextureCover(true, default);
        bool opaque = true;
        for (int i = 3; i < data.Length; i += 4)
            if (data[i] != 255) { opaque = false; break; }
        return new TextureCover(opaque, Interior(data, width, height));
    }

    /// <summary>
    /// The larger of the widest band of whole rows and the tallest band of whole columns through the middle texel, of
    /// white opaque texels, in fractions of the texture; shrunk by half a texel inside the texture's edges, so
    /// bilinear sampling anywhere in it reads only those texels.
    /// </summary>
    private static Rect Interior(byte[] d, int w, int h)
    {
        int cx = w / 2, cy = h / 2;
        if (!White(d, w, cx, cy)) return default;

        int rx0 = cx, rx1 = cx;
        while (rx0 > 0 && White(d, w, rx0 - 1, cy)) rx0--;
        while (rx1 < w - 1 && White(d, w, rx1 + 1, cy)) rx1++;
        int ry0 = cy, ry1 = cy;
        while (ry0 > 0 && RowWhite(d, w, ry0 - 1, rx0, rx1)) ry0--;
        while (ry1 < h - 1 && RowWhite(d, w, ry1 + 1, rx0, rx1)) ry1++;

        int cy0 = cy, cy1 = cy;
        while (cy0 > 0 && White(d, w, cx, cy0 - 1)) cy0--;
        while (cy1 < h - 1 && White(d, w, cx, cy1 + 1)) cy1++;
        int cx0 = cx, cx1 = cx;
        while (cx0 > 0 && ColumnWhite(d, w, cx0 - 1, cy0, cy1)) cx0--;
        while (cx1 < w - 1 && ColumnWhite(d, w, cx1 + 1, cy0, cy1)) cx1++;

        long rows = (long)(rx1 - rx0 + 1) * (ry1 - ry0 + 1), columns = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
        var (x0, x1, y0, y1) = rows >= columns ? (rx0, rx1, ry0, ry1) : (cx0, cx1, cy0, cy1);
        if (Math.Max(rows, columns) < MinInteriorShare * w * h) return default;
        float fx0 = x0 == 0 ? 0f : (x0 + 0.5f) / w, fx1 = x1 == w - 1 ? 1f : (x1 + 0.5f) / w;
        float fy0 = y0 == 0 ? 0f : (y0 + 0.5f) / h, fy1 = y1 == h - 1 ? 1f : (y1 + 0.5f) / h;
        return fx1 > fx0 && fy1 > fy0 ? new Rect(fx0, fy0, fx1 - fx0, fy1 - fy0) : default;
    }

    private static bool White(byte[] d, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (d[i] & d[i + 1] & d[i + 2] & d[i + 3]) == 255;
    }

    private static bool RowWhite(byte[] d, int w, int y, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++)
            if (!White(d, w, x, y)) return false;
        return true;
    }

    private static bool ColumnWhite(byte[] d, int w, int x, int y0, int y1)
    {
        for (int y = y0; y <= y1; y++)
            if (!White(d, w, x, y)) return false;
        return true;
    }
}
