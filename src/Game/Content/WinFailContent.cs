/*
 * Builds the win and fail screens in code and registers their builder methods as templates under
 * the two views' template paths. Each builder makes a canvas root with its view, lays a veil
 * first, stacks cards, labels and buttons over it with UiKit, and hands the parts the view works
 * with to the view's fields. Later siblings draw over earlier ones, so the order of calls is also
 * the layering. The sprites are painted pixel by pixel while a screen is built.
 */
using System.Numerics;
using Project.Screens;
using Project.Screens.FailUI;
using Project.Screens.WinUI;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The win and fail screens against the portrait 1080×1920 reference: white rounded cards over the stage, big
/// dark-on-light text, and one sunny main button each.
/// </summary>
public static class WinFailContent
{
    private static readonly Rgba Card = Rgba.FromHex("#F4FDFF");
    private static readonly Rgba Foam = Rgba.FromHex("#BFF5FF");
    private static readonly Rgba Coral = Rgba.FromHex("#C81E3A");
    private static readonly Rgba Slate = Rgba.FromHex("#40607F");
    private static readonly Rgba HeartRed = Rgba.FromHex("#FF3B5C");
    private static readonly Rgba Ring = Rgba.FromHex("#FF8A1F");
    /// <summary>
    /// UiKit uses the anchor as the pivot too, so an offset runs from that edge or corner with y
    /// upwards: Top with (0, -90) puts an element's upper edge 90 units below its parent's.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f), BottomLeft = new(0f, 0f);

