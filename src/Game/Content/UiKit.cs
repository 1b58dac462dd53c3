using System.Numerics;
using Project.Screens;
using Project.Screens.Title;
using Shoal.Engine;

namespace Project;

/// <summary>
/// Building blocks of the end screens: rounded panels drawn from generated sprites, shadowed labels and a big
/// main button, all placed by one anchor that is also the pivot.
/// </summary>
internal static class UiKit
{
    public static readonly Rgba Ink = Rgba.FromHex("#0B2545");
    public static readonly Rgba Sun = Rgba.FromHex("#FFC93C");
    public static readonly Rgba SunShade = Rgba.FromHex("#D9881F");
    private static readonly Rgba Shadow = new(0, 0, 0, 0.35f);

    /// <summary>A screen's root: a canvas over the portrait reference layout, with a <typeparamref name="T"/> on it.</summary>
    public static (SceneObject Root, T View) Screen<T>(string name) where T : Component, new()
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ScreenContent.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>();
        return (root, root.AddComponent<T>());
    }

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A full-screen tint that also catches every touch, so nothing behind the screen reacts.</summary>
    public static Image Veil(Transform parent, Rgba color)
    {
        var rt = RectTransform.Create("Veil", parent);
        rt.Stretch();
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> canvas units.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float radius)
        => Picture(name, parent, anchor, position, size, Rounded(size, radius), color);

    /// <summary>A sprite tinted by <paramref name="color"/>; it lets touches through.</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Rgba color)
    {
        var rt = Node(name, parent, anchor, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A centred label; with <paramref name="shadow"/> a soft drop shadow is drawn under it.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Rgba color, bool shadow = false)
    {
        Text? under = shadow ? MakeText(name + "Shadow", parent, anchor, position + new Vector2(5, -6), size, value, fontSize, Shadow) : null;
        var text = MakeText(name, parent, anchor, position, size, value, fontSize, color);
        if (under is not null) under.SceneObject.AddComponent<TextShadow>().source = text;
        return text;
    }

    /// <summary>
    /// The screen's main button: a sunny pill on a darker lip with dark text (10:1), marked with
    /// <see cref="MainButton"/> and breathing gently.
    /// </summary>
    public static Button MainButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var rt = Node(name, parent, anchor, position, size);
        var so = rt.SceneObject;
        float radius = size.Y * 0.5f;
        Panel("Lip", rt.Transform, new Vector2(0.5f, 0), new Vector2(0, -14), size, SunShade, radius);
        var face = Panel("Face", rt.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Sun, radius);
        Panel("Shine", face.Transform, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 2 * radius * 0.6f, size.Y * 0.22f), Rgba.White.WithAlpha(0.35f), size.Y * 0.11f);
        MakeText("Caption", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -4), size, caption, (int)(size.Y * 0.42f), Ink);
        // the hit area covers the button and its lip
        var hit = so.AddComponent<Image>();
        hit.Color = Rgba.Clear;
        var button = so.AddComponent<Button>();
        button.TargetGraphic = face;
        so.AddComponent<Screens.MainButton>();
        so.AddComponent<ButtonPulse>();
        return button;
    }

    private static Text MakeText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Rgba color)
    {
        var rt = Node(name, parent, anchor, position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A white rounded rectangle at half the canvas resolution, shaped for exactly this size so nothing stretches unevenly.</summary>
    public static Sprite Rounded(Vector2 size, float radius)
    {
        int w = Math.Max(2, (int)(size.X * 0.5f)), h = Math.Max(2, (int)(size.Y * 0.5f));
        float r = Math.Clamp(radius * 0.5f, 0f, Math.Min(w, h) * 0.5f);
        var half = new Vector2(w * 0.5f, h * 0.5f);
        return Shape(w, h, p =>
        {
            // signed distance to a rounded box
            var q = Vector2.Abs(p - half) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A white heart, point down.</summary>
    public static Sprite Heart(int pixels)
    {
        float s = pixels;
        return Shape(pixels, pixels, p =>
        {
            // two discs over a square turned by 45°, in units of the sprite's size
            var u = new Vector2(p.X / s - 0.5f, p.Y / s - 0.42f);
            float lobes = MathF.Min(Vector2.Distance(u, new Vector2(-0.19f, 0.13f)), Vector2.Distance(u, new Vector2(0.19f, 0.13f))) - 0.23f;
            var rot = new Vector2(u.X + u.Y + 0.09f, u.Y - u.X + 0.09f) * 0.7071f;
            float square = MathF.Max(MathF.Abs(rot.X), MathF.Abs(rot.Y)) - 0.22f;
            return MathF.Min(lobes, square) * s;
        });
    }

    /// <summary>A white shape from a signed distance in pixels (negative inside), with one pixel of anti-aliasing.</summary>
    public static Sprite Shape(int w, int h, Func<Vector2, float> distance)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float a = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            tex.SetPixel(x, y, new Rgba(1, 1, 1, a));
        }
        tex.Apply();
        return Sprite.Create(tex, (0, 0, w, h), new Vector2(0.5f));
    }
}
