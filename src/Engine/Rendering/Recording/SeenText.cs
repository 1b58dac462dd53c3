using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A text the player sees in a recorded picture: a 3D <see cref="TextLabel"/> or a UI <see cref="Engine.Text"/>.
/// <see cref="Quad"/> is the glyph block's place on screen, exact in height and estimated in width (an average
/// glyph of 0.55 of the line height). What stands behind it and in front of it is worked out from the picture's
/// meshes (their triangles, in material colours), UI images (with their sprites' pixels) and clear colours.
/// </summary>
public sealed class SeenText
{
    private static readonly Vector2[] Samples = [new(0.5f, 0.5f), new(0.2f, 0.25f), new(0.8f, 0.25f), new(0.2f, 0.75f), new(0.8f, 0.75f)];

    private readonly RecordedFrame _frame;
    private IReadOnlyList<SeenLayer>? _behind, _inFront;
    private double? _contrast, _backdropContrast;

    internal SeenText(RecordedFrame frame, EngineObject source, string text, Rgba color, TextOutline outline, ScreenQuad quad, float depth, int camera, int overlayOrder, int worldOrder = -1)
    {
        _frame = frame;
        Source = source;
        Text = text;
        Color = color;
        Outline = outline.IsVisible ? new TextOutline(outline.Color.WithAlpha(outline.Color.A * color.A), outline.Width) : TextOutline.None;
        Quad = quad;
        Depth = depth;
        CameraIndex = camera;
        OverlayOrder = overlayOrder;
        WorldOrder = worldOrder;
    }

    public string Text { get; }
    /// <summary>The colour the text is drawn in (alpha included).</summary>
    public Rgba Color { get; }
    /// <summary>The outline as drawn (its alpha times the text's), or <see cref="TextOutline.None"/>.</summary>
    public TextOutline Outline { get; }
    public bool HasOutline => Outline.IsVisible;
    /// <summary>True when the text has an outline or stands on a backing (a UI image or a mesh right behind it).</summary>
    public bool IsBacked => HasOutline || Backing is not null;
    /// <summary>The <see cref="TextLabel"/> or <see cref="Engine.Text"/> drawn.</summary>
    public EngineObject Source { get; }
    public TextLabel? Label => Source as TextLabel;
    public Text? UiText => Source as Text;
    public ScreenQuad Quad { get; }
    /// <summary>The glyph block's screen bounds (pixels, top-left origin, y down).</summary>
    public Rect ScreenRect => Quad.Bounds;
    public Vector2 ScreenCenter => Quad.Center;
    /// <summary>Height of one line on screen, in pixels.</summary>
    public float LineHeightPixels => Vector2.Distance(Quad.UpperLeft, Quad.LowerLeft) / Math.Max(1, LineCount);
    public int LineCount => 1 + Text.AsSpan().Count('\n');
    /// <summary>Distance along the camera's forward axis for a 3D label; 0 for screen-space UI.</summary>
    public float Depth { get; }
    internal int CameraIndex { get; }
    internal int OverlayOrder { get; }
    /// <summary>For a world-space UI text, its place in its camera's world-space UI drawing order; -1 otherwise.</summary>
    internal int WorldOrder { get; }

    /// <summary>True when the centre of the text is inside the picture.</summary>
    public bool OnScreen => ScreenCenter.X >= 0 && ScreenCenter.Y >= 0 && ScreenCenter.X <= _frame.ScreenSize.X && ScreenCenter.Y <= _frame.ScreenSize.Y;

    /// <summary>What the text stands in front of at its centre, nearest first, down to the first opaque layer.</summary>
    public IReadOnlyList<SeenLayer> Behind => _behind ??= _frame.LayersBehind(this, ScreenCenter);

    /// <summary>What covers the text's centre: opaque or see-through images and meshes drawn over it, nearest first.</summary>
    public IReadOnlyList<SeenLayer> InFront => _inFront ??= _frame.LayersInFront(this, ScreenCenter);

    /// <summary>What covers the text at <paramref name="uv"/> of its glyph block ((0, 0) lower left, (1, 1) upper right), nearest first.</summary>
    public IReadOnlyList<SeenLayer> InFrontAt(Vector2 uv) => _frame.LayersInFront(this, Quad.At(uv));

    /// <summary>
    /// True when this text is drawn over <paramref name="other"/>: screen-space UI over the scene and later over
    /// earlier, and in the scene a later camera's or, in one camera, the nearer text.
    /// </summary>
    public bool IsDrawnOver(SeenText other)
    {
        if ((OverlayOrder >= 0) != (other.OverlayOrder >= 0)) return OverlayOrder >= 0;
        if (OverlayOrder >= 0) return OverlayOrder > other.OverlayOrder;
        if (CameraIndex != other.CameraIndex) return CameraIndex > other.CameraIndex;
        return Depth < other.Depth - 0.05f;
    }

    /// <summary>The colour behind the text's centre: <see cref="Behind"/> blended front to back.</summary>
    public Rgba Backdrop => RecordedFrame.Blend(Behind);

    /// <summary>The nearest UI image or mesh behind the text's centre (its backing), or null when only a clear colour is behind.</summary>
    public EngineObject? Backing
    {
        get
        {
            var behind = Behind;
            return behind.Count > 0 && behind[0].Kind != SeenLayerKind.Clear ? behind[0].Source : null;
        }
    }

    /// <summary>
    /// The lowest contrast ratio (1 to 21) of the text's colour against what its glyphs are drawn on, over its
    /// centre and four points spread over its glyph block: its outline when it has one (blended over what is behind
    /// when see-through), otherwise what is behind it.
    /// </summary>
    public double Contrast => _contrast ??= LowestContrast(HasOutline);

    /// <summary>Like <see cref="Contrast"/>, against what is behind the text only (its outline left out).</summary>
    public double BackdropContrast => _backdropContrast ??= LowestContrast(againstOutline: false);

    private double LowestContrast(bool againstOutline)
    {
        double min = double.PositiveInfinity;
        foreach (var uv in Samples)
        {
            var back = RecordedFrame.Blend(_frame.LayersBehind(this, Quad.At(uv)));
            if (againstOutline) back = Engine.Contrast.Over(Outline.Color, back);
            min = Math.Min(min, Engine.Contrast.Ratio(Engine.Contrast.Over(Color, back), back));
        }
        return min;
    }

    public override string ToString() => $"\"{Text}\" ({(Label is null ? "UI text" : "label")} '{Source.Name}') at {ScreenRect}";
}
