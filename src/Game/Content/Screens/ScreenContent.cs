using System.Numerics;
using Project.Screens.Title;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project;

/// <summary>
/// The screens' templates. Laid out against a portrait 1080×1920 reference with anchors, so they scale to the
/// window (540×960 shows them at half size) and keep their corners on other shapes.
/// </summary>
public static class ScreenContent
{
    public static readonly Vector2 ReferenceResolution = UiKit.Reference;

    private static readonly Rgba Foam = Rgba.FromHex("#BFF5FF");

    // the title's two icons, painted in the first frame otherwise
    internal static readonly PaintedOnce Gear = new(GearIcon), Swipe = new(SwipeIcon);

    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(TitleScreenView.TemplatePath, TitleScreen);
        store.RegisterTemplate(HomeView.TemplatePath, () =>
        {
            var so = new SceneObject("HomeView");
            so.AddComponent<HomeView>();
            return so;
        });
    }

    private static SceneObject TitleScreen()
    {
        var root = UiKit.CanvasRoot("TitleScreenView");
        // an overlay only: every touch goes through to the steering layer, whatever its sorting order
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var view = root.AddComponent<TitleScreenView>();
        root.AddComponent<LimitedCanvas>();
        // banner and hint stay between the limiter's bars on a very tall or very wide window
        var band = RectTransform.Create("Band", root.Transform);
        band.SceneObject.AddComponent<ContentBand>();

        // top: game name and stage number on a translucent banner, readable over a bright course
        var banner = Panel("Banner", band.Transform, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(760, 330), UiKit.Ink.WithAlpha(0.45f));
        Label("Title", banner.Transform, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(720, 90), "SHOAL", 72, Foam);
        view.stageText = Label("StageText", banner.Transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(740, 180), "Stage 1", 140, Rgba.White);

        // bottom: the drag hint, below the school (which swims about three quarters down); the button spans it but is not wired
        var hint = UiKit.Node("StartBtn", band.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(760, 360));
        var hitArea = hint.SceneObject.AddComponent<Image>();
        hitArea.Color = Rgba.Clear;
        view.StartBtn = hint.SceneObject.AddComponent<Button>();

        var hand = UiKit.Node("Hand", hint.Transform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(320, 160));
        var icon = hand.SceneObject.AddComponent<Image>();
        icon.Sprite = Swipe.Sprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        hand.SceneObject.AddComponent<HintSway>();

        var pill = Panel("HintPill", hint.Transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(640, 150), UiKit.Ink.WithAlpha(0.4f));
        Label("HintText", pill.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 120), "Drag to swim", 84, Rgba.White);

        // top right, clear of the banner: the settings. Not a raycast target: the steering layer above takes the
        // touch, and the title opens the settings on a tap that lands here
        var gear = UiKit.Node("SettingsBtn", band.Transform, new Vector2(1, 1), new Vector2(-28, -36), new Vector2(132, 132));
        UiKit.Picture(gear, Rgba.White, Gear.Sprite);
        view.settingsBtn = gear;
        return root;
    }

    /// <summary>A white cog with eight teeth on a translucent ink disc.</summary>
    private static Sprite GearIcon() => UiKit.Paint("Gear", 128, 128, static (x, y) =>
    {
        var p = new Vector2(x - 64, y - 64);
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        float disc = UiKit.Coverage(r - 62);
        // teeth: the rim's radius steps between 34 and 44 with softened flanks
        float tooth = Math.Clamp(MathF.Cos(angle * 8) * 2.2f + 0.3f, 0f, 1f);
        float cog = UiKit.Coverage(r - (34 + 10 * tooth)) * (1 - UiKit.Coverage(r - 14));
        var c = Rgba.Lerp(UiKit.Ink, Rgba.White, cog);
        return c.WithAlpha(MathF.Max(disc * 0.5f, cog));
    });

    /// <summary>A plain translucent rectangle anchored at <paramref name="anchor"/> (also its pivot).</summary>
    private static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba color)
        => UiKit.Picture(UiKit.Node(name, parent, anchor, position, size), color);

    /// <summary>A centred label with a soft drop shadow drawn under it.</summary>
    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Rgba color)
        => EndScreenKit.Label(name, parent, anchor, position, size, value, fontSize, color, shadow: true);

    /// <summary>A fingertip with a ripple ring between two outward chevrons: "drag sideways".</summary>
    private static Sprite SwipeIcon()
    {
        const int w = 128, h = 64;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        return UiKit.Paint("SwipeIcon", w, h, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.Distance(p, c);
            float a = UiKit.Coverage(d - 15f);                                         // fingertip
            a = MathF.Max(a, 0.55f * UiKit.Coverage(MathF.Abs(d - 23f) - 2.5f));       // ripple ring
            // both arrowheads at once by symmetry: base 36 pixels from the centre, tip 26 further out
            float along = MathF.Abs(p.X - c.X) - 36f;
            if (along >= -1f) a = MathF.Max(a, UiKit.Coverage(-along) * Arrowhead(along, MathF.Abs(p.Y - c.Y)));
            return new Rgba(1, 1, 1, Math.Clamp(a, 0, 1));
        });

        // a solid triangle pointing outward: 24 pixels high at its base, a point at along = 26
        static float Arrowhead(float along, float dy) => UiKit.Coverage(dy - (26f - along) * 0.46f);
    }
}
