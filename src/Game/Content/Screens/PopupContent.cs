/*
 * Registers a build function with the resource store, which runs it to make the dialog's object
 * tree. Build creates the root, the dim layer and the card, then fills the card from top to
 * bottom, storing in the PopupView the parts that the view later works with. Rows for texts and
 * buttons are built once as inactive templates inside their containers. The icon painters at the
 * end turn distances to simple shapes into pixel coverage, so no image files are needed here.
 */
using System.Numerics;
using Project.Screens.Popup;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project;

/// <summary>
/// The dialog template: a dimmed screen under a rounded card whose parts stack from the top (title, text rows,
/// embedded views, toggle, buttons), with a round close button in its top-right corner.
/// </summary>
public static class PopupContent
{
    public const float CardWidth = 900f;

    public static void Register(ResourceStore store) => store.RegisterTemplate(PopupView.TemplatePath, Build);

    private static SceneObject Build()
    {
        var kit = new UiKit();
        var root = UiKit.ScreenRoot("PopupView");
        var view = root.AddComponent<PopupView>();

        // the dim layer catches every touch meant for the screens below
        UiKit.Picture(UiKit.Fill("Dim", root.Transform), UiKit.Dim, hit: true);

        var card = UiKit.Node("Card", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, 600));
        card.Pivot = new Vector2(0.5f);
        var stack = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The side padding leaves 900 - 60 - 60 = 780 units for the rows, so the 640-wide button
        // face fits; check that again when changing CardWidth or the padding.
        stack.Padding = new RectOffset { Left = 60, Right = 60, Top = 70, Bottom = 64 };
        stack.Spacing = 30;
        stack.ChildControlHeight = true;
        card.SceneObject.AddComponent<FitToContent>();
        // The three backs go from rearmost to front. The face is inset by 10 and its radius is 56
        // - 10 = 46, so its corners share their centres with the edge's and the rim stays 10 wide
        // all round.
        kit.RoundedBack("Shadow", card.Transform, UiKit.Shadow, 56, offset: new Vector2(0, -16));
        kit.RoundedBack("Edge", card.Transform, UiKit.PanelEdge, 56);
        kit.RoundedBack("Face", card.Transform, UiKit.PanelFill, 46, inset: 10);

        var title = RectTransform.Create("Title", card.Transform);
        view.titleText = UiKit.Label(title, "", 84, UiKit.Ink);
        UiKit.Height(title.SceneObject, 110);

