using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Window;

/// <summary>A camera's atmosphere backdrop, drawn where no opaque mesh stands, however far the mesh is.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackdropTests
{
    private static readonly Atmosphere Sea = new(new Rgba(0.9f, 0.1f, 0.1f), new Rgba(0.1f, 0.9f, 0.1f), new Rgba(0.1f, 0.1f, 0.9f), 5000f, 6000f);

    private readonly WindowFixture _window;

    public BackdropTests(WindowFixture window) => _window = window;

    [WindowTheory]
    [InlineData(5f)]
    [InlineData(0.5f)]      // just past the near plane
    [InlineData(900f)]      // near the far plane, where depth values crowd against the backdrop's
    public void Meshes_at_any_distance_stand_in_front_of_the_backdrop_and_the_backdrop_fills_the_rest(float distance)
    {
        _window.Run(() =>
        {
            using var host = new HeadlessHost();
            host.World.Renderer = _window.Renderer;
            var camera = Picture.Camera(96, 96, Rgba.Black);
            camera.Enabled = false;
            (camera.Atmosphere, camera.NearClipPlane, camera.FarClipPlane) = (Sea, 0.3f, 1000f);
            var yellow = new Rgba(1f, 1f, 0f);
            Picture.Square(new Vector3(0f, 0f, distance), distance * 0.2f, yellow);
            host.Frame();
            camera.Render();
            var picture = Picture.Read(camera);

            Assert.True(Picture.Near(Picture.At(picture, 48, 48), yellow, 0.03f), $"the square at {distance}: {Picture.At(picture, 48, 48)}");
            // the backdrop through the top and bottom rows: the colours of the directions through them
            var view = new CameraMatrices(camera, 96, 96);
            foreach (var (row, ndcY) in new[] { (1, 1f - 3f / 96f), (94, -1f + 5f / 96f) })
            {
                var d = Vector3.Normalize(view.Forward + view.Up * (ndcY * view.TanY));
                var expected = Sea.Backdrop(d.Y);
                Assert.True(Picture.Near(Picture.At(picture, 48, row), expected, 0.05f), $"row {row}: {Picture.At(picture, 48, row)}, not the backdrop's {expected}");
            }
        });
    }
}
