using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Window;

/// <summary>Meshes big enough to be drawn in chunks: the parts out of view are left out, the rest drawn whole.</summary>
[Collection(WindowCollection.Name)]
public sealed class BigMeshTests
{
    private static readonly Rgba Clear = new(0.1f, 0.2f, 0.5f);
    private static readonly Rgba Floor = new(0.9f, 0.6f, 0.1f);

    private readonly WindowFixture _window;

    public BigMeshTests(WindowFixture window) => _window = window;

    /// <summary>A floor strip 1 wide along Z from −90 to +30 at y = −1, facing up, in tiles of 0.2 (1200 triangles).</summary>
    private static Mesh Strip()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 600; i++)
            b.AddFlatQuad(new Vector3(0f, -1f, -90f + 0.1f + 0.2f * i), new Vector3(0f, 0f, 0.1f), new Vector3(0.5f, 0f, 0f));
        return b.Build("Strip");
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(-1f)]   // mirrored: the other face culled, the same picture
    public void A_long_strip_half_behind_the_camera_draws_only_the_chunks_in_view_and_shows_all_of_its_visible_part(float mirror)
    {
        _window.Run(() =>
        {
            using var host = new HeadlessHost();
            host.World.Renderer = _window.Renderer;
            var camera = Picture.Camera(96, 96, Clear);
            camera.Enabled = false;
            var strip = Picture.Square(new Vector3(0f, 0f, 30f), 1f, Floor, mesh: Strip());   // from −60 to +60 in the world
            strip.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
            host.Frame();
            camera.Render();
            var picture = Picture.Read(camera);

            int chunks = (strip.Mesh!.TriangleCount + 255) / 256;
            int drawn = _window.Renderer.LastStats.MeshDrawCalls;
            Assert.InRange(drawn, 1, chunks - 1);
            // every row from the strip's near edge at the bottom up to its far end near the horizon is floor
            for (float z = 2f; z < 60f; z *= 1.5f)
            {
                var at = camera.WorldToScreenPoint(new Vector3(0f, -1f, z));
                Assert.True(Picture.Near(Picture.At(picture, at), Floor, 0.08f), $"the floor at z = {z}: {Picture.At(picture, at)}");
            }
            Assert.True(Picture.Near(Picture.At(picture, 48, 10), Clear, 0.02f), "above the horizon, the clear colour");
        });
    }
}
