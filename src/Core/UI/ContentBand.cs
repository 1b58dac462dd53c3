using System.Numerics;
using Shoal.Engine;

namespace Torvel.Core.UI;

/// <summary>
/// Keeps a rectangle over the content band of the screen canvas it lies in: stretched over the canvas, inset by
/// the bars of the nearest <see cref="LimitedCanvas"/> above it (none without one), so elements anchored to the
/// band's edges stay in view between the bars. Follows resizes every frame, before the layout is drawn.
/// </summary>
public sealed class ContentBand : Behaviour
{
    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var rt = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        var inset = Vector2.Zero;
        var limiter = SceneObject.GetComponentInParent<LimitedCanvas>();
        var canvas = limiter?.GetComponent<Canvas>();
        if (limiter is not null && canvas is not null)
        {
            var size = canvas.Size;
            float r = limiter.MaxAspectRatio;
            inset = new Vector2(MathF.Max(0, (size.X - size.Y * r) / 2), MathF.Max(0, (size.Y - size.X * r) / 2));
        }
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.One) rt.AnchorMax = Vector2.One;
        if (rt.OffsetMin != inset) rt.OffsetMin = inset;
        if (rt.OffsetMax != -inset) rt.OffsetMax = -inset;
    }
}
