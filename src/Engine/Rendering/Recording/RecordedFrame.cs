using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// What one frame showed in the window, recorded by <see cref="RecordingRenderer"/> from the same draw list the
/// window submits: the texts (3D labels and UI texts) with their places on screen, the UI graphics with their
/// rectangles, and the meshes each window camera drew. What stands behind a point is worked out on demand from
/// this record, so it stays true to the frame even after later frames ran.
/// </summary>
public sealed class RecordedFrame
{
    private readonly List<SeenCamera> _cameras = new();
    private readonly List<SeenGraphic> _ui = new();
    private readonly List<SeenText> _texts = new();

    private RecordedFrame(int frameCount, Vector2 screenSize)
    {
        FrameCount = frameCount;
        ScreenSize = screenSize;
    }

    public int FrameCount { get; }
    public Vector2 ScreenSize { get; }
    /// <summary>The cameras that drew into the window, in drawing order (render-texture cameras are not part of the picture).</summary>
    public IReadOnlyList<SeenCamera> Cameras => _cameras;
    /// <summary>Screen-space UI graphics, back to front.</summary>
    public IReadOnlyList<SeenGraphic> Ui => _ui;
    /// <summary>Every text seen: 3D labels by camera, world-space UI texts, then screen-space UI texts back to front.</summary>
    public IReadOnlyList<SeenText> Texts => _texts;

    /// <summary>The one text seen with exactly this string. Throws, listing what was seen, when there is none or more than one.</summary>
    public SeenText Text(string text)
    {
        SeenText? found = null;
        foreach (var t in _texts)
        {
            if (t.Text != text) continue;
            if (found is not null) throw new InvalidOperationException($"Frame {FrameCount} shows \"{text}\" more than once: {found} and {t}.");
            found = t;
        }
        return found ?? throw new InvalidOperationException($"Frame {FrameCount} shows no text \"{text}\". It shows: {Describe()}.");
    }

    /// <summary>The texts seen that satisfy <paramref name="match"/>, in <see cref="Texts"/> order.</summary>
    public List<SeenText> TextsWhere(Func<SeenText, bool> match)
    {
        var list = new List<SeenText>();
        foreach (var t in _texts) if (match(t)) list.Add(t);
        return list;
    }

    /// <summary>True when some text seen has exactly this string.</summary>
    public bool Shows(string text)
    {
        foreach (var t in _texts) if (t.Text == text) return true;
        return false;
    }

    /// <summary>How <paramref name="source"/> (a label, a UI text, or an object carrying one) was seen; null when it was not drawn.</summary>
    public SeenText? TextOf(EngineObject source)
    {
        foreach (var t in _texts)
            if (ReferenceEquals(t.Source, source) || (source is SceneObject so && ReferenceEquals(((Component)t.Source).SceneObject, so))) return t;
        return null;
    }

    /// <summary>How a UI graphic was drawn on the screen-space canvases; null when it was not drawn.</summary>
    public SeenGraphic? GraphicOf(Graphic graphic)
    {
        foreach (var g in _ui) if (ReferenceEquals(g.Graphic, graphic)) return g;
        return null;
    }

    /// <summary>Everything covering a screen point, topmost first, down to the first opaque layer.</summary>
    public IReadOnlyList<SeenLayer> LayersAt(Vector2 point)
    {
        var layers = new List<SeenLayer>();
        if (AddUi(layers, point, _ui.Count - 1)) return layers;
        AddScene(layers, point, _cameras.Count - 1, float.NegativeInfinity);
        return layers;
    }

    /// <summary>The colour of a stack of layers (topmost first) blended front to back over black.</summary>
    public static Rgba Blend(IReadOnlyList<SeenLayer> layers)
    {
        float r = 0, g = 0, b = 0, remaining = 1f;
        for (int i = 0; i < layers.Count && remaining > 1e-4f; i++)
        {
            var c = layers[i].Color;
            float a = layers[i].Kind == SeenLayerKind.Clear ? 1f : Math.Clamp(c.A, 0f, 1f);
            r += c.R * a * remaining;
            g += c.G * a * remaining;
            b += c.B * a * remaining;
            remaining *= 1f - a;
        }
        return new Rgba(r, g, b);
    }

