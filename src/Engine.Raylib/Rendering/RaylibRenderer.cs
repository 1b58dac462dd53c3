using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Draws the world with raylib by submitting the world's <see cref="FrameDrawList"/>: each camera in the list's
/// order (render-texture cameras into their textures, the others into the window), its opaque batches, then
/// see-through meshes back to front, then labels, particles and world-space UI; then the screen-space UI over the
/// window. What to draw (culling, batching, order) is decided by the list; this class only submits it. Needs an open raylib window
/// (create it after <see cref="RaylibHost"/> or InitWindow) and must be used on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int SweepInterval = 600;  // frames between frees of collected meshes' buffers

    // BeginMode3D sets up raylib's 3D state; the matrices it derives from this are replaced at once
    private static readonly Camera3D Placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private readonly GpuCache _cache = new();
    private readonly LitShaders _shaders;
    private readonly FontLibrary _fonts = new();
    private readonly MeshPass _meshes;
    private readonly LabelPass _labels;
    private readonly ParticlePass _particles = new();
    private readonly UiPass _ui;
    private readonly FrameCounters _counters = new();
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private string? _capturePath;
    private Texture2D? _captureTexture;
    private int _framesSinceSweep;
    private bool _disposed;
    private RenderTexture2D _scene;     // the window cameras' picture at the scene resolution, when below the window's
    private bool _inScene;
    private bool _framePending;   // drawn and handed to OpenGL, not yet swapped onto the screen
    private Shader _upscale;            // the scene's picture scaled up: one texture read and one multiply-add a pixel
    private readonly int _upscaleKeep, _upscaleAdd;

    private const string UpscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float keep;
        uniform vec4 add;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * keep + add;
        }
        """;

    /// <summary>Throws when no raylib window is open.</summary>
    public RaylibRenderer()
    {
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The raylib renderer needs an open window: create the RaylibHost (or call InitWindow) first.");
        GlRenderer = GlCalls.RendererName();
        SoftwareGl = GlCalls.IsSoftware(GlRenderer);
        Multisampling = !SoftwareGl;
        MaxScenePixels = SoftwareGl ? SmallWindowPixels : 0;
        _shaders = new LitShaders();
        _meshes = new MeshPass(_cache, _shaders);
        _labels = new LabelPass(_fonts);
        _ui = new UiPass(_cache, _fonts);
        _upscale = RL.LoadShaderFromMemory(null, UpscaleFragment);
        _upscaleKeep = RL.GetShaderLocation(_upscale, "keep");
        _upscaleAdd = RL.GetShaderLocation(_upscale, "add");
        if (_upscale.Id == Rlgl.GetShaderIdDefault()) _upscale.Id = 0;   // did not compile: raylib's own program, no fills folded
    }

    /// <summary>
    /// Draw renderers that share a mesh and colour with one instanced call (the default). Off, every object is
    /// its own draw call: the same picture, for measuring what batching saves.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>
    /// Mesh triangles between flushes to OpenGL while the meshes are drawn, so software OpenGL starts filling
    /// pixels before the last mesh; 0 (the default) flushes only at the frame's end. On llvmpipe each flush is a
    /// scene of its own for all its threads to wake for and to load and store their tiles again: flushing every
    /// 3 200 triangles cost the heavy scenes about a quarter more processor time a frame than not flushing.
    /// </summary>
    public int FlushTriangles
    {
        get => _meshes.FlushTriangles;
        set => _meshes.FlushTriangles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "0 or more triangles.");
    }

    /// <summary>The OpenGL driver's renderer name (GL_RENDERER), or "" when it could not be read.</summary>
    public string GlRenderer { get; }

    /// <summary>True when OpenGL runs on the processor (Mesa llvmpipe or softpipe).</summary>
    public bool SoftwareGl { get; }

    /// <summary>
    /// Multisampled edges, when the window was opened with them. Off by default on software OpenGL, where every
    /// sample is filled by the processor and multisampling costs about a third of the frame rate; set before a
    /// frame to change it.
    /// </summary>
    public bool Multisampling { get; set; }

    /// <summary>A 540×960 window's worth of pixels: the default <see cref="MaxScenePixels"/> on software OpenGL.</summary>
    public const int SmallWindowPixels = 540 * 960;

    /// <summary>
    /// The most pixels the window cameras' 3D picture is drawn with; a bigger window gets the picture drawn at a
    /// lower resolution of the same shape and smoothly scaled up to fill it, while the screen-space UI and its text
    /// are drawn over it at the window's own resolution. 0 draws the picture at the window's resolution. Defaults to
    /// <see cref="SmallWindowPixels"/> on software OpenGL, where the processor fills every pixel (the smooth scaling
    /// up takes back part of what the smaller picture saves), else 0.
    /// </summary>
    public int MaxScenePixels
    {
        get => _maxScenePixels;
        set => _maxScenePixels = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The scene's pixel limit is 0 (none) or more.");
    }
    private int _maxScenePixels;

    /// <summary>The size the most recent <see cref="Render"/> drew the window cameras' picture at, in pixels.</summary>
    public (int Width, int Height) LastSceneSize { get; private set; }

    /// <summary>Direction the light shines in (from the light toward the scene), world space; normalised when set.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The light direction needs a finite, non-zero vector.");
            _lightDirection = Vector3.Normalize(value);
        }
    }

    /// <summary>Intensity of the directional light per channel.</summary>
    public Vector3 LightColor { get; set; } = new(0.5f, 0.48f, 0.44f);
    /// <summary>Ambient light on surfaces facing up; surfaces facing down get <see cref="GroundAmbient"/>, sides a blend.</summary>
    public Vector3 SkyAmbient { get; set; } = new(0.66f, 0.70f, 0.76f);
    public Vector3 GroundAmbient { get; set; } = new(0.42f, 0.42f, 0.46f);

    /// <summary>
    /// The part of the window the picture fills, in window pixels from the top left, with black bars around it (the
    /// fullscreen letterbox); null fills the window. The world's screen size should be this rectangle's size.
    /// </summary>
    public ScreenRect? Viewport { get; set; }

    /// <summary>Counts from the most recent <see cref="Render"/> or <see cref="RenderCamera"/> call.</summary>
    public RenderStats LastStats { get; private set; }

    /// <summary>
    /// Main-thread time the most recent <see cref="Render"/> spent handing the frame to OpenGL: from the start of
    /// drawing to the end of its commands, without building the draw list, a capture, the last frame's swap or the
    /// final flush.
    /// </summary>
    public TimeSpan LastSubmitTime { get; private set; }

    /// <summary>The TrueType font labels and UI text use, or null when raylib's built-in font is drawn.</summary>
    public string? FontPath => _fonts.FontPath;

    /// <summary>Saves the next drawn frame as a PNG (read from the back buffer before it is shown).</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>
    /// Copies the next drawn window frame, UI included, into <paramref name="destination"/> (row 0 at the bottom)
    /// and calls its Apply. The texture must have the window's size then, or that frame reports an error.
    /// </summary>
    public void CaptureNextFrame(Texture2D destination) => _captureTexture = destination ?? throw new ArgumentNullException(nameof(destination));

    public void Render(World world)
    {
        ThrowIfDisposed();
        FramesRendered++;
        _counters.Clear();
        SetLight();
        if (++_framesSinceSweep >= SweepInterval)
        {
            _framesSinceSweep = 0;
            _cache.Sweep();
        }

        var frame = world.BuildDrawList();
        // the last frame goes on screen now: its pixels were filled while the world ran this frame
        ShowPendingFrame();
        long submitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        _framePending = true;
        GlCalls.SetMultisample(Multisampling);
        if (Viewport is not null)
        {
            RL.ClearBackground(Color.Black);
            ApplyViewport();
        }
        var (pictureWidth, pictureHeight) = Viewport is ScreenRect box ? (box.Width, box.Height) : (RL.GetRenderWidth(), RL.GetRenderHeight());
        var scene = SceneSize(pictureWidth, pictureHeight);
        LastSceneSize = scene;
        bool scaled = scene != (pictureWidth, pictureHeight);
        bool windowStarted = false;
        var cameras = frame.Cameras;
        for (int i = 0; i < cameras.Length; i++)
        {
            var list = cameras[i];
            if (list.Camera.TargetTexture is not null)
            {
                DrawToTexture(list);
                // leaving a texture resets the window's viewport, or leaves the scene's picture
                if (_inScene) RL.BeginTextureMode(_scene);
                else ApplyViewport();
            }
            else
            {
                if (!windowStarted && scaled) BeginScene(scene);
                // the first window camera starts the picture: if it does not clear colour, clear it here
                if (!windowStarted && list.Camera.ClearFlags != CameraClearFlags.Color) RL.ClearBackground(Color.Black);
                windowStarted = true;
                DrawCamera(list);
            }
        }
        int folded = 0;
        if (_inScene)
        {
            float keep = 1f;
            var add = Vector4.Zero;
            if (_upscale.Id != 0) folded = UiPass.LeadingFills(frame, _counters, out keep, out add);
            EndScene(pictureWidth, pictureHeight, keep, add);
        }
        if (!windowStarted) RL.ClearBackground(Color.Black);
        _ui.DrawOverlay(frame, _counters, folded);
        if (Viewport is not null) ResetViewport();
        Rlgl.DrawRenderBatchActive();
        LastSubmitTime = System.Diagnostics.Stopwatch.GetElapsedTime(submitStart);

        if (_capturePath is not null)
        {
            SaveScreen(_capturePath);
            _capturePath = null;
        }
        if (_captureTexture is not null)
        {
            var into = _captureTexture;
            _captureTexture = null;
            ReadScreen(into);
        }
        // handed to the rasterizer threads, shown at the start of the next frame (or by the host after a frame without one)
        GlCalls.Flush();
        LastStats = _counters.ToStats();
    }

    /// <summary>
    /// Puts the frame the last <see cref="Render"/> drew on screen, if it is not there yet: the buffer swap, the
    /// frame rate cap and the window's events. <see cref="Render"/> leaves its frame with OpenGL and shows it at
    /// the start of the next one, after the world's next update, so that software OpenGL fills its pixels while
    /// the world runs instead of the window thread waiting for them.
    /// </summary>
    public void ShowPendingFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        RL.EndDrawing();
    }

    /// <summary>How many times <see cref="Render"/> has run.</summary>
    public int FramesRendered { get; private set; }

    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ThrowIfDisposed();
        _counters.Clear();
        SetLight();
        var list = camera.SceneObject.World.BuildDrawList(camera);
        GlCalls.SetMultisample(Multisampling);
        if (camera.TargetTexture is not null) DrawToTexture(list);
        else DrawCamera(list);
        LastStats = _counters.ToStats();
    }

    public bool ReadPixels(RenderTexture source, Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ThrowIfDisposed();
        if (source.Width != destination.Width || source.Height != destination.Height)
            throw new ArgumentException($"Cannot read the {source.Width}×{source.Height} render texture '{source.Name}' into the {destination.Width}×{destination.Height} texture '{destination.Name}': make the texture the same size.", nameof(destination));
        var target = _cache.FindTarget(source);
        if (target is null || !target.HasContent) return false;

        var image = RL.LoadImageFromTexture(target.Target.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            // OpenGL hands rows back bottom first, which is the order Texture2D keeps
            var src = new ReadOnlySpan<byte>(image.Data, source.Width * source.Height * 4);
            var dst = destination.Data;
            if (destination.BytesPerPixel == 4) src.CopyTo(dst);
            else
            {
                for (int s = 0, d = 0; d < dst.Length; s += 4, d += 3)
                {
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                }
            }
            return true;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>The window cameras' picture size for a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    private (int, int) SceneSize(int width, int height)
    {
        long pixels = (long)width * height;
        if (_maxScenePixels == 0 || pixels <= _maxScenePixels || width <= 0 || height <= 0) return (width, height);
        double s = Math.Sqrt(_maxScenePixels / (double)pixels);
        return (Math.Max(1, (int)(width * s)), Math.Max(1, (int)(height * s)));
    }

    private void BeginScene((int Width, int Height) size)
    {
        if (_scene.Id == 0 || _scene.Texture.Width != size.Width || _scene.Texture.Height != size.Height)
        {
            if (_scene.Id != 0) RL.UnloadRenderTexture(_scene);
            _scene = RL.LoadRenderTexture(size.Width, size.Height);
            if (_scene.Id == 0)
            {
                Debug.LogWarning($"Could not create a {size.Width}×{size.Height} frame buffer for the scene: drawing it at the window's resolution.");
                _maxScenePixels = 0;
                return;
            }
            RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        }
        if (Viewport is not null) Rlgl.DisableScissorTest();   // the letterbox's scissor is in window pixels
        RL.BeginTextureMode(_scene);
        _inScene = true;
    }

    /// <summary>
    /// Scales the scene's picture up over the window's picture: one unblended, smoothly filtered quad, each pixel
    /// the picture × <paramref name="keep"/> + <paramref name="add"/> (the overlay's leading full-picture fills).
    /// </summary>
    private void EndScene(int width, int height, float keep, Vector4 add)
    {
        RL.EndTextureMode();
        _inScene = false;
        ApplyViewport();
        float w = Viewport is null ? RL.GetScreenWidth() : width, h = Viewport is null ? RL.GetScreenHeight() : height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_upscale.Id != 0)
        {
            RL.BeginShaderMode(_upscale);
            RL.SetShaderValue(_upscale, _upscaleKeep, keep, ShaderUniformDataType.Float);
            RL.SetShaderValue(_upscale, _upscaleAdd, add, ShaderUniformDataType.Vec4);
        }
        ImmediateQuads.Begin(_scene.Texture.Id, 4, new ColorBytes(255, 255, 255, 255));
        // drawn by OpenGL, bottom row first: the top of the window takes t = 1
        ImmediateQuads.Vertex(new Vector3(0f, 0f, 0f), 0f, 1f);
        ImmediateQuads.Vertex(new Vector3(0f, h, 0f), 0f, 0f);
        ImmediateQuads.Vertex(new Vector3(w, h, 0f), 1f, 0f);
        ImmediateQuads.Vertex(new Vector3(w, 0f, 0f), 1f, 1f);
        ImmediateQuads.End();
        Rlgl.DrawRenderBatchActive();
        if (_upscale.Id != 0) RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void DrawToTexture(CameraDrawList list)
    {
        var target = _cache.GetTarget(list.Camera.TargetTexture!);
        RL.BeginTextureMode(target.Target);
        DrawCamera(list);
        RL.EndTextureMode();
        target.HasContent = true;
    }

    private void DrawCamera(CameraDrawList list)
    {
        var camera = list.Camera;
        _counters.Cameras++;
        var view = list.View;
        var atmosphere = camera.Atmosphere;
        // the backdrop and the opaque meshes cover what is behind them: without blending each of their pixels is
        // a plain write instead of a read, a blend and a write, the bulk of the fill on software OpenGL
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Atmosphere? skyBehind = null;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Color when atmosphere is Atmosphere a:
                // the backdrop goes in after the opaque meshes, only where they left the cleared depth: the pixels
                // they cover are not filled twice
                if (GlDepthClear.Clear()) skyBehind = a;
                else DrawSky(a, view, PictureSize(list), behind: false);
                break;
            case CameraClearFlags.Color:
                RL.ClearBackground(ColorBytes.From(camera.ClearColor).ToColor());
                break;
            case CameraClearFlags.Depth:
                GlDepthClear.Clear();
                break;
        }
        _shaders.SetAtmosphere(atmosphere, view);
        RL.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));

        _meshes.DrawOpaque(list, Batching, _counters);
        if (skyBehind is Atmosphere sky) DrawSky(sky, view, PictureSize(list), behind: true);
        Rlgl.EnableColorBlend();
        _meshes.DrawTransparent(list, Batching, _counters);

        // labels and particles blend over the scene: depth-tested, not depth-written, both faces
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _labels.Queue(list, _counters);
        _particles.Queue(list, _counters);
        _ui.QueueWorldSpace(list, _counters);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    private const int SkyStrips = 24;

    /// <summary>The camera's picture in the 2D units of the current projection.</summary>
    private Vector2 PictureSize(CameraDrawList list)
    {
        if (list.Camera.TargetTexture is not null) return new Vector2(list.Width, list.Height);
        if (_inScene) return new Vector2(_scene.Texture.Width, _scene.Texture.Height);
        if (Viewport is ScreenRect v) return new Vector2(v.Width, v.Height);
        return new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>
    /// The backdrop as horizontal strips coloured at their edges by the view direction through the picture's middle
    /// column: the cheapest fill there is on software OpenGL, and the camera never rolls, so rows share a colour.
    /// <paramref name="behind"/>: drawn inside the 3D pass at the far end of the depth range, so depth testing
    /// keeps it to the pixels no mesh has drawn.
    /// </summary>
    private static void DrawSky(in Atmosphere a, in CameraMatrices view, Vector2 size, bool behind)
    {
        Rlgl.DrawRenderBatchActive();
        if (behind)
        {
            // the picture in pixels from the top left, as outside the 3D pass; z = −1 lands on depth 1, the cleared value
            var ortho = new Matrix4x4(2f / size.X, 0f, 0f, 0f, 0f, -2f / size.Y, 0f, 0f, 0f, 0f, -2f, 0f, -1f, 1f, -1f, 1f);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ortho));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4 * SkyStrips);
        Rlgl.Begin(DrawMode.Quads);
        var top = Backdrop(a, view, 1f);
        float y0 = 0f;
        for (int i = 0; i < SkyStrips; i++)
        {
            float t1 = (i + 1) / (float)SkyStrips;
            var bottom = Backdrop(a, view, 1f - 2f * t1);
            float y1 = size.Y * t1;
            // every corner at the same depth: raylib's own shapes step their depth per shape
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.Vertex3f(0f, y0, -1f);
            Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
            Rlgl.Vertex3f(0f, y1, -1f);
            Rlgl.Vertex3f(size.X, y1, -1f);
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.Vertex3f(size.X, y0, -1f);
            top = bottom;
            y0 = y1;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (behind)
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        }
    }

    private static Color Backdrop(in Atmosphere a, in CameraMatrices view, float ndcY)
    {
        var d = Vector3.Normalize(view.Forward + view.Up * (ndcY * view.TanY));
        return ColorBytes.From(a.Backdrop(d.Y)).ToColor();
    }

    private void ApplyViewport()
    {
        if (Viewport is not ScreenRect v) return;
        Rlgl.DrawRenderBatchActive();
        int y = RL.GetRenderHeight() - v.Y - v.Height;   // OpenGL counts rows from the bottom
        Rlgl.Viewport(v.X, y, v.Width, v.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X, y, v.Width, v.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, v.Width, v.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void ResetViewport()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, RL.GetScreenWidth(), RL.GetScreenHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void ReadScreen(Texture2D into)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (into.Width != w || into.Height != h)
            throw new ArgumentException($"The capture texture '{into.Name}' is {into.Width}×{into.Height} but the window draws {w}×{h}: make it the window's size.");
        var image = RL.LoadImageFromScreen();
        try
        {
            // raylib hands the screen back top row first; Texture2D keeps the bottom row first
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var dst = into.Data;
            int bpp = into.BytesPerPixel;
            for (int y = 0; y < h; y++)
            {
                int s = (h - 1 - y) * w * 4, d = y * w * bpp;
                for (int x = 0; x < w; x++, s += 4, d += bpp)
                {
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    if (bpp == 4) dst[d + 3] = src[s + 3];
                }
            }
        }
        finally { RL.UnloadImage(image); }
        into.Apply();
    }

    private void SetLight()
        => _shaders.SetLight(-_lightDirection, LightColor, SkyAmbient, GroundAmbient);

    private static void SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) Debug.LogError($"Could not write the screenshot {full}.");
        }
        finally { RL.UnloadImage(image); }
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibRenderer), "The renderer was disposed (its window closed); create a new one with the new window.");
    }

    /// <summary>Frees every GPU resource this renderer made. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        ShowPendingFrame();
        _disposed = true;
        _cache.Dispose();
        _fonts.Dispose();
        _particles.Dispose();
        _shaders.Dispose();
        _ui.Dispose();
        if (_scene.Id != 0) RL.UnloadRenderTexture(_scene);
        _scene = default;
        if (_upscale.Id != 0) RL.UnloadShader(_upscale);
        _upscale = default;
    }
}
