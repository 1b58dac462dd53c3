/*
 * Checks the built-in solids, the mesh's derived data and its validation, and how a builder joins
 * meshes. Winding is the common theme: SignedVolume turns it into one number, which is positive
 * and equal to the true volume only when the triangles close the surface and face outward. These
 * tests need no host, because meshes are plain data here.
 */
namespace Shoal.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Volume by the divergence theorem: positive only for a closed mesh whose fronts face outward.</summary>
    private static float SignedVolume(Mesh m)
    {
        // Each triangle adds the signed volume of the tetrahedron it forms with the origin. For
        // the cube of side 2, twelve triangles of 2/3 each make 8; a flipped triangle would
        // subtract its share.
        float v = 0;
        var p = m.Vertices;
        for (int i = 0; i < m.Indices.Length; i += 3)
            v += Vector3.Dot(p[m.Indices[i]], Vector3.Cross(p[m.Indices[i + 1]], p[m.Indices[i + 2]])) / 6f;
        return v;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a mesh and this switch builds it.
    /// Side counts divisible by four let vertices fall on both axes, so round solids can reach
    /// their full radius in the extents.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "cube2" => Primitives.Cube(2f),
        "box123" => Primitives.Box(new Vector3(1, 2, 3)),
        "sphere" => Primitives.Sphere(0.5f, 24, 16),
        "cylinder" => Primitives.Cylinder(0.5f, 1f, 12),
        "cone" => Primitives.Cone(0.5f, 1f, 12),
        _ => throw new ArgumentException(kind),
    };

    // a regular n-gon of radius r has area n/2 · r² · sin(2π/n)
    [Theory]
    [InlineData("cube2", 8f, 1f, 1f, 1f, 0.0001f)]
    [InlineData("box123", 6f, 0.5f, 1f, 1.5f, 0.0001f)]
    [InlineData("cylinder", 0.75f, 0.5f, 0.5f, 0.5f, 0.0001f)]          // 6 · 0.25 · sin 30° · 1
    [InlineData("cone", 0.25f, 0.5f, 0.5f, 0.5f, 0.0001f)]              // a third of the cylinder
    [InlineData("sphere", 0.5236f, 0.5f, 0.5f, 0.5f, 0.03f)]            // 4/3 π 0.5³, within 3 %
    public void Solids_are_closed_face_outward_and_have_their_size(string kind, float volume, float ex, float ey, float ez, float relTol)
    {
        var m = Make(kind);
        // Validation comes first, so that a bad index is reported as such before SignedVolume
        // reads through it.
        m.Validate();
        Assert.Equal(volume, SignedVolume(m), volume * relTol + 1e-5f);
        var b = m.Bounds;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), b.Extents) < 1e-4f, $"extents {b.Extents}");
        Assert.True(b.Center.Length() < 1e-4f, $"centre {b.Center}");
        // stored flat normals agree with each triangle's winding
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], c1 = m.Indices[i + 1], c2 = m.Indices[i + 2];
            // A triangle without area would normalise to NaN, which fails the comparison below, so
            // collapsed triangles are caught too. Only the first corner's stored normal is
            // compared.
            var n = Vector3.Normalize(Vector3.Cross(m.Vertices[c1] - m.Vertices[a], m.Vertices[c2] - m.Vertices[a]));
            Assert.True(Vector3.Dot(n, m.Normals[a]) > 0.999f, $"{kind}: triangle {i / 3} normal {m.Normals[a]} vs winding {n}");
        }
    }

    [Fact]
    public void Quad_faces_minus_z_and_plane_faces_up()
    {
        var quad = Primitives.Quad(2f, 4f);
        var plane = Primitives.Plane(3f, 5f);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(2, 4, 0), quad.Bounds.Size);
        Assert.Equal(new Vector3(3, 0, 5), plane.Bounds.Size);
    }

    [Fact]
    public void RecalculateNormals_smooths_shared_vertices_and_points_outward()
    {
        // a tetrahedron over four shared vertices, wound clockwise from outside
        var m = new Mesh("tetra")
        {
            Vertices = new[] { new Vector3(1, 1, 1), new Vector3(1, -1, -1), new Vector3(-1, 1, -1), new Vector3(-1, -1, 1) },
        };
        m.Indices = new[] { 0, 1, 2, 0, 3, 1, 0, 2, 3, 1, 3, 2 };
        Assert.True(SignedVolume(m) > 0);
        // The solid is centred on the origin, so each vertex is its own outward direction. At
        // vertex 0 the face normals run along (1, 1, −1), (1, −1, 1) and (−1, 1, 1), and their sum
        // points along (1, 1, 1).
        m.RecalculateNormals();
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.999f, $"vertex {i}: {m.Normals[i]}");
    }

    [Fact]
    public void Changes_bump_the_version_and_refresh_the_bounds()
    {
        var m = Primitives.Cube(1f);
        int v = m.Version;
        // Reading the bounds before the edit matters: a box kept from this read would show up as
        // stale further down.
        Assert.Equal(new Vector3(0.5f), m.Bounds.Max);
        m.Vertices[0] = new Vector3(5, 0, 0);  // in place: stale until marked
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(5f, m.Bounds.Max.X);
        // Assigning a new array needs no MarkChanged. The box comes from the vertices alone, as
        // the cube's old indices no longer fit these three.
        m.Vertices = new[] { new Vector3(-2, 0, 0), new Vector3(0, 3, 0), Vector3.Zero };
        Assert.Equal(new Bounds(new Vector3(-2, 0, 0), new Vector3(0, 3, 0)), m.Bounds);
    }

    [Fact]
    public void Mismatched_arrays_fail_with_a_message()
    {
        var m = new Mesh("bad") { Vertices = new Vector3[3] };
        // A count that is not a multiple of three is refused on assignment, while an index out of
        // range is accepted and found only by Validate.
        Assert.Throws<ArgumentException>(() => m.Indices = new[] { 0, 1 });
        m.Indices = new[] { 0, 1, 3 };
        Assert.Contains("vertex 3", Assert.Throws<InvalidOperationException>(m.Validate).Message);
        m.Indices = new[] { 0, 1, 2 };
        m.Normals = new Vector3[2];
        Assert.Contains("RecalculateNormals", Assert.Throws<InvalidOperationException>(m.Validate).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(0.5f, 2, 8));
    }

    [Fact]
    public void Append_moves_geometry_keeps_fronts_outward_under_a_mirror_and_carries_colours()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Cube(1f), Matrix4x4.CreateTranslation(3, 0, 0), Rgba.Red);
        // The matrices apply left to right, so the cube is mirrored about its own centre and then
        // moved; the other order would put it at +3.
        b.Append(Primitives.Cube(1f), Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-3, 0, 0));
        var m = b.Build("pair");
        // The mirrored cube is twice as high and adds 2. Had its winding not been turned back, it
        // would add −2 and the sum would be −1.
        Assert.Equal(1f + 2f, SignedVolume(m), 1e-4f);
        Assert.Equal(new Bounds(new Vector3(-3.5f, -1f, -0.5f), new Vector3(3.5f, 1f, 0.5f)), m.Bounds);
        Assert.NotNull(m.Colors);
        Assert.Equal(Rgba.Red, m.Colors![0]);
        Assert.Equal(Rgba.White, m.Colors[^1]);  // no colour asked: white beside coloured vertices
        // mirrored normals still point away from the mirrored cube's centre
        var centre = new Vector3(-3, 0, 0);
        // The first cube takes vertices 0 to 23, four for each of six faces, so the mirrored one
        // begins at 24.
        for (int i = 24; i < m.Vertices.Length; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i] - centre) > 0, $"vertex {i}");
    }
}
