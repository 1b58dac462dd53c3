using System.Numerics;
using Shoal.Engine;

namespace Project.Screens.WinUI;

/// <summary>
/// Keeps the win screen's banner, photo post and button apart on any window: stacked and the post shrunk to the
/// room between the other two on a short canvas, side by side on a wide one (banner over button on the left,
/// the post on the right). Laid out again whenever the canvas changes size.
/// </summary>
public sealed class WinLayout : Behaviour
{
    /// <summary>Canvas units the banner and the button take at the top and the bottom, margins included.</summary>
    public const float BandTop = 340f, BandBottom = 360f;
    /// <summary>Wider than this (width over height) the three stand side by side.</summary>
    public const float WideAspect = 1.2f;

    [Serialized] public RectTransform? banner;
    [Serialized] public RectTransform? post;
    [Serialized] public RectTransform? button;
    /// <summary>The post's full size in canvas units.</summary>
    [Serialized] public Vector2 postSize = new(800, 1080);

    private Vector2 _laidOutFor;

    protected override void Start() => Layout();

    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || banner is null || post is null || button is null) return;
        var size = canvas.Size;
        if (size == _laidOutFor || size.X <= 0f || size.Y <= 0f) return;
        _laidOutFor = size;
        if (size.X > size.Y * WideAspect)
        {
            Place(banner, new Vector2(0.27f, 1f), new Vector2(0, -60));
            Place(button, new Vector2(0.27f, 0f), new Vector2(0, 120));
            float scale = MathF.Min(1f, MathF.Min((size.Y - 80f) / postSize.Y, 0.44f * size.X / postSize.X));
            Place(post, new Vector2(0.73f, 0.5f), Vector2.Zero, scale);
        }
        else
        {
            Place(banner, new Vector2(0.5f, 1f), new Vector2(0, -90));
            Place(button, new Vector2(0.5f, 0f), new Vector2(0, 150));
            float room = size.Y - BandTop - BandBottom;
            float scale = MathF.Min(1f, MathF.Min(room / postSize.Y, (size.X - 80f) / postSize.X));
            // the tall reference has room to spare: the post stands a little above the middle there
            Place(post, new Vector2(0.5f, 0.5f), new Vector2(0, scale >= 1f ? 40f : (BandBottom - BandTop) * 0.5f), scale);
        }
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, float scale = float.NaN)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        if (!float.IsNaN(scale)) rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
