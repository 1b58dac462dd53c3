/*
 * Builds the win and fail screens in code and registers them with the resource store as templates.
 * Register hands over the two builder methods, and each builder lays out a tree of panels, labels
 * and buttons under a fresh root and stores the parts that change later in the screen's view.
 * PaintSprites asks for the same panel sprites by name, size and radius, so those numbers stand
 * both there and in the builders and have to be changed together. Only the two main button sizes
 * and the two painted pictures are shared through a single definition.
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
    /// Anchors are fractions of the parent with y pointing up, so 1 is the top edge. Offsets follow
    /// the same direction: (0, -90) from Top goes down into the parent, (0, 150) from Bottom goes
    /// up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f), BottomLeft = new(0f, 0f);

    /// <summary>
    /// Passes the builders as methods, so no screen is built by this call itself. The paths come
    /// from the view classes, which keeps the key in one place. A null store throws before anything
    /// is registered.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(WinUIView.TemplatePath, WinScreen);
        store.RegisterTemplate(FailUIView.TemplatePath, FailScreen);
    }

    /// <summary>
    /// Paints the two screens' rounded panels and pictures ahead of their first build (a start-up worker does, touching no world):
    /// the first win otherwise painted them in its frame. The same names, sizes and radii as the screens below.
    /// </summary>
    internal static Sprite[] PaintSprites() =>
    [
        EndScreenKit.PanelSprite("InstagramFrame", new Vector2(800, 1080), 48),
        EndScreenKit.PanelSprite("Card", new Vector2(860, 980), 60),
        EndScreenKit.PanelSprite("Flash", new Vector2(700, 700), 0),
        EndScreenKit.PanelSprite("Banner", new Vector2(900, 250), 70),
        .. EndScreenKit.MainButtonSprites(ContinueSize),
        .. EndScreenKit.MainButtonSprites(RestartSize),
        EndScreenKit.PanelSprite("AvatarRing", new Vector2(112, 112), 56),
        EndScreenKit.PanelSprite("Avatar", new Vector2(96, 96), 48),
        EndScreenKit.PanelSprite("BeforeFrame", new Vector2(196, 196), 28),
        EndScreenKit.PanelSprite("Before", new Vector2(178, 178), 20),
        EndScreenKit.PanelSprite("BeforeTag", new Vector2(150, 48), 24),
        EndScreenKit.PanelSprite("CaptureBtn", new Vector2(150, 150), 75),
        EndScreenKit.PanelSprite("StagePill", new Vector2(420, 120), 60),
        EndScreenKit.WinHeart.Sprite,
        LostFish.Sprite,
    ];

    /// <summary>
    /// Read by both PaintSprites and the builders, so a main button resized here is still painted
    /// ahead at the size its screen uses.
    /// </summary>
    private static readonly Vector2 ContinueSize = new(720, 190), RestartSize = new(680, 190);
    /// <summary>
    /// Holds the painter, not a finished sprite. PaintSprites and FailScreen both read its Sprite,
    /// so the fish is defined once for both.
    /// </summary>
    internal static readonly PaintedOnce LostFish = new(FishSilhouette);

    private static SceneObject WinScreen()
    {
        var (root, view) = EndScreenKit.Screen<WinUIView>("WinUIView");
        var t = root.Transform;
        EndScreenKit.Veil(t, UiKit.Ink.WithAlpha(0.2f));

        var banner = EndScreenKit.Panel("Banner", t, Top, new Vector2(0, -90), new Vector2(900, 250), UiKit.Ink.WithAlpha(0.72f), 70);
        banner.SceneObject.AddComponent<PopIn>();
        EndScreenKit.Label("Title", banner.Transform, Centre, new Vector2(0, 10), new Vector2(880, 160), "STAGE CLEAR!", 118, EndScreenKit.Sun, shadow: true);
        EndScreenKit.Label("Subtitle", banner.Transform, Bottom, new Vector2(0, 18), new Vector2(880, 60), "the whole school made it", 44, Foam);

        // the photo post: shown once the picture is there
        // the post pops in on a holder of its own, which the layout scales to the room the window leaves
        var holder = UiKit.Node("Post", t, Centre, new Vector2(0, 40), new Vector2(800, 1080));
        var card = EndScreenKit.Panel("InstagramFrame", holder.Transform, Centre, Vector2.Zero, new Vector2(800, 1080), Card, 48);
        card.SceneObject.AddComponent<PopIn>();
        var c = card.Transform;
        // The view gets the card and not its holder: switching the card on or off leaves the
        // holder in place for the layout to scale.
        view.instagramFrame = card.SceneObject;

        // A radius of half the side makes a circle: 56 of 112 here, 48 of 96 for the avatar. The
        // avatar is 16 smaller, which leaves a ring 8 wide around it.
        var ring = EndScreenKit.Panel("AvatarRing", c, TopLeft, new Vector2(40, -28), new Vector2(112, 112), Ring, 56);
        var avatar = EndScreenKit.Panel("Avatar", ring.Transform, Centre, Vector2.Zero, new Vector2(96, 96), Foam, 48);
        avatar.PreserveAspect = true;
        view.avatarImg = avatar;
        view.nameText = EndScreenKit.Label("Name", c, TopLeft, new Vector2(172, -28), new Vector2(580, 112), "SHOAL", 54, UiKit.Ink, alignment: TextAnchor.MiddleLeft);

        var frame = UiKit.Node("Picture", c, Top, new Vector2(0, -162), new Vector2(700, 700));
        var picture = frame.SceneObject.AddComponent<RawImage>();
        picture.Color = Rgba.White;
        picture.RaycastTarget = false;
        view.instagramImg = picture;
        // the flash is the picture's: over the photo, under its "before" inset and clear of the post's texts
        var flash = EndScreenKit.Panel("Flash", frame.Transform, Centre, Vector2.Zero, new Vector2(700, 700), Rgba.White, 0);
        // Starts switched off, and the view keeps the image so that it can be turned on later.
        flash.SceneObject.SetActive(false);
        view.flash = flash;

        // Added to the frame after the flash, since a later sibling is drawn on top; swapping the
        // two would let the flash cover the inset.
        var inset = EndScreenKit.Panel("BeforeFrame", frame.Transform, BottomLeft, new Vector2(18, 18), new Vector2(196, 196), Rgba.White, 28);
        var before = EndScreenKit.Panel("Before", inset.Transform, Centre, Vector2.Zero, new Vector2(178, 178), Foam, 20);
        before.PreserveAspect = true;
        view.beforeImage = before;
        // The positive offset from Top lifts the tag over the inset's upper edge, so it straddles
        // the border.
        var tag = EndScreenKit.Panel("BeforeTag", inset.Transform, Top, new Vector2(0, 26), new Vector2(150, 48), UiKit.Ink, 24);
        EndScreenKit.Label("BeforeText", tag.Transform, Centre, Vector2.Zero, new Vector2(150, 48), "BEFORE", 32, Rgba.White);

        view.heartImg = EndScreenKit.Picture("Heart", c, BottomLeft, new Vector2(40, 108), new Vector2(84, 84), EndScreenKit.WinHeart.Sprite, HeartRed);
        view.heartCount = EndScreenKit.Label("HeartCount", c, BottomLeft, new Vector2(140, 108), new Vector2(110, 84), "0", 60, UiKit.Ink, alignment: TextAnchor.MiddleLeft);
        EndScreenKit.Label("Likes", c, BottomLeft, new Vector2(250, 108), new Vector2(200, 84), "likes", 48, Slate, alignment: TextAnchor.MiddleLeft);
        EndScreenKit.Label("Tags", c, BottomLeft, new Vector2(40, 36), new Vector2(720, 60), "#shoal  #fishgoals  #swimtogether", 38, Slate, alignment: TextAnchor.MiddleLeft);

        var capture = EndScreenKit.Panel("CaptureBtn", t, new Vector2(1, 0), new Vector2(-60, 380), new Vector2(150, 150), Rgba.White, 75);
        // The panel itself is the button's surface, so it has to accept pointer hits; the photo
        // has them turned off.
        capture.RaycastTarget = true;
        view.captureBtn = capture.SceneObject.AddComponent<Button>();

        view.contBtn = EndScreenKit.MainButton("ContBtn", t, Bottom, new Vector2(0, 150), ContinueSize, "CONTINUE");
        // Attached once the view's references above are filled in.
        root.AddComponent<WinPhotoCue>().view = view;
        var layout = root.AddComponent<WinLayout>();
        layout.banner = banner.RectTransform;
        // The layout is given the holder because the card inside has its own PopIn; both driving
        // the same transform would conflict.
        layout.post = holder;
        // Reads the button back from the view, so contBtn must be assigned before this.
        layout.button = view.contBtn.GetComponent<RectTransform>();
        return root;
    }

    private static SceneObject FailScreen()
    {
        var (root, view) = EndScreenKit.Screen<FailUIView>("FailUIView");
        var t = root.Transform;
        EndScreenKit.Veil(t, UiKit.Ink.WithAlpha(0.5f));

        var card = EndScreenKit.Panel("Card", t, Centre, new Vector2(0, 60), new Vector2(860, 980), Card, 60);
        // No layout scales this screen, so PopIn can sit on the card directly. The title, fish,
        // pill and restart button are its children and move with it.
        card.SceneObject.AddComponent<PopIn>();
        var c = card.Transform;
        EndScreenKit.Label("Title", c, Top, new Vector2(0, -60), new Vector2(820, 140), "OUT OF FISH!", 112, Coral);

        var fish = EndScreenKit.Picture("LostFish", c, Top, new Vector2(0, -230), new Vector2(300, 200), LostFish.Sprite, Slate);
        // Written in the card's own colour, so the x looks cut out of the fish. The picture shows
        // the 150×100 drawing at double size, so an offset of 70 is 35 drawing units right of
        // centre, at x = 110, well inside the body.
        EndScreenKit.Label("Eye", fish.Transform, Centre, new Vector2(70, 18), new Vector2(60, 60), "x", 56, Card);

        var pill = EndScreenKit.Panel("StagePill", c, Top, new Vector2(0, -470), new Vector2(420, 120), UiKit.Ink, 60);
        view.stageText = EndScreenKit.Label("StageText", pill.Transform, Centre, Vector2.Zero, new Vector2(420, 120), "Stage 1", 72, Rgba.White);
        EndScreenKit.Label("Hint", c, Top, new Vector2(0, -620), new Vector2(820, 70), "Swim through the green gates!", 46, Slate);

        view.restartBtn = EndScreenKit.MainButton("RestartBtn", c, Bottom, new Vector2(0, 80), RestartSize, "RESTART");
        return root;
    }

    /// <summary>A plump fish facing right: an oval body and a tail widening to the left.</summary>
    private static Sprite FishSilhouette()
        => UiKit.Paint("LostFish", 150, 100, static (x, y) =>
        {
            // Roughly a signed distance to an ellipse centred on (88, 50) with radii 56 and 36:
            // negative inside, zero on the edge. The centre gives -36, and the nose at x = 144
            // gives 0.
            float oval = (new Vector2((x - 88f) / 56f, (y - 50f) / 36f).Length() - 1f) * 36f;
            // Max intersects a wedge with the strip from x = 4 to 50. The wedge's half height is 6
            // at x = 44 and 42 at x = 4. The body begins at x = 32, so the two overlap and no gap
            // shows.
            float tail = MathF.Max(MathF.Abs(y - 50f) - (6f + (44f - x) * 0.9f), MathF.Max(4f - x, x - 50f));
            // Min joins body and tail into one shape. Only alpha varies over white; the colour is
            // given where the picture is placed.
            return Rgba.White.WithAlpha(UiKit.Coverage(MathF.Min(oval, tail)));
        });
}
