using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// The root of a UI: graphics below it are drawn and receive pointer events. A root screen-space canvas covers the
/// window: its rectangle is <see cref="World.ScreenSize"/> / <see cref="ScaleFactor"/> in canvas units, and its
/// <see cref="RectTransform"/> and Transform are driven by it (values written there are replaced at the next UI
/// refresh). Canvases are drawn in rising <see cref="SortingOrder"/>; the higher one is on top and is hit first.
/// A canvas under another canvas is part of it, unless it sets <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private CanvasRenderMode _renderMode;
    [Serialized] private int _sortingOrder;
    [Serialized] private bool _overrideSorting;
    [Serialized] private CanvasScaleMode _scaleMode;
    [Serialized] private Vector2 _referenceResolution = new(1080, 1920);
    [Serialized] private float _matchWidthOrHeight;
    [Serialized] private float _constantScaleFactor = 1f;
    private RectTransform? _rect;
    private (Vector2 Screen, Vector2 Reference, float Match, float Scale) _scaledFor = (new(float.NaN), default, 0, 1);

    public CanvasRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }

    /// <summary>Draw and hit order among canvases: higher is on top. Equal orders: the canvas enabled later is on top.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>For a nested canvas: sort by its own <see cref="SortingOrder"/> instead of drawing as part of its parent canvas.</summary>
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }

    /// <summary>The portrait layout size the UI is designed for (default 1080×1920). Both sides must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs two positive sides.");
            _referenceResolution = value;
        }
    }

    /// <summary>
    /// 0: the canvas width matches the reference width; 1: the heights match; between: a logarithmic blend.
    /// Must lie in 0..1.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "MatchWidthOrHeight lies between 0 (width) and 1 (height).");
            _matchWidthOrHeight = value;
        }
    }

    /// <summary>Window pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>; positive.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be positive.");
            _constantScaleFactor = value;
        }
    }

    /// <summary>The canvas's rectangle; added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (Alive(_rect)) return _rect;
            return _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The outermost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = UiNodeParts.Of(t.SceneObject).Canvas;
                if (c is { Enabled: true }) root = c;
            }
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The sorting order this canvas is drawn with: its own when root or overriding, else its parent canvas's.</summary>
    public int EffectiveSortingOrder => SortingCanvas._sortingOrder;

    /// <summary>The canvas whose sorting order this one is drawn with (itself when root or overriding).</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            if (_overrideSorting) return this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = UiNodeParts.Of(t.SceneObject).Canvas;
                if (c is { Enabled: true } && (c._overrideSorting || c.IsRootCanvas)) return c;
            }
            return this;
        }
    }

    /// <summary>
    /// Window pixels per canvas unit. Screen space: from <see cref="World.ScreenSize"/> by <see cref="ScaleMode"/>
    /// (a nested canvas uses its root's); world space: 1.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            if (_renderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScaleFactor;
            var screen = SceneObject.World.ScreenSize;
            if (screen != _scaledFor.Screen || _referenceResolution != _scaledFor.Reference || _matchWidthOrHeight != _scaledFor.Match)
                _scaledFor = (screen, _referenceResolution, _matchWidthOrHeight, ComputeScaleFactor(screen, _referenceResolution, _matchWidthOrHeight));
            return _scaledFor.Scale;
        }
    }

    /// <summary>The canvas's size in canvas units: the window divided by <see cref="ScaleFactor"/> for a root screen-space canvas.</summary>
    public Vector2 Size => DrivesRootRect ? SceneObject.World.ScreenSize / ScaleFactor : RectTransform.Rect.Size;

    /// <summary>
    /// Scale for a window of <paramref name="screen"/> pixels against <paramref name="reference"/>: 2 to the power of
    /// the log2 ratios of the widths and of the heights blended by <paramref name="match"/>. Sides below one pixel
    /// count as one.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        float logW = MathF.Log2(MathF.Max(screen.X, 1f) / reference.X);
        float logH = MathF.Log2(MathF.Max(screen.Y, 1f) / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal bool DrivesRootRect => Enabled && !IsDestroyed && _renderMode == CanvasRenderMode.ScreenSpaceOverlay && IsRootCanvas;

    /// <summary>Makes the rectangle the window and places the Transform so that world units are window pixels (y up).</summary>
    internal void DriveRoot()
    {
        var screen = SceneObject.World.ScreenSize;
        float s = ScaleFactor;
        var t = Transform;
        var center = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        var scale = new Vector3(s);
        if (t.Parent is null)
        {
            center.Z = t.LocalPosition.Z;
            if (t.LocalPosition != center) t.LocalPosition = center;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            if (t.LocalScale != scale) t.LocalScale = scale;
        }
        else
        {
            var parentScale = t.Parent.LossyScale;
            var local = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(s, parentScale.Z));
            if (t.LocalScale != local) t.LocalScale = local;
            if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
            if (Vector3.DistanceSquared(t.Position, center) > 1e-6f) t.Position = center;
        }
        var lp = t.LocalPosition;
        RectTransform.SetDrivenByCanvas(screen / s, new Vector2(lp.X, lp.Y));

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => SceneObject.World.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.World.Ui.Unregister(this);
}
