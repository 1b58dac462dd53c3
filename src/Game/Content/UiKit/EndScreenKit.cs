using System.Numerics;
using Project.Screens;
using Project.Screens.Title;
using Shoal.Engine;

namespace Project;

/// <summary>
/// What the win and fail screens add to <see cref="UiKit"/>: panels rounded at exactly their size, shadowed
/// labels, a full-screen veil and the big sunny main button.
/// </summary>
internal static class EndScreenKit
{
    public static readonly Rgba Sun = Rgba.FromHex("#FFC93C");
    public static readonly Rgba SunShade = Rgba.FromHex("#D9881F");
    private static readonly Rgba Shadow = new(0, 0, 0, 0.35f);

    /// <summary>A screen's root with a <typeparamref name="T"/> on it.</summary>
    public static (SceneObject Root, T View) Screen<T>(string name) where T : Component, new()
    {
        var root = UiKit.ScreenRoot(name);
        return (root, root.AddComponent<T>());
    }

    /// <summary>A full-screen tint that also catches every touch, so nothing behind the screen reacts.</summary>
    public static Image Veil(Transform parent, Rgba color) => UiKit.Picture(UiKit.Fill("Veil", parent), color, hit: true);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> canvas units; it lets touches through.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float radius)
        => Picture(name, parent, anchor, position, size, PanelSprite(name, size, radius), color);

    /// <summary>
    /// The sprite of a <see cref="Panel"/> of this size and radius, painted once per process: every world builds the
    /// end screens again, and the first win painted its panels in its own frame. Nothing changes a painted sprite.
    /// </summary>
    public static Sprite PanelSprite(string name, Vector2 size, float radius)
        => Panels.GetOrAdd((name, size, radius), static key => new Lazy<Sprite>(
            () => PaintPanel(key.Name, key.Size, key.Radius), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    // a Lazy per panel: a thread asking for one another thread is painting waits for that one only
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, Vector2 Size, float Radius), Lazy<Sprite>> Panels = new();

    /// <summary>The sprite of <see cref="PanelSprite"/>, painted now.</summary>
    internal static Sprite PaintPanel(string name, Vector2 size, float radius)
        // half the canvas resolution, shaped for exactly this size so the corners stay round when stretched
        => UiKit.RoundedSprite(name, Math.Max(2, (int)(size.X * 0.5f)), Math.Max(2, (int)(size.Y * 0.5f)),
            Math.Min(radius, Math.Min(size.X, size.Y) * 0.5f) * 0.5f);

    /// <summary>The sprites of a <see cref="MainButton"/> of this size: its lip, face and shine.</summary>
    public static Sprite[] MainButtonSprites(Vector2 size)
    {
        float radius = size.Y * 0.5f;
        return [PanelSprite("Lip", size, radius), PanelSprite("Face", size, radius), PanelSprite("Shine", ShineSize(size, radius), size.Y * 0.11f)];
    }

    private static Vector2 ShineSize(Vector2 size, float radius) => new(size.X - 1.2f * radius, size.Y * 0.22f);

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Rgba color)
        => UiKit.Picture(UiKit.Node(name, parent, anchor, position, size), color, sprite);

    /// <summary>A centred label; with <paramref name="shadow"/> a soft drop shadow is drawn under it.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Rgba color,
        bool shadow = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text? under = shadow ? UiKit.Label(UiKit.Node(name + "Shadow", parent, anchor, position + new Vector2(5, -6), size), value, fontSize, Shadow, alignment) : null;
        var text = UiKit.Label(UiKit.Node(name, parent, anchor, position, size), value, fontSize, color, alignment);
        if (under is not null) under.SceneObject.AddComponent<TextShadow>().source = text;
        return text;
    }

    /// <summary>
    /// The screen's main button: a sunny pill on a darker lip with dark text (10:1), marked with
    /// <see cref="MainButton"/> and breathing gently.
    /// </summary>
    public static Button MainButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var rt = UiKit.Node(name, parent, anchor, position, size);
        var so = rt.SceneObject;
        float radius = size.Y * 0.5f;
        Panel("Lip", rt.Transform, new Vector2(0.5f, 0), new Vector2(0, -14), size, SunShade, radius);
        var face = Panel("Face", rt.Transform, new Vector2(0.5f), Vector2.Zero, size, Sun, radius);
        Panel("Shine", face.Transform, new Vector2(0.5f, 1), new Vector2(0, -14), ShineSize(size, radius), Rgba.White.WithAlpha(0.35f), size.Y * 0.11f);
        Label("Caption", face.Transform, new Vector2(0.5f), new Vector2(0, -4), size, caption, (int)(size.Y * 0.42f), UiKit.Ink);
        // the hit area covers the button and its lip
        UiKit.Picture(rt, Rgba.Clear, hit: true);
        var button = so.AddComponent<Button>();
        button.TargetGraphic = face;
        so.AddComponent<Screens.MainButton>();
        so.AddComponent<ButtonPulse>();
        return button;
    }

    /// <summary>The win screen's heart, 84 pixels square.</summary>
    internal static readonly PaintedOnce WinHeart = new(static () => Heart(84));

    /// <summary>A white heart, point down.</summary>
    public static Sprite Heart(int pixels)
    {
        float s = pixels;
        return UiKit.Paint("Heart", pixels, pixels, (x, y) =>
        {
            // two discs over a square turned by 45°, in units of the sprite's size
            var u = new Vector2(x / s - 0.5f, y / s - 0.42f);
            float lobes = MathF.Min(Vector2.Distance(u, new Vector2(-0.19f, 0.13f)), Vector2.Distance(u, new Vector2(0.19f, 0.13f))) - 0.23f;
            var turned = new Vector2(u.X + u.Y + 0.09f, u.Y - u.X + 0.09f) * 0.7071f;
            float square = MathF.Max(MathF.Abs(turned.X), MathF.Abs(turned.Y)) - 0.22f;
            return Rgba.White.WithAlpha(UiKit.Coverage(MathF.Min(lobes, square) * s));
        });
    }
}
