using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Window;

/// <summary>Surfaces whose material shows a texture, drawn in the test window (320×240) and read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderTextureMaterialTests
{
    private const int W = 320, H = 240;
    private static readonly Rgba WindowClear = new(0.1f, 0.1f, 0.1f);
    private static readonly Rgba PictureClear = new(1f, 1f, 0f);

    private readonly WindowFixture _window;

    public RenderTextureMaterialTests(WindowFixture window) => _window = window;

    /// <summary>
    /// A window camera at the origin looking along +Z at a 2×2 screen 4 units ahead; the screen is unlit white, so
    /// it reads back as exactly the texture it shows.
    /// </summary>
    private static (Camera Camera, MeshRenderer Screen) WindowScene()
    {
        var camera = new SceneObject("Window camera").AddComponent<Camera>();
        (camera.ClearColor, camera.FieldOfView) = (WindowClear, 60f);
        var screen = Picture.Square(new Vector3(0f, 0f, 4f), 2f, Rgba.White);
        return (camera, screen);
    }

    /// <summary>The window's pixel showing the screen's point at (x, y) from its centre, in quarters of its half size.</summary>
    private static Rgba OnScreen(Texture2D frame, Camera camera, float x, float y)
        => Picture.At(frame, camera.WorldToScreenPoint(new Vector3(x, y, 4f)));

    private Texture2D Frame(HeadlessHost host)
    {
        var frame = new Texture2D(W, H) { Name = "window" };
        _window.Renderer.CaptureNextFrame(frame);
        host.Frame();
        return frame;
    }

    [WindowFact]
    public void A_surface_shows_what_the_second_camera_sees_in_the_same_frame_upright_and_unmirrored()
    {
        _window.Run(() =>
        {
            using var host = new HeadlessHost(screenSize: new Vector2(W, H));
            host.World.Renderer = _window.Renderer;
            var (camera, screen) = WindowScene();
            // far to the side, out of the window camera's view: red to the second camera's right, green above it
            var reflection = Picture.Camera(64, 64, PictureClear, "Reflection");
            reflection.Transform.Position = new Vector3(100f, 0f, 0f);
            reflection.Depth = 5f;  // above the window camera, yet it draws first: the window shows its picture
            Picture.Square(new Vector3(101.5f, 0f, 5f), 1f, Rgba.Red);
            Picture.Square(new Vector3(100f, 1.5f, 5f), 1f, Rgba.Green);
            screen.SharedMaterial = new Material("Screen", Rgba.White) { Unlit = true, MainTexture = reflection.TargetTexture };

            var frame = Frame(host);

            // the red square stands at 0.76 of the picture's width: at 0.52 right of the screen's centre
            Assert.True(Picture.Near(OnScreen(frame, camera, 0.52f, 0f), Rgba.Red, 0.08f), $"red at the right: {OnScreen(frame, camera, 0.52f, 0f)}");
            Assert.True(Picture.Near(OnScreen(frame, camera, 0f, 0.52f), Rgba.Green, 0.08f), $"green at the top: {OnScreen(frame, camera, 0f, 0.52f)}");
            foreach (var (x, y) in new[] { (-0.52f, 0f), (0f, -0.52f), (-0.8f, 0.8f) })
                Assert.True(Picture.Near(OnScreen(frame, camera, x, y), PictureClear, 0.08f), $"the picture's clear colour at ({x}, {y}): {OnScreen(frame, camera, x, y)}");
            Assert.True(Picture.Near(Picture.At(frame, 4, 4), WindowClear, 0.02f), "around the screen, the window camera's own clear colour");
        });
    }

    [WindowFact]
    public void A_camera_that_sees_the_surface_showing_its_own_picture_leaves_that_surface_out()
    {
        _window.Run(() =>
        {
            using var host = new HeadlessHost(screenSize: new Vector2(W, H));
            host.World.Renderer = _window.Renderer;
            var (camera, screen) = WindowScene();
            // beside the window camera, looking at the same screen, with a blue square behind the screen
            var reflection = Picture.Camera(64, 64, PictureClear, "Reflection");
            reflection.Transform.Position = new Vector3(0f, 0f, 0.5f);
            Picture.Square(new Vector3(0f, 0f, 6f), 1f, Rgba.Blue);
            screen.SharedMaterial = new Material("Screen", Rgba.White) { Unlit = true, MainTexture = reflection.TargetTexture };

            var frame = Frame(host);
            var seen = Picture.Read(reflection);

            Assert.True(Picture.Near(Picture.At(seen, 32, 32), Rgba.Blue, 0.02f), $"the reflection camera sees through its own screen to the square: {Picture.At(seen, 32, 32)}");
            Assert.True(Picture.Near(OnScreen(frame, camera, 0f, 0f), Rgba.Blue, 0.08f), $"and the window shows that picture: {OnScreen(frame, camera, 0f, 0f)}");
        });
    }

    [WindowFact]
    public void A_surface_shows_a_texture_upright_and_unmirrored()
    {
        _window.Run(() =>
        {
            using var host = new HeadlessHost(screenSize: new Vector2(W, H));
            host.World.Renderer = _window.Renderer;
            var (camera, screen) = WindowScene();
            var texture = new Texture2D(2, 2) { Name = "quarters" };
            texture.SetPixel(0, 0, Rgba.Red);     // row 0 is the bottom: lower left
            texture.SetPixel(1, 0, Rgba.Green);   // lower right
            texture.SetPixel(0, 1, Rgba.Blue);    // upper left
            texture.SetPixel(1, 1, Rgba.White);   // upper right
            texture.Apply();
            screen.SharedMaterial = new Material("Screen", Rgba.White) { Unlit = true, MainTexture = texture };

            var frame = Frame(host);

            foreach (var (x, y, color) in new[] { (-0.6f, -0.6f, Rgba.Red), (0.6f, -0.6f, Rgba.Green), (-0.6f, 0.6f, Rgba.Blue), (0.6f, 0.6f, Rgba.White) })
                Assert.True(Picture.Near(OnScreen(frame, camera, x, y), color, 0.08f), $"({x}, {y}) shows {color}: {OnScreen(frame, camera, x, y)}");
        });
    }
}
