using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Fonts by pixel size for labels and UI text. Uses a bold sans-serif TrueType font found on the machine
/// (SHOAL_FONT names one explicitly), loaded once per size step; without one, raylib's built-in font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 128 };

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    private readonly FontAtlas?[] _atlases = new FontAtlas?[Sizes.Length];
    private FontAtlas? _builtIn;
    private string? _path;
    private bool _searched;

    /// <summary>The TrueType file in use, or null when raylib's built-in font is drawn.</summary>
    public string? FontPath
    {
        get
        {
            if (!_searched) Search();
            return _path;
        }
    }

    /// <summary>The font at the smallest size step at or above <paramref name="pixelSize"/> (the largest step for bigger sizes).</summary>
    public FontAtlas Get(int pixelSize)
    {
        if (FontPath is null) return _builtIn ??= new FontAtlas(RL.GetFontDefault(), owned: false);
        int step = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) { step = i; break; }
        return _atlases[step] ??= Load(Sizes[step]);
    }

    private FontAtlas Load(int size)
    {
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(_path!, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Debug.LogWarning($"Could not load the font {_path}; drawing text with raylib's built-in font.");
            _path = null;
            return _builtIn ??= new FontAtlas(RL.GetFontDefault(), owned: false);
        }
        // labels shrink with distance: mipmaps keep small text smooth instead of shimmering
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, owned: true);
    }

    private void Search()
    {
        _searched = true;
        var chosen = Environment.GetEnvironmentVariable("SHOAL_FONT");
        if (!string.IsNullOrEmpty(chosen))
        {
            if (File.Exists(chosen)) { _path = chosen; return; }
            Debug.LogWarning($"SHOAL_FONT names '{chosen}', which does not exist; looking for a system font instead.");
        }
        foreach (var c in Candidates)
            if (File.Exists(c)) { _path = c; return; }
    }

    /// <summary>Latin-1 plus the few signs game text uses (minus, dashes, ellipsis, multiplication, star).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(224);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2212, 0x2013, 0x2014, 0x2026, 0x2605, 0x2022, 0x2190, 0x2192 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Dispose();
            _atlases[i] = null;
        }
        _builtIn = null;
    }
}
