/*
 * Checks the draw list that a world builds for its cameras once materials carry textures. A test
 * opens a HeadlessHost first, because the camera and quad helpers put their objects into the world
 * it sets up. It then calls BuildDrawList and reads the camera lists, their opaque batches and the
 * batch keys. One test also compares the list with what the host's recorder saw in a frame, and
 * the last one validates a mesh alone, with no world.
 */
using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Rendering;

/// <summary>Materials that show a texture in the draw list: camera order, feedback, batching keys, the recording.</summary>
public sealed class TexturedDrawListTests
{
    /// <summary>
    /// With target set, the camera gets its own 32 by 32 render texture, which a test can then show
    /// on a quad through camera.TargetTexture.
    /// </summary>
    private static Camera NewCamera(string name, float depth, bool target, Vector3 position = default)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        if (target) camera.TargetTexture = new RenderTexture(32, 32, name + " picture");
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// Makes a new Material on each call, so quads that end up in one batch were joined by equal
    /// mesh and texture, not by sharing a material instance. Pass the same mesh to let quads join;
    /// without one, each quad gets its own.
    /// </summary>
    private static MeshRenderer Quad(Vector3 position, Texture? texture, Mesh? mesh = null)
    {
        var r = new SceneObject("Quad").AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Quad(2f, 2f);
        r.SharedMaterial = new Material("Quad", Rgba.White) { MainTexture = texture };
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// In the second row d (1) and b (3) have targets, so they come first by depth, followed by c
    /// (-1) and a (2). In the third row x and z tie at depth 0 and keep the order in which they
    /// were made.
    /// </summary>
    [Theory]
    // name:depth, 't' for a camera with a target texture; the expected order of names
    [InlineData("window:0 picture:t5", "picture window")]
    [InlineData("a:2 b:t3 c:-1 d:t1", "d b c a")]
    [InlineData("x:t0 y:0 z:t0", "x z y")]
    public void Cameras_with_a_target_texture_draw_first_then_each_group_by_depth(string cameras, string expected)
    {
        using var host = new HeadlessHost();
        foreach (var entry in cameras.Split(' '))
        {
            var parts = entry.Split(':');
            bool target = parts[1].StartsWith('t');
            // The 't' is trimmed before parsing, so "t5" gives depth 5 with a target. The
            // invariant culture keeps the parse independent of the machine's locale.
            NewCamera(parts[0], float.Parse(parts[1].TrimStart('t'), System.Globalization.CultureInfo.InvariantCulture), target);
        }
        var lists = host.World.BuildDrawList().Cameras;
        var names = new List<string>();
        foreach (var list in lists) names.Add(list.Camera.Name);
        Assert.Equal(expected, string.Join(' ', names));
    }

    [Fact]
    public void A_surface_showing_a_camera_picture_is_left_out_of_that_camera_only_and_recorded_with_its_texture()
    {
        using var host = new HeadlessHost();
        var recorder = host.Record();
        var window = NewCamera("window", 0f, target: false);
        var reflection = NewCamera("reflection", 0f, target: true, new Vector3(0.5f, 0f, 0f));
        NewCamera("other", 1f, target: true, new Vector3(-0.5f, 0f, 0f));
        // The quad shows the picture that the reflection camera itself draws into. Drawing it
        // there would read the texture while writing it, so only that camera must leave it out.
        var screen = Quad(new Vector3(0f, 0f, 4f), reflection.TargetTexture);
        host.Frame();

        var lists = host.World.BuildDrawList().Cameras;
        foreach (var list in lists)
        {
            // Counts the quad over the opaque batches of one camera, so a second appearance fails
            // as well as a missing one: 0 is expected for reflection, 1 for window and for other.
            int drawn = 0;
            foreach (var batch in list.Opaque)
                foreach (var r in batch.Renderers)
                    if (ReferenceEquals(r, screen)) { drawn++; Assert.Same(reflection.TargetTexture, batch.Key.Texture); }
            Assert.Equal(ReferenceEquals(list.Camera, reflection) ? 0 : 1, drawn);
        }
        // The recorded frame holds a single camera with a single mesh, though the draw list above
        // has three cameras.
        var seen = Assert.Single(Assert.Single(recorder.Last.Cameras).Meshes);
        Assert.Same(reflection.TargetTexture, seen.Texture);
    }

    [Fact]
    public void Surfaces_batch_apart_by_texture_and_a_mesh_without_coordinates_draws_its_colour_alone()
    {
        using var host = new HeadlessHost();
        NewCamera("window", 0f, target: false);
        var picture = new RenderTexture(8, 8);
        var texture = new Texture2D(2, 2);
        var bare = Primitives.Quad(2f, 2f);
        // Without coordinates a texture can't be placed on the mesh, so the texture must drop out
        // of the batch key.
        bare.Uv = null;
        var shared = Primitives.Quad(1f, 1f);
        Quad(new Vector3(-1f, 0f, 6f), picture, shared);
        Quad(new Vector3(1f, 0f, 6f), texture, shared);
        Quad(new Vector3(0f, 1f, 6f), texture, shared);
        Quad(new Vector3(0f, -1f, 6f), texture, bare);
        Quad(new Vector3(0f, -2f, 6f), null, bare);

        var batches = host.World.BuildDrawList().Cameras[0].Opaque;

        var counts = new Dictionary<string, int>();
        foreach (var b in batches)
        {
            // Names a batch by its mesh and its texture's type. Adding b.Count under that name
            // sums the quads, while the batch count is asserted separately, so a split batch can't
            // hide in the sums.
            string key = (ReferenceEquals(b.Key.Mesh, shared) ? "shared " : "bare ") + (b.Key.Texture?.GetType().Name ?? "none");
            counts[key] = counts.GetValueOrDefault(key) + b.Count;
        }
        Assert.Equal(3, batches.Length);
        // Five quads give three batches: one with the render texture, two sharing the Texture2D,
        // and the two bare ones together, although one of those was given a texture.
        Assert.Equal(new Dictionary<string, int> { ["shared RenderTexture"] = 1, ["shared Texture2D"] = 2, ["bare none"] = 2 }, counts);
    }

    [Fact]
    public void Texture_coordinates_that_do_not_match_the_vertices_fail_validation()
    {
        var mesh = Primitives.Quad();
        // One coordinate fewer than there are vertices. Setting the array is accepted, and the
        // mismatch surfaces only when Validate runs.
        mesh.Uv = new Vector2[mesh.Vertices.Length - 1];
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("texture coordinates", e.Message);
    }
}
