using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// The world's UI: it keeps the enabled canvases, lays them out, orders their graphics for drawing, and delivers
/// the frame's pointer events to them, before the Updates.
/// <para>
/// Per raw event, in arrival order: a press raycasts the screen-space graphics (topmost first: higher canvas
/// sorting order, then later in the hierarchy) and sends OnPointerDown to the nearest down handler at or above the
/// hit graphic's object; a move of a pressed pointer that has reached <see cref="DragThreshold"/> from the press
/// sends OnBeginDrag once, then OnDrag on this and every later move, with <see cref="PointerEventData.Delta"/> the
/// movement since the previous drag event (the press for the first), so the deltas of a gesture add up exactly to
/// its movement; a release at a new position first counts as a move; then OnPointerUp goes to the press target,
/// OnPointerClick to the click handler if the release is over that same handler, and OnEndDrag if dragging. Enter
/// and exit follow the object under each event. Handlers must be live (active and enabled) to receive events; one
/// destroyed mid-gesture simply gets no more. A handler's exception is reported to the world and delivery goes on.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private sealed class Segment
    {
        public Canvas Canvas = null!;
        public int Order;
        public bool WorldSpace;
        public readonly List<Graphic> Graphics = new();
    }

    private readonly World _world;
    private readonly List<PointerEvent> _events = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Segment> _segments = new();
    private int _segmentCount;
    private readonly List<Canvas> _nested = new();
    private readonly List<Graphic> _overlay = new();
    private readonly List<Graphic> _worldSpace = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly List<Component> _handlers = new();
    private bool _stale = true;
    private float _dragThreshold;

    internal UiSystem(World world) => _world = world;

    /// <summary>Distance in window pixels from the press before a drag begins; 0 (the default) starts it on the first move.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A drag threshold is zero or more pixels.");
            _dragThreshold = value;
        }
    }

    /// <summary>Seconds (unscaled) within which a new click on the same object raises <see cref="PointerEventData.ClickCount"/>.</summary>
    public const double MultiClickSeconds = 0.3;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The live graphics of screen-space canvases, back to front, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Graphic> OverlayGraphics => _overlay;

    /// <summary>
    /// The live graphics of world-space canvases, by canvas order then hierarchy, as of the last <see cref="Refresh"/>;
    /// none in a world that skips what only the eye sees, which lays those canvases out not at all.
    /// </summary>
    public IReadOnlyList<Graphic> WorldSpaceGraphics => _worldSpace;

    /// <summary>
    /// Drives the root canvases' rectangles from the window size, runs the layout groups (parents first), syncs every
    /// rectangle's Transform, tints selectables, and rebuilds the draw lists. The world runs it once per frame, after
    /// LateUpdate (headless or windowed alike): that layout is what is drawn and what the next frame's pointer events
    /// hit. The input step lays out again only when canvases came or went since, or a handler ran.
    /// </summary>
    public void Refresh()
    {
        _segmentCount = 0;
        _nested.Clear();
        _selectables.Clear();
        // a world-space canvas takes no pointer: where nothing is drawn, nothing needs it laid out
        bool skipWorldSpace = _world.SkipsEyeOnlyWork;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && !(skipWorldSpace && c.RenderMode == CanvasRenderMode.WorldSpace) && c.IsRootCanvas) Build(c, c);
        }
        for (int i = 0; i < _nested.Count; i++) Build(_nested[i], _nested[i].RootCanvas);  // may append more

        // stable: equal orders keep enabling order, nested canvases after their roots
        for (int i = 1; i < _segmentCount; i++)
        {
            var s = _segments[i];
            int j = i - 1;
            while (j >= 0 && _segments[j].Order > s.Order)
            {
                _segments[j + 1] = _segments[j];
                j--;
            }
            _segments[j + 1] = s;
        }

        _overlay.Clear();
        _worldSpace.Clear();
        for (int i = 0; i < _segmentCount; i++)
        {
            var s = _segments[i];
            (s.WorldSpace ? _worldSpace : _overlay).AddRange(s.Graphics);
        }
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
        _stale = false;
    }

    /// <summary>The topmost graphic that pointer events would hit at a window position (pixels, top-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        Refresh();
        return Hit(screenPosition);
    }

    /// <summary>The topmost graphic hit at a window position in the layout of the last <see cref="Refresh"/>, laying nothing out (a recorder asks it).</summary>
    public Graphic? HitAsLaidOut(Vector2 screenPosition) => Hit(screenPosition);

    /// <summary>Appends every graphic that pointer events could hit at a window position, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<Graphic> results)
    {
        Refresh();
        for (int i = _overlay.Count - 1; i >= 0; i--)
            if (IsHit(_overlay[i], screenPosition)) results.Add(_overlay[i]);
    }

    /// <summary>The next input step lays the UI out again before it hits anything.</summary>
    internal void MarkStale() => _stale = true;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _stale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _stale = true;
    }

    // ---- building ----

    private void Build(Canvas canvas, Canvas root)
    {
        if (_segmentCount == _segments.Count) _segments.Add(new Segment());
        var seg = _segments[_segmentCount++];
        seg.Canvas = canvas;
        seg.Order = canvas.SortingOrder;
        seg.WorldSpace = root.RenderMode == CanvasRenderMode.WorldSpace;
        seg.Graphics.Clear();
        _ = canvas.RectTransform;  // a canvas always has a rectangle for its children
        Visit(canvas.SceneObject, seg, ParentRectState.Unknown, UiNodeParts.Of(canvas.SceneObject).Canvas);
    }

    // Each rectangle is worked out once, after its own sync, and handed to its children: nothing below a node
    // changes that node's size (a layout group places only its children, before they are visited).
    // canvas: the node's first canvas, looked up once for its sync, its rectangle and its children's.
    private void Visit(SceneObject node, Segment seg, in ParentRectState parentRect, Canvas? canvas)
    {
        var parts = UiNodeParts.Of(node);
        var rt = parts.Rect;
        Rect own = default;
        if (rt is not null)
        {
            var driving = RectTransform.Driving(canvas);
            rt.SyncUnder(absorb: true, parentRect, driving);
            own = rt.RectUnder(parentRect, driving);
        }
        // each kind in component order: what one kind does never depends on another's turn
        if (parts.Graphics is { } graphics)
            for (int i = 0; i < graphics.Count; i++)
                if (graphics[i].IsActiveAndEnabled) seg.Graphics.Add(graphics[i]);
        if (parts.Selectables is { } selectables)
            for (int i = 0; i < selectables.Count; i++)
                if (selectables[i].IsActiveAndEnabled) _selectables.Add(selectables[i]);
        if (parts.Groups is { } groups)
            for (int i = 0; i < groups.Count; i++)
            {
                var l = groups[i];
                if (!l.IsActiveAndEnabled) continue;
                if (rt is not null) l.LayoutIn(own); else l.LayoutNow();
            }
        var below = rt is not null ? ParentRectState.Known(own) : canvas is null ? ParentRectState.None : ParentRectState.Unknown;
        var children = node.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var nested = UiNodeParts.Of(child).Canvas;
            if (nested is { IsActiveAndEnabled: true, OverrideSorting: true })
            {
                _nested.Add(nested);
                continue;
            }
            Visit(child, seg, below, nested);
        }
    }

    // ---- input ----

    internal void ProcessInput(IInput input)
    {
        _events.Clear();
        input.Poll(_events);
        if (_stale) Refresh();
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var data = Pointer(e.PointerId);
            data.ReferencePosition = e.Reference ?? ReferenceScreen.ToReference(e.Position, _world.ScreenSize);
            switch (e.Kind)
            {
                case PointerEventKind.Down: Press(data, e.Position); break;
                case PointerEventKind.Move: MoveTo(data, e.Position); break;
                case PointerEventKind.Up: Release(data, e.Position, allowClick: true); break;
            }
        }
    }

    private PointerEventData Pointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].PointerId == id) return _pointers[i];
        var d = new PointerEventData(id);
        _pointers.Add(d);
        return d;
    }

    private void Press(PointerEventData d, Vector2 position)
    {
        if (d.IsPressed) Release(d, d.Position, allowClick: false);  // the release was lost (outside the window)
        d.Position = position;
        d.Delta = Vector2.Zero;
        d.PressPosition = position;
        d.LastDragPosition = position;
        var hit = FreshHit(position);
        d.CurrentRaycast = hit;
        d.PressRaycast = hit;
        UpdateHover(d, hit?.SceneObject);

        var target = hit?.SceneObject;
        var down = FindHandler<IPointerDownHandler>(target);
        var click = FindHandler<IPointerClickHandler>(target);
        d.PointerPress = down ?? click;
        d.ClickHandler = click;
        d.PointerDrag = FindHandler<IDragHandler>(target);
        d.IsPressed = true;
        d.IsDragging = false;
        bool again = click is not null && click == d.LastClicked && _world.UnscaledElapsed - d.ClickTime <= MultiClickSeconds;
        d.ClickCount = again ? d.ClickCount + 1 : 1;
        if (down is not null) Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
    }

    private void MoveTo(PointerEventData d, Vector2 position)
    {
        d.Position = position;
        d.Delta = Vector2.Zero;
        var hit = FreshHit(position);
        d.CurrentRaycast = hit;
        UpdateHover(d, hit?.SceneObject);
        if (!d.IsPressed || d.PointerDrag is null) return;
        if (!d.IsDragging)
        {
            if (Vector2.Distance(position, d.PressPosition) < _dragThreshold) return;
            d.IsDragging = true;
            d.Delta = position - d.LastDragPosition;
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerDrag is null) return;
        }
        d.Delta = position - d.LastDragPosition;
        d.LastDragPosition = position;
        Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, Vector2 position, bool allowClick)
    {
        if (!d.IsPressed)
        {
            MoveTo(d, position);
            return;
        }
        if (position != d.Position) MoveTo(d, position);
        d.Delta = Vector2.Zero;
        var hit = FreshHit(position);
        d.CurrentRaycast = hit;
        var clickUnder = FindHandler<IPointerClickHandler>(hit?.SceneObject);
        d.IsPressed = false;

        var press = d.PointerPress;
        var click = d.ClickHandler;
        var drag = d.PointerDrag;
        bool dragging = d.IsDragging;
        if (press is not null) Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
        if (allowClick && click is not null && click == clickUnder)
        {
            d.ClickTime = _world.UnscaledElapsed;
            d.LastClicked = click;
            Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        }
        if (dragging && drag is not null) Send<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));

        d.IsDragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.ClickHandler = null;
        UpdateHover(d, hit?.SceneObject);
    }

    /// <summary>Sends exit to the old object and its ancestors up to the one shared with the new object, then enter likewise.</summary>
    private void UpdateHover(PointerEventData d, SceneObject? now)
    {
        var old = d.PointerEnter;
        if (old == now) return;
        if (old is not null && old.IsDestroyed) old = null;
        Transform? common = null;
        if (old is not null && now is not null)
        {
            for (var t = old.Transform; t is not null; t = t.Parent)
                if (now.Transform.IsChildOf(t)) { common = t; break; }
        }
        if (old is not null)
            for (var t = old.Transform; t is not null && t != common; t = t.Parent)
                Send<IPointerExitHandler>(t.SceneObject, d, static (h, e) => h.OnPointerExit(e));
        d.PointerEnter = now;
        if (now is not null)
            for (var t = now.Transform; t is not null && t != common; t = t.Parent)
                Send<IPointerEnterHandler>(t.SceneObject, d, static (h, e) => h.OnPointerEnter(e));
    }

    private Graphic? FreshHit(Vector2 position)
    {
        if (_stale) Refresh();  // a handler may have changed the UI since
        return Hit(position);
    }

    private Graphic? Hit(Vector2 position)
    {
        for (int i = _overlay.Count - 1; i >= 0; i--)
            if (IsHit(_overlay[i], position)) return _overlay[i];
        return null;
    }

    private static bool IsHit(Graphic g, Vector2 position) => g.CanBeHit && g.RectTransform.HitsScreenPoint(position);

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLive(comps[i])) return t.SceneObject;
        }
        return null;
    }

    private static bool IsLive(Component c)
        => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.SceneObject.IsLiveInScene;

    /// <summary>Calls every live T on <paramref name="target"/>, in component order; exceptions are reported.</summary>
    private void Send<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        int start = _handlers.Count;  // a handler may cause a nested send: keep ours apart
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) _handlers.Add(comps[i]);
        if (_handlers.Count == start) return;
        _stale = true;
        for (int i = start; i < _handlers.Count; i++)
        {
            if (_handlers[i] is not T h || !IsLive(_handlers[i])) continue;
            try { call(h, d); }
            catch (Exception ex) { _world.ReportException(ex); }
        }
        _handlers.RemoveRange(start, _handlers.Count - start);
    }
}
