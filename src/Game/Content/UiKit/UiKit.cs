using System.Numerics;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project;

/// <summary>
/// Building blocks of the overlay screens' templates: a limited portrait canvas, placed rectangles, labels,
/// rounded backings and small procedural icons. One kit per template build, so its sprites are shared within
/// that template.
/// </summary>
internal sealed class UiKit
{
    public static readonly Vector2 Reference = new(1080, 1920);

    // Pairs used for text keep a contrast of at least 4.5:1 (Ink on PanelFill 14.9, Ink on Accent 8.6,
    // Ink on Soft 12.8, White on Deep 8.4).
    public static readonly Rgba Ink = Rgba.FromHex("#0B2545");
    public static readonly Rgba Body = Rgba.FromHex("#22384F");
    public static readonly Rgba PanelFill = Rgba.FromHex("#F7FCFF");
    public static readonly Rgba PanelEdge = Rgba.FromHex("#1B98A8");
    public static readonly Rgba Accent = Rgba.FromHex("#FFB23F");
    public static readonly Rgba Soft = Rgba.FromHex("#D6EEF5");
    public static readonly Rgba Deep = Rgba.FromHex("#1D4E89");
    public static readonly Rgba Coral = Rgba.FromHex("#E4572E");
    public static readonly Rgba Dim = Rgba.FromHex("#06182E").WithAlpha(0.6f);
    public static readonly Rgba Shadow = new(0, 0, 0, 0.28f);

    private Sprite? _corner;

    /// <summary>
    /// A screen root: a portrait canvas matching width and height halfway (a landscape window still shows the
    /// whole layout) with the aspect limiter's bars.
    /// </summary>
    public static SceneObject ScreenRoot(string name)
    {
        var root = CanvasRoot(name);
        root.AddComponent<LimitedCanvas>();
        return root;
    }

    /// <summary>A root with a portrait canvas matching width and height halfway, and its rectangle.</summary>
    public static SceneObject CanvasRoot(string name)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>();
        return root;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> (also its pivot).</summary>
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

    /// <summary>A rectangle over its parent, <paramref name="inset"/> units inside each edge.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset);
        rt.OffsetMax = new Vector2(-inset);
        return rt;
    }

    public static Text Label(RectTransform rt, string value, int fontSize, Rgba color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    public static Image Picture(RectTransform rt, Rgba color, Sprite? sprite = null, bool hit = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = hit;
        return image;
    }

    /// <summary>Keeps a layout group from placing this element.</summary>
    public static void OutOfLayout(SceneObject so) => so.AddComponent<LayoutElement>().IgnoreLayout = true;

    public static LayoutElement Height(SceneObject so, float preferred)
    {
        var le = so.AddComponent<LayoutElement>();
        le.PreferredHeight = preferred;
        return le;
    }

    /// <summary>
    /// A rounded rectangle over <paramref name="parent"/>, outside its layout: a middle column, two side strips and
    /// four quarter discs, so the corners stay round at any size. Drawn where it stands among the parent's children.
    /// </summary>
    public RectTransform RoundedBack(string name, Transform parent, Rgba color, float radius, float inset = 0, Vector2 offset = default)
    {
        var back = Fill(name, parent, inset);
        back.AnchoredPosition += offset;
        OutOfLayout(back.SceneObject);
        // pieces that never overlap, so a translucent colour stays even
        var along = Fill("Along", back.Transform);
        along.OffsetMin = new Vector2(radius, 0);
        along.OffsetMax = new Vector2(-radius, 0);
        Picture(along, color);
        Side(back, 0, radius, color);
        Side(back, 1, radius, color);
        var disc = _corner ??= Paint("Corner", 64, 64, static (x, y) => Rgba.White.WithAlpha(Coverage(new Vector2(x, y).Length() - 63.5f)));
        Corner(back, new Vector2(0, 0), 180, radius, color, disc);
        Corner(back, new Vector2(1, 0), 270, radius, color, disc);
        Corner(back, new Vector2(1, 1), 0, radius, color, disc);
        Corner(back, new Vector2(0, 1), 90, radius, color, disc);
        return back;
    }

    private static void Side(RectTransform back, float x, float radius, Rgba color)
    {
        var rt = RectTransform.Create(x == 0 ? "Left" : "Right", back.Transform);
        rt.AnchorMin = new Vector2(x, 0);
        rt.AnchorMax = new Vector2(x, 1);
        rt.Pivot = new Vector2(x, 0.5f);
        rt.SizeDelta = new Vector2(radius, -2 * radius);
        rt.AnchoredPosition = Vector2.Zero;
        Picture(rt, color);
    }

    // the quarter disc's round edge faces up and right, its centre at the lower left: turned to face its corner
    private static void Corner(RectTransform back, Vector2 anchor, float degrees, float radius, Rgba color, Sprite quarter)
    {
        var rt = RectTransform.Create("Corner", back.Transform);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(radius);
        rt.AnchoredPosition = new Vector2(anchor.X == 0 ? radius / 2 : -radius / 2, anchor.Y == 0 ? radius / 2 : -radius / 2);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        Picture(rt, color, quarter);
    }

    /// <summary>A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels (a pill when the radius is half the height).</summary>
    public static Sprite RoundedSprite(string name, int width, int height, float radius)
    {
        var half = new Vector2(width, height) * 0.5f;
        return Paint(name, width, height, (x, y) => Rgba.White.WithAlpha(Coverage(RoundedBox(new Vector2(x, y), half, radius))));
    }

    /// <summary>Signed distance from <paramref name="p"/> to a rounded box filling 2 × <paramref name="half"/> from the origin.</summary>
    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - half) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A texture painted pixel by pixel (coordinates of pixel centres from the lower left) as a whole sprite.</summary>
    public static Sprite Paint(string name, int width, int height, Func<float, float, Rgba> pixel)
    {
        var tex = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            tex.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
        tex.Apply();
        return Sprite.Create(tex, (0, 0, width, height), new Vector2(0.5f));
    }

    /// <summary>Distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>One pixel of anti-aliasing around a signed distance (negative inside).</summary>
    public static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);
}
