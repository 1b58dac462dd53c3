using System.Numerics;
using Shoal.Engine;

namespace Torvel.Core.UI;

/// <summary>
/// Limits a screen canvas to <see cref="maxAspectRatio"/> (height to width in portrait, width to height in
/// landscape) by covering the surplus with black bars: a taller screen gets bars above and below the content
/// band, a wider one bars left and right. Recomputed every frame, so a resize is followed at once. Where there
/// is no surplus the bars have zero or negative size and, pivoted on their screen edges, lie outside the view.
/// </summary>
public sealed class LimitedCanvas : Behaviour
{
    public const float DefaultMaxAspectRatio = 37f / 18f;

    [Serialized] private float maxAspectRatio = DefaultMaxAspectRatio;
    private RectTransform? canvasRect;
#pragma warning disable CS0169 // reserved: no operation uses it
    private RectTransform? containerRect;
#pragma warning restore CS0169
    private readonly List<RectTransform> veilVRects = new();
    private readonly List<RectTransform> veilHRects = new();

    public float MaxAspectRatio => maxAspectRatio;
    /// <summary>The top and bottom bars.</summary>
    public IReadOnlyList<RectTransform> VeilVRects => veilVRects;
    /// <summary>The left and right bars.</summary>
    public IReadOnlyList<RectTransform> VeilHRects => veilHRects;

    public void SetMaxAspectRatio(float maxAspectRatio) => this.maxAspectRatio = maxAspectRatio;

    protected override void Awake()
    {
        canvasRect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        veilVRects.Add(Veil("topVeil", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)));
        veilVRects.Add(Veil("bottomVeil", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)));
        veilHRects.Add(Veil("leftVeil", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1)));
        veilHRects.Add(Veil("rightVeil", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 1)));
        Limit();   // right from the first drawn frame, not one frame late
    }

    protected override void Update() => Limit();

    private void Limit()
    {
        if (!Alive(canvasRect)) return;
        // a root canvas's rectangle is the window in canvas units (also before the UI has laid it out);
        // writing the shrink back does not stick there
        var canvas = GetComponent<Canvas>();
        var size = canvas is not null ? canvas.Size : canvasRect.SizeDelta;
        float w = size.X, h = size.Y, r = maxAspectRatio;
        canvasRect.SizeDelta = new Vector2(MathF.Min(0, h * r - w), MathF.Min(0, w * r - h));
        var vertical = new Vector2(0, (h - w * r) / 2);
        for (int i = 0; i < veilVRects.Count; i++) veilVRects[i].SizeDelta = vertical;
        var horizontal = new Vector2((w - h * r) / 2, 0);
        for (int i = 0; i < veilHRects.Count; i++) veilHRects[i].SizeDelta = horizontal;
    }

    private RectTransform Veil(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(Transform, worldPositionStays: true);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchoredPosition = Vector2.Zero;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        so.Transform.LocalScale = Vector3.One;
        so.AddComponent<Image>().Color = new Rgba(0, 0, 0, 1);
        return rt;
    }
}