    internal IReadOnlyList<SeenLayer> LayersBehind(SeenText text, Vector2 point)
    {
        var layers = new List<SeenLayer>();
        if (text.OverlayOrder >= 0)
        {
            if (!AddUi(layers, point, text.OverlayOrder - 1)) AddScene(layers, point, _cameras.Count - 1, float.NegativeInfinity);
        }
        else if (!AddWorldUi(layers, point, text)) AddScene(layers, point, text.CameraIndex, text.Depth);
        return layers;
    }

    /// <summary>
    /// Adds the world-space images drawn before a world-space text and not in front of it (its own canvas's panels),
    /// nearest first; true when an opaque one ends the stack.
    /// </summary>
    private bool AddWorldUi(List<SeenLayer> layers, Vector2 point, SeenText text)
    {
        if (text.WorldOrder < 0) return false;
        var list = _cameras[text.CameraIndex].WorldUiList;
        for (int k = text.WorldOrder - 1; k >= 0; k--)
        {
            var (g, depth) = list[k];
            if (!g.Covers || depth < text.Depth - PlaneTolerance || !g.Quad.Contains(point)) continue;
            var color = g.ColorAt(point);
            if (color.A <= 0f) continue;
            layers.Add(new SeenLayer(SeenLayerKind.Ui, g.Graphic, color, depth));
            if (color.A >= 1f) return true;
        }
        return false;
    }

    /// <summary>How far before a world-space text a graphic of its canvas may lie and still count as behind it (world units).</summary>
    private const float PlaneTolerance = 0.05f;

    internal IReadOnlyList<SeenLayer> LayersInFront(SeenText text, Vector2 point)
    {
        var layers = new List<SeenLayer>();
        for (int k = _ui.Count - 1; k > text.OverlayOrder; k--)
            if (_ui[k].Covers && _ui[k].Quad.Contains(point)) layers.Add(new SeenLayer(SeenLayerKind.Ui, _ui[k].Graphic, _ui[k].ColorAt(point), 0f));
        if (text.OverlayOrder >= 0) return layers;
        for (int c = _cameras.Count - 1; c >= text.CameraIndex; c--)
        {
            int start = layers.Count;
            AddWorldUiInFront(layers, point, _cameras[c], c == text.CameraIndex ? text : null);
            AddMeshHits(layers, _cameras[c], point, float.NegativeInfinity, c == text.CameraIndex ? text.Depth : float.PositiveInfinity, stopAtOpaque: false);
            layers.Sort(start, layers.Count - start, DepthOrder.Instance);
        }
        return layers;
    }

    /// <summary>
    /// Adds a camera's world-space images at the point that stand before <paramref name="text"/> (all of them when it
    /// is null: a later camera draws over it): nearer than its plane, or on its own canvas and drawn after it.
    /// </summary>
    private static void AddWorldUiInFront(List<SeenLayer> layers, Vector2 point, SeenCamera cam, SeenText? text)
    {
        var list = cam.WorldUiList;
        for (int k = 0; k < list.Count; k++)
        {
            var (g, depth) = list[k];
            if (!g.Covers || !g.Quad.Contains(point)) continue;
            if (text is not null)
            {
                bool nearer = depth < text.Depth - PlaneTolerance;
                bool laterOnItsPlane = text.WorldOrder >= 0 && k > text.WorldOrder && depth < text.Depth + PlaneTolerance;
                if (!nearer && !laterOnItsPlane) continue;
            }
            var color = g.ColorAt(point);
            if (color.A <= 0f) continue;
            layers.Add(new SeenLayer(SeenLayerKind.Ui, g.Graphic, color, depth));
        }
    }

    /// <summary>Adds the screen-space images at the point from <paramref name="fromOrder"/> down; true when an opaque one ends the stack.</summary>
    private bool AddUi(List<SeenLayer> layers, Vector2 point, int fromOrder)
    {
        for (int k = fromOrder; k >= 0; k--)
        {
            var g = _ui[k];
            if (!g.Covers || !g.Quad.Contains(point)) continue;
            var color = g.ColorAt(point);
            if (color.A <= 0f) continue;
            layers.Add(new SeenLayer(SeenLayerKind.Ui, g.Graphic, color, 0f));
            if (color.A >= 1f) return true;
        }
        return false;
    }