        // The stack follows creation order, so moving one of these calls moves that part of the
        // dialog. Contents gets no row builder because it holds whole views rather than copies of
        // one row.
        view.textContainer = Container("Texts", card.Transform, 12, TextRow);
        view.contentContainer = Container("Contents", card.Transform, 16, null);
        view.toggle = Toggle(kit, card.Transform);
        view.buttonContainer = Container("Buttons", card.Transform, 22, ButtonRow);
        view.closeButton = CloseButton(card.Transform);
        return root;
    }

    private static CommonContainer Container(string name, Transform parent, float spacing, Func<Transform, SceneObject>? row)
    {
        var rt = RectTransform.Create(name, parent);
        var stack = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = spacing;
        stack.ChildControlHeight = true;
        var container = rt.SceneObject.AddComponent<CommonContainer>();
        if (row is not null)
        {
            // The template lives under the container itself, so it is switched off to keep a blank
            // row from showing; whatever uses it has to activate its copies.
            var template = row(rt.Transform);
            template.SetActive(false);
            container.templates = new[] { template };
        }
        return container;
    }

    private static SceneObject TextRow(Transform parent)
    {
        var rt = RectTransform.Create("TextRow", parent);
        var text = UiKit.Label(rt, "", 54, UiKit.Body, TextAnchor.MiddleLeft);
        text.LineSpacing = 1.3f;
        return rt.SceneObject;
    }

    private static SceneObject ButtonRow(Transform parent)
    {
        var rt = RectTransform.Create("ButtonRow", parent);
        var element = rt.SceneObject.AddComponent<CommonListElement>();
        // The row is 150 high around a 140 face, leaving 5 units above and below. The sprite is
        // painted at half the face's size, and its radius of 35 is half its 70 height, which makes
        // the ends semicircles.
        UiKit.Height(rt.SceneObject, 150);
        var face = UiKit.Node("Button", rt.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 140));
        var image = UiKit.Picture(face, UiKit.Accent, UiKit.RoundedSprite("Pill", 320, 70, 35), hit: true);
        var button = face.SceneObject.AddComponent<Button>();
        var label = UiKit.Label(UiKit.Fill("Label", face.Transform), "", 60, UiKit.Ink);
        element.buttons = new[] { button };
        element.texts = new[] { label };
        element.images = new[] { image };
        return rt.SceneObject;
    }

    private static Toggle Toggle(UiKit kit, Transform parent)
    {
        var rt = RectTransform.Create("Toggle", parent);
        UiKit.Height(rt.SceneObject, 110);
        UiKit.Picture(rt, Rgba.Clear, hit: true);   // the whole row is the switch
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var box = UiKit.Node("Box", rt.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(88, 88));
        var boxImage = UiKit.Picture(box, UiKit.Soft, UiKit.RoundedSprite("Box", 44, 44, 10));
        var edge = UiKit.Fill("Edge", box.Transform);
        // Same size and radius as the box sprite, so the outline follows its rim; drawn at twice
        // its pixels, the 3-pixel line comes out 6 units thick.
        UiKit.Picture(edge, UiKit.PanelEdge, Ring(44, 10, 3));
        var check = UiKit.Picture(UiKit.Fill("Check", box.Transform, 8), UiKit.Deep, CheckMark());
        var label = UiKit.Fill("Label", rt.Transform);
        label.OffsetMin = new Vector2(120, 0);
        UiKit.Label(label, "", 54, UiKit.Ink, TextAnchor.MiddleLeft);
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = check;
        return toggle;
    }

    private static Button CloseButton(Transform card)
    {
        // inside the card's top-right corner, clear of its rounded rim and of the title's line
        var rt = UiKit.Node("CloseButton", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(96, 96));
        // The card stacks its children, so without this the button would become one more row under
        // the others instead of keeping its corner.
        UiKit.OutOfLayout(rt.SceneObject);
        UiKit.Picture(rt, Rgba.White, CloseIcon(), hit: true);
        return rt.SceneObject.AddComponent<Button>();
    }

    // a square's outline with rounded corners, for the toggle's box
    private static Sprite Ring(int size, float radius, float thickness)
    {
        var half = new Vector2(size * 0.5f);
        return UiKit.Paint("Ring", size, size, (x, y) =>
        {
            float d = UiKit.RoundedBox(new Vector2(x, y), half, radius);
            // The distance is negative inside the box, so the line covers d from -thickness to 0
            // and stays within the shape: with thickness 3, d = -1.5 is its middle.
            return Rgba.White.WithAlpha(UiKit.Coverage(MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f));
        });
    }

    private static Sprite CheckMark() => UiKit.Paint("Check", 64, 64, static (x, y) =>
    {
        var p = new Vector2(x, y);
        // Both strokes share the point (26, 18), and taking the nearer one joins them without a
        // seam. Subtracting 6 gives a 12-pixel line with round ends, which stays inside the
        // 64-pixel picture.
        float d = MathF.Min(UiKit.Segment(p, new(12, 34), new(26, 18)), UiKit.Segment(p, new(26, 18), new(52, 48)));
        return Rgba.White.WithAlpha(UiKit.Coverage(d - 6));
    });

    // a deep blue disc with a white ring and cross
    private static Sprite CloseIcon() => UiKit.Paint("Close", 96, 96, static (x, y) =>
    {
        var p = new Vector2(x, y) - new Vector2(48);
        float disc = UiKit.Coverage(p.Length() - 46);
        // The ring spans radii 39 to 45, just inside the disc's 46. The cross reaches about 24 + 6
        // = 30 from the centre, so a blue gap remains between the two.
        float ring = UiKit.Coverage(MathF.Abs(p.Length() - 42) - 3);
        float cross = UiKit.Coverage(MathF.Min(UiKit.Segment(p, new(-17, -17), new(17, 17)), UiKit.Segment(p, new(-17, 17), new(17, -17))) - 6);
        var c = Rgba.Lerp(UiKit.Deep, Rgba.White, MathF.Max(ring, cross));
        return c.WithAlpha(disc);
    });
}
