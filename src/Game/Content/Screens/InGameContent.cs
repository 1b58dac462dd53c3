using System.Numerics;
using Project.Screens.InGame;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project;

/// <summary>
/// The HUD template: a timing gauge (a coloured arc, green in the middle, a needle and the percentage on a dark
/// card) at the top of the content band, and a full-screen crack picture. None of its graphics catches a touch,
/// so the steering layer below it gets every drag.
/// </summary>
public static class InGameContent
{
    private const int ArcRadius = 128;   // pixels of the arc texture; drawn at twice that in canvas units

    public static void Register(ResourceStore store) => store.RegisterTemplate(InGameView.TemplatePath, Build);

    private static SceneObject Build()
    {
        var kit = new UiKit();
        var root = UiKit.ScreenRoot("InGameView");
        var view = root.AddComponent<InGameView>();

        var crack = UiKit.Fill("Crack", root.Transform);
        view.crackImage = UiKit.Picture(crack, Rgba.White, Crack());

        var band = RectTransform.Create("Band", root.Transform);
        band.SceneObject.AddComponent<ContentBand>();

        var gauge = UiKit.Node("TimingBar", band.Transform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(620, 420));
        var bar = gauge.SceneObject.AddComponent<TimingBar>();
        bar.rect = gauge;
        view.timingBar = bar;
        kit.RoundedBack("Card", gauge.Transform, UiKit.Ink.WithAlpha(0.62f), 60);

        var arc = UiKit.Node("Arc", gauge.Transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(2 * 2 * ArcRadius, 2 * ArcRadius));
        UiKit.Picture(arc, Rgba.White, Arc(bar.angleRange));

        var hand = UiKit.Node("Hand", gauge.Transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(40, 236));
        hand.Pivot = new Vector2(0.5f, 0.08f);   // turns about the arc's centre, near its own foot
        UiKit.Picture(hand, Rgba.White, Needle());
        bar.clockHand = hand.SceneObject;

        var hub = UiKit.Node("Hub", gauge.Transform, new Vector2(0.5f, 0), new Vector2(0, 150 - 22), new Vector2(44, 44));
        UiKit.Picture(hub, Rgba.White, UiKit.RoundedSprite("Hub", 32, 32, 16));

        var pill = UiKit.Node("PercentBack", gauge.Transform, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(260, 100));
        UiKit.Picture(pill, UiKit.Ink, UiKit.RoundedSprite("PercentPill", 130, 50, 25));
        bar.percentText = UiKit.Label(UiKit.Fill("Percent", pill.Transform), "100%", 72, Rgba.White);
        bar.SetVal(0.5f);
        return root;
    }

    // an annular sector of ±range degrees about the vertical, red at its ends through yellow to green at the top;
    // its centre is the texture's bottom middle
    private static Sprite Arc(float range)
    {
        var red = Rgba.FromHex("#E4572E");
        var yellow = Rgba.FromHex("#FFD23F");
        var green = Rgba.FromHex("#3BD16F");
        return UiKit.Paint("GaugeArc", 2 * ArcRadius, ArcRadius, (x, y) =>
        {
            var p = new Vector2(x - ArcRadius, y);
            float r = p.Length();
            float angle = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;   // 0 straight up, positive to the right
            float radial = MathF.Max(r - (ArcRadius - 2f), 0.62f * ArcRadius - r);
            float across = (MathF.Abs(angle) - range) * r * MathF.PI / 180f;
            float a = UiKit.Coverage(MathF.Max(radial, across));
            float t = 1f - MathF.Min(1f, MathF.Abs(angle) / range);
            var c = t < 0.5f ? Rgba.Lerp(red, yellow, t * 2f) : Rgba.Lerp(yellow, green, (t - 0.5f) * 2f);
            // a white notch marks the middle
            if (MathF.Abs(p.X) < 1.6f && r > 0.66f * ArcRadius) c = Rgba.White;
            return c.WithAlpha(a);
        });
    }

