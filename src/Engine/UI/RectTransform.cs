using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// The rectangle of a UI element, laid out against its parent's rectangle.
/// <para>
/// Canvas space: canvas units (window pixels divided by <see cref="Canvas.ScaleFactor"/>), y up. Anchors are
/// fractions of the parent's rectangle, (0, 0) its lower left and (1, 1) its upper right; the pivot is a fraction
/// of this rectangle. <see cref="Rect"/> is expressed around this element's pivot.
/// </para>
/// <para>
/// The element's <see cref="Transform"/> carries the placement: its local x, y is the pivot's point in the parent's
/// rectangle space (the parent's pivot at the origin), and its rotation and scale apply around the pivot. Under a
/// screen-space canvas, world space is window pixels with the origin at the lower left and y up;
/// <see cref="GetScreenRect"/> and the screen helpers convert to the window's top-left origin with y down.
/// </para>
/// <para>
/// Moving the Transform directly (a tween, <c>LocalPosition</c>) moves <see cref="AnchoredPosition"/> with it.
/// <c>SetParent(parent, false)</c> keeps the anchored layout under the new parent; <c>SetParent(parent, true)</c>
/// keeps the world placement and changes <see cref="AnchoredPosition"/> instead.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    [Serialized] private Vector2 _anchorMin = new(0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f);
    [Serialized] private Vector2 _anchoredPosition;
    [Serialized] private Vector2 _sizeDelta = new(100f);
    // The local x, y last written to the Transform; a different value there means it was moved directly.
    [Serialized] private Vector2 _writtenLocal;

    /// <summary>A new scene object with a rectangle, placed under <paramref name="parent"/> keeping its local layout.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        if (parent is not null) so.Transform.SetParent(parent, worldPositionStays: false);
        return rt;
    }

    public Vector2 AnchorMin { get => _anchorMin; set => Edit(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Edit(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Edit(ref _pivot, value); }

    /// <summary>Size beyond the span of the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Edit(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchors' reference point (the anchors' span interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(absorb: true); return _anchoredPosition; }
        set { _anchoredPosition = value; Sync(absorb: false); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>Anchors over the whole parent, no offsets: the element covers its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// This element's rectangle in its own canvas-unit space, around its pivot (the pivot at the origin; scale and
    /// rotation not applied). Computed from the parents' rectangles on every read. A root screen-space canvas's
    /// rectangle is the window in canvas units.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            var pivot = DrivingCanvas() is null ? _pivot : new Vector2(0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// <see cref="Rect"/> from the parent's rectangle already worked out (the same arithmetic as a fresh read), so a
    /// walk down the hierarchy computes each rectangle once instead of once per descendant.
    /// </summary>
    internal Rect RectUnder(in ParentRectState parent) => RectUnder(parent, DrivingCanvas());

    /// <summary><see cref="RectUnder(in ParentRectState)"/> with this object's <see cref="DrivingCanvas"/> already looked up.</summary>
    internal Rect RectUnder(in ParentRectState parent, Canvas? canvas)
    {
        if (parent.Kind == ParentRectKind.Unknown) return Rect;
        Vector2 size;
        if (canvas is not null) size = canvas.Size;
        else
        {
            var parentSize = parent.Kind == ParentRectKind.Known ? parent.Rect.Size : Vector2.Zero;
            size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        var pivot = canvas is null ? _pivot : new Vector2(0.5f);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The parent's rectangle, or null when the parent has none (its rectangle then counts as an empty one at its origin).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent?.SceneObject;
            if (parent is null) return null;
            return parent.GetComponent<RectTransform>() ?? parent.GetComponent<Canvas>()?.RectTransform;
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The four corners in world space: lower left, upper left, upper right, lower right. Under a screen-space
    /// canvas world space is window pixels from the lower left, y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs a span of 4 corners.", nameof(corners));
        var r = SyncWithAncestors();
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>
    /// The four corners in window pixels (top-left origin, y down), in the order of <see cref="GetWorldCorners"/>.
    /// Throws when the element is not under a screen-space canvas.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetScreenCorners needs a span of 4 corners.", nameof(corners));
        RequireScreenSpace();
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        float h = SceneObject.World.ScreenSize.Y;
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(world[i].X, h - world[i].Y);
    }

    /// <summary>
    /// The element's bounds in window pixels: X, Y is the top-left corner, y grows downwards. Throws when the element
    /// is not under a screen-space canvas.
    /// </summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The point of this element's plane under a window position (pixels, top-left origin), in the space of
    /// <see cref="Rect"/>. False when the plane is edge-on or the scale is zero. Throws when the element is not
    /// under a screen-space canvas.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPosition, out Vector2 local)
    {
        RequireScreenSpace();
        return ScreenToLocal(screenPosition, out local);
    }

    /// <summary>True when the window position (pixels, top-left origin) lies on this element's rectangle, edges included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPosition)
        => TryScreenToLocal(screenPosition, out var p) && Rect.Contains(p);

    internal bool HitsScreenPoint(Vector2 screenPosition) => ScreenToLocal(screenPosition, out var p, out var rect) && rect.Contains(p);

    private bool ScreenToLocal(Vector2 screenPosition, out Vector2 local) => ScreenToLocal(screenPosition, out local, out _);

    private bool ScreenToLocal(Vector2 screenPosition, out Vector2 local, out Rect rect)
    {
        rect = SyncWithAncestors();
        local = default;
        var p0 = new Vector3(screenPosition.X, SceneObject.World.ScreenSize.Y - screenPosition.Y, 0);
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return false;
        var a = Vector3.Transform(p0, inv);
        var d = Vector3.Transform(p0 + Vector3.UnitZ, inv) - a;
        if (MathF.Abs(d.Z) < 1e-6f) return false;
        var hit = a - d * (a.Z / d.Z);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    private void RequireScreenSpace()
    {
        var canvas = Canvas;
        if (canvas is null || canvas.RootCanvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
            throw new InvalidOperationException(
                $"'{Name}' is not under a screen-space canvas, so it has no window position; use GetWorldCorners and project them with the camera.");
    }

    // ---- layout plumbing ----

    private Canvas? DrivingCanvas() => Driving(UiNodeParts.Of(SceneObject).Canvas);

    /// <summary>The canvas that drives this object's rectangle, given the object's first canvas.</summary>
    internal static Canvas? Driving(Canvas? c) => c is not null && c.DrivesRootRect ? c : null;

    internal Vector2 ComputeSize()
    {
        var canvas = DrivingCanvas();
        if (canvas is not null) return canvas.Size;
        var parentSize = ParentRect?.ComputeSize() ?? Vector2.Zero;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private void Edit(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync(absorb: true);
        field = value;
        Sync(absorb: false);
    }

    /// <summary>
    /// Brings the Transform's local x, y in line with the layout. With <paramref name="absorb"/>, a direct move of
    /// the Transform since the last write is first taken into the anchored position.
    /// </summary>
    internal void Sync(bool absorb) => SyncUnder(absorb, ParentRectState.Unknown);

    /// <summary><see cref="Sync"/> with the parent's rectangle already worked out (Unknown: read it fresh).</summary>
    internal void SyncUnder(bool absorb, in ParentRectState parentRect) => SyncUnder(absorb, parentRect, DrivingCanvas());

    /// <summary><see cref="SyncUnder(bool, in ParentRectState)"/> with this object's <see cref="DrivingCanvas"/> already looked up.</summary>
    internal void SyncUnder(bool absorb, in ParentRectState parentRect, Canvas? canvas)
    {
        if (canvas is not null)
        {
            canvas.DriveRoot();
            return;
        }
        var anchorRef = Vector2.Zero;
        bool hasParent;
        Rect pr = default;
        if (parentRect.Kind == ParentRectKind.Unknown)
        {
            var parent = ParentRect;
            hasParent = parent is not null;
            if (hasParent) pr = parent!.Rect;
        }
        else
        {
            hasParent = parentRect.Kind == ParentRectKind.Known;
            pr = parentRect.Rect;
        }
        if (hasParent) anchorRef = pr.Min + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var t = Transform;
        var local = t.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (absorb && xy != _writtenLocal) _anchoredPosition = xy - anchorRef;
        var target = anchorRef + _anchoredPosition;
        if (target != xy) t.LocalPosition = new Vector3(target, local.Z);
        _writtenLocal = target;
    }

    /// <summary>
    /// Syncs every rectangle from the top of the hierarchy down to this one, so world matrices are current, each
    /// level's rectangle handed to the next; returns this one's <see cref="Rect"/>.
    /// </summary>
    internal Rect SyncWithAncestors()
    {
        var above = SyncAbove(Transform.Parent);
        SyncUnder(absorb: true, above);
        return RectUnder(above);

        // the rectangle that t's children see, after syncing t and everything above it
        static ParentRectState SyncAbove(Transform? t)
        {
            if (t is null) return ParentRectState.None;
            var above = SyncAbove(t.Parent);
            var so = t.SceneObject;
            var rt = so.GetComponent<RectTransform>();
            if (rt is null) return ParentRectState.ForChildren(so, null, default);
            rt.SyncUnder(absorb: true, above);
            return ParentRectState.Known(rt.RectUnder(above));
        }
    }

    /// <summary>Written by a root screen-space canvas: the rectangle is the window in canvas units.</summary>
    internal void SetDrivenByCanvas(Vector2 size, Vector2 writtenLocal)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _anchoredPosition = size * 0.5f;
        _writtenLocal = writtenLocal;
    }

    /// <summary>Placement by a layout group: anchors at the parent's upper left, the given offset and size on one axis.</summary>
    internal void SetAlongAxis(int axis, float offsetFromTopLeft, float size, bool setSize, in ParentRectState parentRect)
    {
        SyncUnder(absorb: true, parentRect);
        _anchorMin = new Vector2(0, 1);
        _anchorMax = new Vector2(0, 1);
        if (setSize)
        {
            if (axis == 0) _sizeDelta.X = size; else _sizeDelta.Y = size;
        }
        float s = axis == 0 ? _sizeDelta.X : _sizeDelta.Y;
        if (axis == 0) _anchoredPosition.X = offsetFromTopLeft + s * _pivot.X;
        else _anchoredPosition.Y = -offsetFromTopLeft - s * (1f - _pivot.Y);
        SyncUnder(absorb: false, parentRect);
    }
}
