using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Window;

/// <summary>
/// The window cameras' picture drawn with fewer pixels than the window (320×240) and scaled up, under an overlay
/// drawn at the window's resolution.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneResolutionTests
{
    private const int W = 320, H = 240;
    private static readonly Rgba Sea = new(0.1f, 0.2f, 0.3f);

    private readonly WindowFixture _window;

    public SceneResolutionTests(WindowFixture window) => _window = window;

    private Texture2D Frame(HeadlessHost host, int maxScenePixels)
    {
        var renderer = _window.Renderer;
        int before = renderer.MaxScenePixels;
        renderer.MaxScenePixels = maxScenePixels;
        try
        {
            var frame = new Texture2D(W, H) { Name = "window" };
            renderer.CaptureNextFrame(frame);
            host.Frame();
            return frame;
        }
        finally { renderer.MaxScenePixels = before; }
    }

    [WindowTheory]
    [InlineData(0, 320, 240)]            // no limit
    [InlineData(W * H, 320, 240)]        // the window's own count
    [InlineData(160 * 120, 160, 120)]    // a quarter: half each way, the same shape
    [InlineData(100 * 100, 115, 86)]
    public void The_scene_is_drawn_at_the_largest_size_of_the_windows_shape_within_the_limit_and_fills_the_window(int limit, int width, int height)
    {
        _window.Run(() =>
        {
            using var host = RedAndGreen(out var camera);
            // a render-texture camera keeps its own size: the window shows its picture on a surface
            var mirror = Picture.Camera(32, 32, Rgba.Blue, "Mirror");
            mirror.Transform.Position = new Vector3(100f, 0f, 0f);
            Picture.Square(new Vector3(0f, 1.2f, 4f), 0.8f, Rgba.White).SharedMaterial = new Material("Screen", Rgba.White) { Unlit = true, MainTexture = mirror.TargetTexture };
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var line = RectTransform.Create("Line", canvas.Transform);
            line.AnchorMin = line.AnchorMax = line.Pivot = Vector2.Zero;
            (line.SizeDelta, line.AnchoredPosition) = (new Vector2(1, H), new Vector2(200, 0));
            line.SceneObject.AddComponent<Image>().Color = Rgba.White;

            var full = Frame(host, 0);
            var frame = Frame(host, limit);

            Assert.Equal((width, height), _window.Renderer.LastSceneSize);
            Assert.Equal(Rgba.Red, Picture.At(frame, camera.WorldToScreenPoint(new Vector3(-1f, 0f, 4f))));
            Assert.Equal(Rgba.Green, Picture.At(frame, camera.WorldToScreenPoint(new Vector3(1f, 0f, 4f))));
            Assert.Equal(Rgba.Blue, Picture.At(frame, camera.WorldToScreenPoint(new Vector3(0f, 1.2f, 4f))));
            Assert.True(Picture.Near(Picture.At(frame, 5, 5), Sea, 0.01f), "the scaled picture reaches the window's corners");
            Assert.True(Picture.Near(Picture.At(frame, W - 5, H - 5), Sea, 0.01f));
            // the overlay stays sharp: one window pixel wide, whatever the scene's resolution
            for (int y = 10; y < H; y += 50)
            {
                Assert.Equal(Rgba.White, Picture.At(frame, 200, y));
                Assert.False(Picture.Near(Picture.At(frame, 199, y), Rgba.White, 0.2f));
                Assert.False(Picture.Near(Picture.At(frame, 201, y), Rgba.White, 0.2f));
            }
            // a smaller scene softens only the squares' edges
            int differences = Picture.Differences(full, frame, 0.1f);
            if (width == W) Assert.Equal(0, differences);
            else Assert.InRange(differences, 1, W * H / 20);
        });
    }
    [WindowTheory]
    [InlineData(0.2f, 0f)]    // an end screen's veil
    [InlineData(0.5f, 0.3f)]  // two veils, one over the other
    [InlineData(1f, 0f)]      // an opaque fill hides the scene
    public void Fills_over_the_whole_window_at_the_start_of_the_overlay_look_the_same_over_a_scaled_scene(float first, float second)
    {
        _window.Run(() =>
        {
            using var host = RedAndGreen(out var camera);
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            // a bar of no height first, as the game's letterbox bars are in a window of its shape
            var bar = RectTransform.Create("Bar", canvas.Transform);
            (bar.AnchorMin, bar.AnchorMax, bar.SizeDelta) = (new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -20f));
            bar.SceneObject.AddComponent<Image>().Color = Rgba.Black;
            Veil(canvas, new Rgba(0.9f, 0.6f, 0.1f, first));
            if (second > 0f) Veil(canvas, new Rgba(0.05f, 0.1f, 0.4f, second));
            var line = RectTransform.Create("Line", canvas.Transform);
            line.AnchorMin = line.AnchorMax = line.Pivot = Vector2.Zero;
            (line.SizeDelta, line.AnchoredPosition) = (new Vector2(1, H), new Vector2(200, 0));
            line.SceneObject.AddComponent<Image>().Color = Rgba.White;

            var blended = Frame(host, 0);       // each fill blended over every window pixel
            Assert.Equal(0, _window.Renderer.LastStats.FillsFolded);
            var scaled = Frame(host, 160 * 120);

            Assert.Equal((160, 120), _window.Renderer.LastSceneSize);
            Assert.Equal(second > 0f ? 2 : 1, _window.Renderer.LastStats.FillsFolded);
            var points = new[] { new Vector3(5, 5, 0), new Vector3(W - 5, H - 5, 0), camera.WorldToScreenPoint(new Vector3(-1f, 0f, 4f)), camera.WorldToScreenPoint(new Vector3(1f, 0f, 4f)) };
            foreach (var p in points)
                Assert.True(Picture.Near(Picture.At(blended, p), Picture.At(scaled, p), 2.5f / 255f), $"at {p}: {Picture.At(blended, p)} blended, {Picture.At(scaled, p)} over the scaled scene");
            if (first < 1f) Assert.False(Picture.Near(Picture.At(scaled, points[2]), Picture.At(scaled, points[0]), 0.05f), "the scene shows through the veils");
            else Assert.True(Picture.Near(Picture.At(scaled, points[2]), Picture.At(scaled, points[0]), 0.01f), "an opaque fill hides the scene");
            Assert.Equal(Rgba.White, Picture.At(scaled, 200, 50));   // the rest of the overlay is drawn over the veils
            Assert.InRange(Picture.Differences(blended, scaled, 0.1f), 0, W * H / 20);   // the squares' edges alone
        });

        static void Veil(Canvas canvas, Rgba color)
        {
            var rt = RectTransform.Create("Veil", canvas.Transform);
            rt.Stretch();
            rt.SceneObject.AddComponent<Image>().Color = color;
        }
    }

    /// <summary>A host drawing into the test's window: the window's camera over the sea, a red and a green square.</summary>
    private HeadlessHost RedAndGreen(out Camera camera)
    {
        var host = new HeadlessHost(screenSize: new Vector2(W, H));
        host.World.Renderer = _window.Renderer;
        camera = new SceneObject("Window camera").AddComponent<Camera>();
        (camera.ClearColor, camera.FieldOfView) = (Sea, 60f);
        Picture.Square(new Vector3(-1f, 0f, 4f), 1f, Rgba.Red);
        Picture.Square(new Vector3(1f, 0f, 4f), 1f, Rgba.Green);
        return host;
    }
}