    /// <summary>
    /// Hands over the builders themselves, so no screen is built and no sprite painted here.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(WinUIView.TemplatePath, WinScreen);
        store.RegisterTemplate(FailUIView.TemplatePath, FailScreen);
    }

    private static SceneObject WinScreen()
    {
        var (root, view) = UiKit.Screen<WinUIView>("WinUIView");
        var t = root.Transform;
        // Must stay the first child: a veil added later would tint the cards and take their
        // touches.
        UiKit.Veil(t, UiKit.Ink.WithAlpha(0.2f));

        var banner = UiKit.Panel("Banner", t, Top, new Vector2(0, -90), new Vector2(900, 250), UiKit.Ink.WithAlpha(0.72f), 70);
        banner.SceneObject.AddComponent<PopIn>();
        UiKit.Label("Title", banner.Transform, Centre, new Vector2(0, 10), new Vector2(880, 160), "STAGE CLEAR!", 118, UiKit.Sun, shadow: true);
        UiKit.Label("Subtitle", banner.Transform, Bottom, new Vector2(0, 18), new Vector2(880, 60), "the whole school made it", 44, Foam);

        // the photo post: shown once the picture is there
        var card = UiKit.Panel("InstagramFrame", t, Centre, new Vector2(0, 40), new Vector2(800, 1080), Card, 48);
        card.SceneObject.AddComponent<PopIn>();
        var c = card.Transform;
        view.instagramFrame = card.SceneObject;

        var ring = UiKit.Panel("AvatarRing", c, TopLeft, new Vector2(40, -28), new Vector2(112, 112), Ring, 56);
        // Both radii are half the side, so these are circles; 112 against 96 leaves 8 units of
        // ring showing all round.
        var avatar = UiKit.Panel("Avatar", ring.Transform, Centre, Vector2.Zero, new Vector2(96, 96), Foam, 48);
        avatar.PreserveAspect = true;
        view.avatarImg = avatar;
        view.nameText = UiKit.Label("Name", c, TopLeft, new Vector2(172, -28), new Vector2(580, 112), "SHOAL", 54, UiKit.Ink);
        view.nameText.Alignment = TextAnchor.MiddleLeft;

        // Covers 162 to 862 units below the card's top, between the avatar row (ending at 140) and
        // the heart row (starting at 888).
        var frame = UiKit.Node("Picture", c, Top, new Vector2(0, -162), new Vector2(700, 700));
        var picture = frame.SceneObject.AddComponent<RawImage>();
        picture.Color = Rgba.White;
        picture.RaycastTarget = false;
        view.instagramImg = picture;

        var inset = UiKit.Panel("BeforeFrame", frame.Transform, BottomLeft, new Vector2(18, 18), new Vector2(196, 196), Rgba.White, 28);
        var before = UiKit.Panel("Before", inset.Transform, Centre, Vector2.Zero, new Vector2(178, 178), Foam, 20);
        before.PreserveAspect = true;
        view.beforeImage = before;
        // Raised 26 of its 48 units above the inset's top edge, so it straddles the border.
        var tag = UiKit.Panel("BeforeTag", inset.Transform, Top, new Vector2(0, 26), new Vector2(150, 48), UiKit.Ink, 24);
        UiKit.Label("BeforeText", tag.Transform, Centre, Vector2.Zero, new Vector2(150, 48), "BEFORE", 32, Rgba.White);

        view.heartImg = UiKit.Picture("Heart", c, BottomLeft, new Vector2(40, 108), new Vector2(84, 84), UiKit.Heart(84), HeartRed);
        view.heartCount = UiKit.Label("HeartCount", c, BottomLeft, new Vector2(140, 108), new Vector2(110, 84), "0", 60, UiKit.Ink);
        view.heartCount.Alignment = TextAnchor.MiddleLeft;
        var likes = UiKit.Label("Likes", c, BottomLeft, new Vector2(250, 108), new Vector2(200, 84), "likes", 48, Slate);
        likes.Alignment = TextAnchor.MiddleLeft;
        var tags = UiKit.Label("Tags", c, BottomLeft, new Vector2(40, 36), new Vector2(720, 60), "#shoal  #fishgoals  #swimtogether", 38, Slate);
        tags.Alignment = TextAnchor.MiddleLeft;

        // Same size and radius as the card and added as its last child, so it covers everything on
        // it once active; it starts hidden.
        var flash = UiKit.Panel("Flash", c, Centre, Vector2.Zero, new Vector2(800, 1080), Rgba.White, 48);
        flash.SceneObject.SetActive(false);
        view.flash = flash;

        var capture = UiKit.Panel("CaptureBtn", t, new Vector2(1, 0), new Vector2(-60, 380), new Vector2(150, 150), Rgba.White, 75);
        // Panel turns touches off, so without this the button would have no graphic to be hit. It
        // stands after the card because it overlaps the card's lower right corner.
        capture.RaycastTarget = true;
        view.captureBtn = capture.SceneObject.AddComponent<Button>();

        view.contBtn = UiKit.MainButton("ContBtn", t, Bottom, new Vector2(0, 150), new Vector2(720, 190), "CONTINUE");
        root.AddComponent<WinPhotoCue>().view = view;
        return root;
    }

    private static SceneObject FailScreen()
    {
        var (root, view) = UiKit.Screen<FailUIView>("FailUIView");
        var t = root.Transform;
        UiKit.Veil(t, UiKit.Ink.WithAlpha(0.5f));

        // Measured from the card's top, the rows are title 60 to 200, fish 230 to 430, pill 470 to
        // 590, hint 620 to 690 and button 710 to 900; a taller row must push the later ones down.
        var card = UiKit.Panel("Card", t, Centre, new Vector2(0, 60), new Vector2(860, 980), Card, 60);
        card.SceneObject.AddComponent<PopIn>();
        var c = card.Transform;
        UiKit.Label("Title", c, Top, new Vector2(0, -60), new Vector2(820, 140), "OUT OF FISH!", 112, Coral);

        var fish = UiKit.Picture("LostFish", c, Top, new Vector2(0, -230), new Vector2(300, 200), FishSilhouette(), Slate.WithAlpha(0.55f));
        // Written in the card's own colour, so the eye looks cut out of the fish.
        UiKit.Label("Eye", fish.Transform, Centre, new Vector2(70, 18), new Vector2(60, 60), "x", 56, Card);

        var pill = UiKit.Panel("StagePill", c, Top, new Vector2(0, -470), new Vector2(420, 120), UiKit.Ink, 60);
        view.stageText = UiKit.Label("StageText", pill.Transform, Centre, Vector2.Zero, new Vector2(420, 120), "Stage 1", 72, Rgba.White);
        UiKit.Label("Hint", c, Top, new Vector2(0, -620), new Vector2(820, 70), "Swim through the green gates!", 46, Slate);

        view.restartBtn = UiKit.MainButton("RestartBtn", c, Bottom, new Vector2(0, 80), new Vector2(680, 190), "RESTART");
        return root;
    }

    /// <summary>A plump fish facing right: an oval body and a forked tail.</summary>
    private static Sprite FishSilhouette()
        => UiKit.Shape(150, 100, p =>
        {
            // Scales the oval, centred at (88, 50), to a unit circle; it spans x 32 to 144 and y
            // 14 to 86.
            var body = new Vector2((p.X - 88f) / 56f, (p.Y - 50f) / 36f);
            // Back to pixels by the shorter half-axis: close to a true distance above and below,
            // but too small at the nose, where the edge comes out slightly softer.
            float oval = (body.Length() - 1f) * 36f;
            // the tail: a triangle from the body's back to the left edge
            float dx = 44f - p.X;
            // The half-height grows from 6 at x = 44, hidden inside the body, to 42 at x = 4.
            float tail = MathF.Max(MathF.Abs(p.Y - 50f) - (6f + dx * 0.9f), MathF.Max(-dx, p.X - 44f - 6f));
            tail = MathF.Max(tail, 4f - p.X);
            // The smaller of two signed distances joins the shapes.
            return MathF.Min(oval, tail);
        });
}
