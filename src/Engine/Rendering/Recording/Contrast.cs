namespace Shoal.Engine;

/// <summary>Colour contrast as the web's accessibility guidelines measure it (WCAG 2).</summary>
public static class Contrast
{
    /// <summary>Relative luminance of an sRGB colour (alpha ignored), 0 for black to 1 for white.</summary>
    public static double Luminance(Rgba c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>(L1 + 0.05) / (L2 + 0.05) of the lighter over the darker: 1 for equal colours, 21 for black on white.</summary>
    public static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return la > lb ? (la + 0.05) / (lb + 0.05) : (lb + 0.05) / (la + 0.05);
    }

    /// <summary><paramref name="front"/> blended over an opaque <paramref name="back"/> by the front's alpha; the result is opaque.</summary>
    public static Rgba Over(Rgba front, Rgba back)
    {
        float a = Math.Clamp(front.A, 0f, 1f);
        return new Rgba(front.R * a + back.R * (1 - a), front.G * a + back.G * (1 - a), front.B * a + back.B * (1 - a));
    }

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
