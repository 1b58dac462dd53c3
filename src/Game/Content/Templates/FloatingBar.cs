using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;
using Text = Shoal.Engine.Text;

namespace Project;

/// <summary>
/// A filled bar under a caption on a small panel that floats in the scene and turns to the camera: the school's
/// gauge and the boss's hit points.
/// </summary>
internal static class FloatingBar
{
    public readonly record struct Parts(SceneObject Node, Image Fill, Text Caption);

    /// <param name="trackTop">Top of the bar's track, as a fraction of the panel's height.</param>
    /// <param name="captionBottom">Bottom of the caption's box, as a fraction of the panel's height.</param>
    public static Parts Build(string name, Transform parent, Vector3 localPosition, float scale, Vector2 size,
        Rgba panel, float trackTop, float trackAlpha, float captionBottom, int fontSize)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = localPosition;
        node.Transform.LocalScale = new Vector3(scale);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        node.AddComponent<AlwaysFaceCam>().isOpposite = true;

        var back = RectTransform.Create("Panel", node.Transform);
        back.Stretch();
        back.SceneObject.AddComponent<Image>().Color = panel;

        var track = RectTransform.Create("Track", node.Transform);
        track.AnchorMin = new Vector2(0.06f, 0.12f);
        track.AnchorMax = new Vector2(0.94f, trackTop);
        track.SizeDelta = Vector2.Zero;
        track.SceneObject.AddComponent<Image>().Color = new Rgba(1, 1, 1, trackAlpha);

        var bar = RectTransform.Create("Fill", node.Transform);
        bar.AnchorMin = track.AnchorMin;
        bar.AnchorMax = track.AnchorMax;
        bar.SizeDelta = Vector2.Zero;
        var fill = bar.SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;

        var box = RectTransform.Create("Caption", node.Transform);
        box.AnchorMin = new Vector2(0, captionBottom);
        box.AnchorMax = new Vector2(1, 1);
        box.SizeDelta = Vector2.Zero;
        var caption = box.SceneObject.AddComponent<Text>();
        caption.FontSize = fontSize;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Color = Rgba.White;
        return new Parts(node, fill, caption);
    }
}