    /// <summary>Adds the meshes at the point beyond <paramref name="beyond"/>, camera by camera from the top, ending at an opaque mesh or a clear colour.</summary>
    private void AddScene(List<SeenLayer> layers, Vector2 point, int fromCamera, float beyond)
    {
        for (int c = fromCamera; c >= 0; c--)
        {
            var cam = _cameras[c];
            if (AddMeshHits(layers, cam, point, beyond, float.PositiveInfinity, stopAtOpaque: true)) return;
            if (cam.ClearFlags == CameraClearFlags.Color)
            {
                layers.Add(new SeenLayer(SeenLayerKind.Clear, cam.Camera, cam.ClearColorToward(cam.RayThrough(point)), cam.Camera.FarClipPlane));
                return;
            }
            beyond = float.NegativeInfinity;
        }
        layers.Add(new SeenLayer(SeenLayerKind.Clear, null, Rgba.Black, float.PositiveInfinity));  // the window before any camera
    }

    private static bool AddMeshHits(List<SeenLayer> layers, SeenCamera cam, Vector2 point, float after, float before, bool stopAtOpaque)
    {
        var dir = cam.RayThrough(point);
        float perDepth = Vector3.Dot(dir, cam.View.Forward);
        int start = layers.Count;
        foreach (var m in cam.MeshList)
        {
            if (!m.Raycast(cam.View.Position, dir, out float t, out var color)) continue;
            float depth = t * perDepth;
            if (depth <= after || depth >= before || depth < cam.View.Near || depth > cam.View.Far) continue;
            layers.Add(new SeenLayer(SeenLayerKind.Mesh, m.Renderer, m.Unlit ? color : cam.Fogged(color, dir, t), depth));
        }
        layers.Sort(start, layers.Count - start, DepthOrder.Instance);
        if (!stopAtOpaque) return false;
        for (int i = start; i < layers.Count; i++)
        {
            if (layers[i].Color.A < 1f) continue;
            layers.RemoveRange(i + 1, layers.Count - i - 1);
            return true;
        }
        return false;
    }

    private sealed class DepthOrder : IComparer<SeenLayer>
    {
        public static readonly DepthOrder Instance = new();
        public int Compare(SeenLayer a, SeenLayer b) => a.Depth.CompareTo(b.Depth);
    }

    private string Describe()
    {
        if (_texts.Count == 0) return "no text at all";
        var names = new List<string>();
        foreach (var t in _texts) names.Add($"\"{t.Text}\"");
        return string.Join(", ", names);
    }

    // ---- recording ----