    // a white needle with a dark edge, pointing up from near its bottom
    private static Sprite Needle() => UiKit.Paint("GaugeNeedle", 20, 118, static (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = UiKit.Segment(p, new Vector2(10, 9), new Vector2(10, 110));
        float width = 7f - 4.5f * (y / 118f);   // tapers toward the tip
        float edge = UiKit.Coverage(d - width);
        float core = UiKit.Coverage(d - (width - 2.5f));
        return Rgba.Lerp(UiKit.Ink, Rgba.White, core).WithAlpha(edge);
    });

    // cracks radiating from an impact point, white with a dark edge, on a clear picture; a fixed seed keeps the
    // picture the same every time
    private static Sprite Crack()
    {
        const int w = 360, h = 640;
        var core = new float[w * h];
        var edge = new float[w * h];
        var random = new Random(7);
        var impact = new Vector2(w * 0.6f, h * 0.56f);
        for (int ray = 0; ray < 11; ray++)
        {
            float heading = ray * MathF.Tau / 11 + (float)(random.NextDouble() - 0.5) * 0.4f;
            Walk(impact, heading, 3.4f, 18 + random.Next(10), random, core, edge, w, h, branch: true);
        }
        // a broken ring around the impact
        for (int i = 0; i < 26; i++)
        {
            if (random.NextDouble() < 0.3) continue;
            float a0 = i * MathF.Tau / 26, a1 = (i + 1) * MathF.Tau / 26;
            float r0 = 46 + (float)random.NextDouble() * 8, r1 = 46 + (float)random.NextDouble() * 8;
            Stroke(impact + r0 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), impact + r1 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), 1.6f, core, edge, w, h);
        }
        var tex = new Texture2D(w, h) { Name = "Crack" };
        var dark = UiKit.Ink;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float c = core[y * w + x], e = edge[y * w + x];
            float glow = MathF.Max(0, 1 - Vector2.Distance(new Vector2(x, y), impact) / 70f) * 0.35f;
            var colour = Rgba.Lerp(dark, Rgba.White, e > 0 ? c / e : 0);
            float alpha = MathF.Max(e * 0.85f, glow);
            tex.SetPixel(x, y, (alpha == glow && e == 0 ? Rgba.White : colour).WithAlpha(alpha));
        }
        tex.Apply();
        return Sprite.Create(tex, (0, 0, w, h), new Vector2(0.5f));
    }

    private static void Walk(Vector2 from, float heading, float width, int steps, Random random, float[] core, float[] edge, int w, int h, bool branch)
    {
        var p = from;
        for (int i = 0; i < steps && width > 0.6f; i++)
        {
            heading += (float)(random.NextDouble() - 0.5) * 0.38f;   // glass cracks run nearly straight
            var next = p + (14f + (float)random.NextDouble() * 14f) * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            Stroke(p, next, width, core, edge, w, h);
            if (branch && random.NextDouble() < 0.12)
                Walk(next, heading + (random.NextDouble() < 0.5 ? -0.9f : 0.9f), width * 0.6f, 6 + random.Next(8), random, core, edge, w, h, branch: false);
            p = next;
            width *= 0.95f;
            if (p.X < 0 || p.Y < 0 || p.X >= w || p.Y >= h) break;
        }
    }

    private static void Stroke(Vector2 a, Vector2 b, float width, float[] core, float[] edge, int w, int h)
    {
        float reach = width + 2.5f;
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(w - 1, (int)(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(h - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float d = UiKit.Segment(new Vector2(x + 0.5f, y + 0.5f), a, b);
            int i = y * w + x;
            core[i] = MathF.Max(core[i], UiKit.Coverage(d - width * 0.5f));
            edge[i] = MathF.Max(edge[i], UiKit.Coverage(d - width * 0.5f - 1.5f));
        }
    }
}
