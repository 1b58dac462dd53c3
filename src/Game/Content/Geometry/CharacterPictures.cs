using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// A character's two pictures, painted procedurally: the avatar (the grown fish on a round sea badge) and the
/// before picture (the same fish as a small pale fry among bubbles).
/// </summary>
public static class CharacterPictures
{
    private const int Size = 128;

    private static readonly Rgba Deep = Rgba.FromHex("#0E3B66");
    private static readonly Rgba Shallow = Rgba.FromHex("#3FB6C9");
    private static readonly Rgba Sand = Rgba.FromHex("#F2DFA7");
    private static readonly Rgba Ink = Rgba.FromHex("#14202B");
    // clownfish bands: (centre, half width) along the body, in picture pixels
    private static readonly Vector2[] Bands = { new(6f, 3.2f), new(-10f, 4.2f), new(-25f, 2.2f) };

    // Painting takes tens of milliseconds and every world registers the characters again: each picture is painted
    // once per process. A window uploads a texture that another window's renderer made for itself again.
    private static readonly Dictionary<string, Sprite> Painted = new();

    public static Sprite Avatar(FishLook look) => Cached(look, "Avatar " + look.Name, grown: true);

    public static Sprite BeforePic(FishLook look) => Cached(look, "Before " + look.Name, grown: false);

    private static Sprite Cached(FishLook look, string name, bool grown)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(name, out var sprite)) Painted[name] = sprite = Paint(look, name, grown);
            return sprite;
        }
    }

    private static Sprite Paint(FishLook look, string name, bool grown)
    {
        var centre = new Vector2(Size / 2f);
        float scale = grown ? 1f : 0.55f;
        var fishAt = grown ? centre : centre + new Vector2(-8, 4);
        return UiKit.Paint(name, Size, Size, (x, y) =>
        {
            var p = new Vector2(x, y);
            float badge = UiKit.Coverage(Vector2.Distance(p, centre) - 61f);
            if (badge <= 0f) return Rgba.Clear;
            var color = Background(p, grown);
            var q = (p - fishAt) / scale;
            // the fish lies within this box: outside it only the water is painted
            if (MathF.Abs(q.X) < 50f && MathF.Abs(q.Y) < 34f) color = Over(color, Fish(look, q, grown), 1f);
            // a thin light rim around the badge
            color = Over(color, Rgba.White.WithAlpha(0.85f), UiKit.Coverage(MathF.Abs(Vector2.Distance(p, centre) - 59.5f) - 1.5f));
            return color.WithAlpha(badge);
        });
    }

    private static Rgba Background(Vector2 p, bool grown)
    {
        // row 0 is the bottom: light above, deep below, and sand with bubbles for the fry
        float t = p.Y / Size;
        var water = Rgba.Lerp(Deep, Shallow, t);
        if (grown) return water;
        var c = Over(water, Sand, UiKit.Coverage(p.Y - 30f - 3f * MathF.Sin(p.X * 0.12f)));
        c = Over(c, Rgba.White.WithAlpha(0.55f), Ring(p, new Vector2(88, 84), 7f));
        c = Over(c, Rgba.White.WithAlpha(0.5f), Ring(p, new Vector2(98, 102), 4.5f));
        return Over(c, Rgba.White.WithAlpha(0.45f), Ring(p, new Vector2(80, 108), 3f));
    }

    /// <summary>A side view of the fish facing right, in picture pixels around the origin; alpha is coverage.</summary>
    private static Rgba Fish(FishLook look, Vector2 q, bool grown)
    {
        var body = grown ? look.Body : Rgba.Lerp(look.Body, Rgba.White, 0.35f);
        var fin = grown ? look.Fin : Rgba.Lerp(look.Fin, Rgba.White, 0.35f);

        // tail: a fork behind the body
        float tail = UiKit.Coverage(TailDistance(q - new Vector2(-30, 0)));
        var c = fin.WithAlpha(tail);

        // dorsal fin over the back
        float dorsal = UiKit.Coverage(TriangleDistance(q, new Vector2(-10, 15), new Vector2(6, 20), new Vector2(-18, 29)));
        c = Over(c, fin, dorsal);

        float bodyD = EllipseDistance(q, new Vector2(34, 22));
        float inside = UiKit.Coverage(bodyD);
        var skin = q.Y < -6f ? Rgba.Lerp(body, look.Belly, Math.Clamp((-6f - q.Y) / 10f, 0, 1)) : body;
        if (look.Banded)
        {
            // a head band behind the eye, a wide one mid-body and a thin one before the tail, each edged dark
            float band = 0f, edge = 0f;
            for (int i = 0; i < Bands.Length; i++)
            {
                float d = MathF.Abs(q.X - Bands[i].X);
                band = MathF.Max(band, UiKit.Coverage(d - Bands[i].Y));
                edge = MathF.Max(edge, UiKit.Coverage(MathF.Abs(d - Bands[i].Y - 1f) - 0.8f));
            }
            skin = Over(Over(skin, look.Band, band), Ink, edge);
        }
        c = Over(c, skin, inside);
        c = Over(c, Ink, UiKit.Coverage(MathF.Abs(bodyD) - 0.8f) * inside);

        // eye: white, dark pupil, a glint
        var eye = new Vector2(20, 5);
        c = Over(c, Rgba.White, UiKit.Coverage(Vector2.Distance(q, eye) - 6f));
        c = Over(c, Ink, UiKit.Coverage(Vector2.Distance(q, eye + new Vector2(1.5f, 0)) - 3.5f));
        c = Over(c, Rgba.White, UiKit.Coverage(Vector2.Distance(q, eye + new Vector2(2.5f, 1.5f)) - 1.2f));
        // a smile
        float mouth = UiKit.Coverage(MathF.Abs(Vector2.Distance(q, new Vector2(26, -2)) - 5f) - 0.8f) * (q.Y < -3f && q.X > 24f ? 1f : 0f);
        return Over(c, Ink, mouth * inside);
    }

    private static float TailDistance(Vector2 q)
    {
        // two lobes from the joint: upper and lower, with a notch between
        float upper = TriangleDistance(q, new Vector2(6, 0), new Vector2(-16, 20), new Vector2(-8, 0));
        float lower = TriangleDistance(q, new Vector2(6, 0), new Vector2(-8, 0), new Vector2(-15, -18));
        return MathF.Min(upper, lower);
    }

    private static float EllipseDistance(Vector2 q, Vector2 radii)
    {
        // scaled distance: good enough for coverage a pixel wide
        var n = q / radii;
        float len = n.Length();
        return (len - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
        // orientation-free: the same triangle either way round
        float e = MathF.Max(MathF.Max(Edge(p, a, c), Edge(p, c, b)), Edge(p, b, a));
        return MathF.Min(d, e);
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
        return Vector2.Dot(p - a, n);
    }

    private static float Ring(Vector2 p, Vector2 c, float r) => UiKit.Coverage(MathF.Abs(Vector2.Distance(p, c) - r) - 0.9f);

    private static Rgba Over(Rgba under, Rgba over, float amount)
    {
        float a = Math.Clamp(amount * over.A, 0f, 1f);
        return new Rgba(under.R + (over.R - under.R) * a, under.G + (over.G - under.G) * a, under.B + (over.B - under.B) * a,
            MathF.Max(under.A, a));
    }
}