    internal static RecordedFrame Capture(World world, FrameDrawList list)
    {
        var frame = new RecordedFrame(world.FrameCount, list.ScreenSize);
        foreach (var cl in list.Cameras)
        {
            if (cl.Camera.TargetTexture is not null) continue;
            var cam = new SeenCamera(cl);
            int index = frame._cameras.Count;
            frame._cameras.Add(cam);
            foreach (var batch in cl.Opaque)
            {
                var renderers = batch.Renderers;
                for (int i = 0; i < renderers.Length; i++) cam.MeshList.Add(See(renderers[i], batch.Transforms[i], batch.Key, cl.View));
            }
            foreach (var t in cl.Transparent) cam.MeshList.Add(See(t.Renderer, t.Transform, t.Key, cl.View));
            foreach (var d in cl.Labels) frame._texts.Add(frame.SeeLabel(d, cam, index));
            foreach (var u in cl.WorldUi)
            {
                int order = cam.WorldUiList.Count;
                var m = u.Graphic.Transform.LocalToWorldMatrix;
                var r = u.Graphic.RectTransform.Rect;
                if (IsEmptyImage(u.Graphic)) continue;
                var seen = new SeenGraphic(u.Graphic, u.Color, frame.QuadOf(r, m, cam), order, worldSpace: true);
                cam.WorldUiList.Add((seen, cl.View.Depth(Vector3.Transform(new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f), m))));
                if (u.Graphic is Text text) frame._texts.Add(frame.SeeUiText(text, u.Color, cam, index, -1, order));
            }
        }
        foreach (var u in list.Overlay)
        {
            if (IsEmptyImage(u.Graphic)) continue;
            int order = frame._ui.Count;
            frame._ui.Add(new SeenGraphic(u.Graphic, u.Color, frame.QuadOf(u.Graphic.RectTransform.Rect, u.Graphic.Transform.LocalToWorldMatrix, null), order, worldSpace: false));
            if (u.Graphic is Text text) frame._texts.Add(frame.SeeUiText(text, u.Color, null, -1, order));
        }
        return frame;
    }

    /// <summary>An image of no area (a bar with nothing to cover): the window draws nothing for it.</summary>
    private static bool IsEmptyImage(Graphic g)
    {
        if (g is Text) return false;
        var r = g.RectTransform.Rect;
        return r.Width <= 0f || r.Height <= 0f;
    }

    private static SeenMesh See(MeshRenderer r, Matrix4x4 transform, DrawKey key, in CameraMatrices view)
    {
        var mesh = r.Mesh!;
        var b = mesh.Bounds;
        var center = Vector3.Transform(b.Center, transform);
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(transform.M11, transform.M12, transform.M13).LengthSquared(),
            new Vector3(transform.M21, transform.M22, transform.M23).LengthSquared()),
            new Vector3(transform.M31, transform.M32, transform.M33).LengthSquared()));
        return new SeenMesh(r, mesh, transform, key.Rgba, key.Unlit, center, b.Extents.Length() * scale, view.Depth(center)) { Texture = key.Texture };
    }

    private SeenText SeeLabel(LabelDraw d, SeenCamera cam, int index)
    {
        var label = d.Label;
        var (lines, longest) = Measure(label.Text);
        float w = longest * AverageGlyph * d.EmWidth, h = lines * d.LineHeight;
        float x0 = label.Alignment switch { LabelAlignment.Left => 0f, LabelAlignment.Right => -w, _ => -w * 0.5f };
        Vector2 At(float x, float y) => cam.Project(d.Origin + d.Right * x + d.Up * y);
        var quad = new ScreenQuad(At(x0, -h * 0.5f), At(x0, h * 0.5f), At(x0 + w, -h * 0.5f));
        return new SeenText(this, label, label.Text, label.Color, label.Outline, quad, d.Depth, index, -1);
    }

    private SeenText SeeUiText(Text text, Rgba color, SeenCamera? cam, int index, int order, int worldOrder = -1)
    {
        var value = text.Value;
        var r = text.RectTransform.Rect;
        var (lines, longest) = Measure(value);
        float size = text.FontSize;
        float w = longest * AverageGlyph * size, h = size + (lines - 1) * size * text.LineSpacing;
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float top = row switch { 0 => r.Y + r.Height, 1 => r.Y + (r.Height + h) * 0.5f, _ => r.Y + h };
        float left = column switch { 0 => r.X, 1 => r.X + (r.Width - w) * 0.5f, _ => r.X + r.Width - w };
        var m = text.Transform.LocalToWorldMatrix;
        var quad = QuadOf(new Rect(left, top - h, w, h), m, cam);
        float depth = cam is null ? 0f : cam.View.Depth(Vector3.Transform(new Vector3(left + w * 0.5f, top - h * 0.5f, 0f), m));
        return new SeenText(this, text, value, color, text.Outline, quad, depth, index, order, worldOrder);
    }

    /// <summary>A rectangle of a graphic's space on screen: window pixels for a screen-space canvas, projected by <paramref name="cam"/> otherwise.</summary>
    private ScreenQuad QuadOf(Rect r, Matrix4x4 toWorld, SeenCamera? cam)
    {
        Vector2 At(float x, float y)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), toWorld);
            return cam is null ? new Vector2(p.X, ScreenSize.Y - p.Y) : cam.Project(p);
        }
        return new ScreenQuad(At(r.X, r.Y), At(r.X, r.Y + r.Height), At(r.X + r.Width, r.Y));
    }

    /// <summary>Average advance of a glyph, in line heights, for the estimated width of a text.</summary>
    private const float AverageGlyph = 0.55f;

    private static (int Lines, int Longest) Measure(string text)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            if (!char.IsLowSurrogate(ch)) current++;
            longest = Math.Max(longest, current);
        }
        return (lines, longest);
    }
}
