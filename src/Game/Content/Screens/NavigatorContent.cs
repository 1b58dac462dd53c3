using System.Numerics;
using Project.Screens.Navigator;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project;

/// <summary>
/// The navigator bar template: a deep blue bar across the top of the content band, the title in white in its
/// middle and a pill-shaped back button on its left. Only the bar catches touches.
/// </summary>
public static class NavigatorContent
{
    public const float BarHeight = 180f;

    public static void Register(ResourceStore store) => store.RegisterTemplate(NavigatorView.TemplatePath, Build);

    private static SceneObject Build()
    {
        var root = UiKit.CanvasRoot("NavigatorView");
        var view = root.AddComponent<NavigatorView>();
        // laid over a screen that lets touches through (the title, the HUD), the bar must still catch its own
        root.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        var band = RectTransform.Create("Band", root.Transform);
        band.SceneObject.AddComponent<ContentBand>();

        var bar = RectTransform.Create("Bar", band.Transform);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, BarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        UiKit.Picture(bar, UiKit.Deep.WithAlpha(0.95f), hit: true);
        var shade = RectTransform.Create("Shade", bar.Transform);
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(1, 0);
        shade.Pivot = new Vector2(0.5f, 1);
        shade.SizeDelta = new Vector2(0, 12);
        shade.AnchoredPosition = Vector2.Zero;
        UiKit.Picture(shade, UiKit.Shadow);

        var title = UiKit.Fill("TitleContainer", bar.Transform);
        title.OffsetMin = new Vector2(300, 0);
        title.OffsetMax = new Vector2(-300, 0);
        view.titleContainer = title.SceneObject;
        view.titleText = UiKit.Label(UiKit.Fill("Title", title.Transform), "", 72, Rgba.White);

        var button = UiKit.Node("Button", bar.Transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(250, 116));
        UiKit.Picture(button, UiKit.Accent, UiKit.RoundedSprite("BackPill", 125, 58, 29), hit: true);
        view.button = button.SceneObject.AddComponent<Button>();
        var arrow = UiKit.Node("Arrow", button.Transform, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(56, 56));
        UiKit.Picture(arrow, UiKit.Ink, Chevron());
        var label = UiKit.Fill("Label", button.Transform);
        label.OffsetMin = new Vector2(78, 0);
        label.OffsetMax = new Vector2(-18, 0);
        view.buttonText = UiKit.Label(label, "Back", 54, UiKit.Ink);
        return root;
    }

    // a thick chevron pointing left
    private static Sprite Chevron() => UiKit.Paint("Chevron", 48, 48, static (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(UiKit.Segment(p, new(32, 40), new(15, 24)), UiKit.Segment(p, new(15, 24), new(32, 8)));
        return Rgba.White.WithAlpha(UiKit.Coverage(d - 5));
    });
}
