using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// A <see cref="Mesh"/> uploaded to the GPU (kept in <see cref="Mesh.BackendData"/>). Triangles are uploaded with
/// their winding reversed: the view matrix reflects the world, which turns the engine's clockwise fronts into
/// OpenGL's counter-clockwise ones. Meshes beyond 16-bit indices are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>Meshes with at least this many triangles are also uploaded in chunks of <see cref="ChunkTriangles"/>.</summary>
    public const int ChunkFrom = 1024, ChunkTriangles = 256;

    private Raylib_cs.Mesh _mesh;
    private MeshChunk[] _chunks = Array.Empty<MeshChunk>();

    private GpuMesh(GpuCache owner, Mesh source)
    {
        Owner = owner;
        Source = new WeakReference<Mesh>(source);
    }

    public GpuCache Owner { get; }
    /// <summary>Weak: once the mesh is collected the cache frees its buffers.</summary>
    public WeakReference<Mesh> Source { get; }
    public int Version { get; private set; } = -1;
    /// <summary>False for a mesh without triangles: nothing is drawn.</summary>
    public bool HasGeometry { get; private set; }
    /// <summary>True when the mesh was uploaded with texture coordinates.</summary>
    public bool HasUv { get; private set; }
    public ref Raylib_cs.Mesh Mesh => ref _mesh;
    /// <summary>The mesh in runs of triangles, in index order (which keeps neighbours together), for culling; empty for small meshes.</summary>
    public ReadOnlySpan<MeshChunk> Chunks => _chunks;
    /// <summary>The mesh's bounding sphere in its own space.</summary>
    public Vector3 BoundsCenter { get; private set; }
    public float BoundsRadius { get; private set; }

    public static GpuMesh Create(GpuCache owner, Mesh source)
    {
        var gpu = new GpuMesh(owner, source);
        gpu.Upload(source);
        return gpu;
    }

    /// <summary>Uploads again when the mesh changed since the last upload.</summary>
    public void Refresh(Mesh source)
    {
        if (source.Version != Version) Upload(source);
    }

    private void Upload(Mesh source)
    {
        source.Validate();
        Release();
        Version = source.Version;
        var bounds = source.Bounds;
        BoundsCenter = bounds.Center;
        BoundsRadius = bounds.Extents.Length();

        var vertices = source.Vertices;
        var indices = source.Indices;
        if (indices.Length == 0) return;
        var normals = source.Normals.Length == vertices.Length ? source.Normals : SmoothNormals(vertices, indices);
        var colors = source.Colors;
        var uv = source.Uv;
        bool indexed = vertices.Length <= ushort.MaxValue;
        // flat-shaded meshes repeat a vertex for every face that uses it; faces in one plane repeat it exactly, and
        // one copy of each saves the vertex stage a run per repeat
        int[]? weld = null;
        int count = indices.Length;
        if (indexed) weld = Weld(vertices, normals, colors, uv, out count);

        _mesh = new Raylib_cs.Mesh(count, indices.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        if (colors is not null) _mesh.AllocColors();
        if (uv is not null) _mesh.AllocTexCoords();
        var pos = _mesh.VerticesAs<Vector3>();
        var nrm = _mesh.NormalsAs<Vector3>();
        var col = colors is not null ? _mesh.ColorsAs<ColorBytes>() : default;
        var tex = uv is not null ? _mesh.TexCoordsAs<Vector2>() : default;
        if (weld is not null)
        {
            for (int i = 0; i < vertices.Length; i++)
            {
                int to = weld[i];
                pos[to] = vertices[i];
                nrm[to] = normals[i];
                if (colors is not null) col[to] = ColorBytes.From(colors[i]);
                if (uv is not null) tex[to] = uv[i];
            }
            _mesh.AllocIndices();
            var idx = _mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i += 3)
            {
                idx[i] = (ushort)weld[indices[i]];
                idx[i + 1] = (ushort)weld[indices[i + 2]];
                idx[i + 2] = (ushort)weld[indices[i + 1]];
            }
        }
        else
        {
            for (int i = 0; i < indices.Length; i++)
            {
                int corner = i % 3;
                int src = indices[corner == 0 ? i : corner == 1 ? i + 1 : i - 1];
                pos[i] = vertices[src];
                nrm[i] = normals[src];
                if (colors is not null) col[i] = ColorBytes.From(colors[src]);
                if (uv is not null) tex[i] = uv[src];
            }
        }
        RL.UploadMesh(ref _mesh, false);
        HasGeometry = true;
        HasUv = uv is not null;
        if (indices.Length / 3 >= ChunkFrom) UploadChunks(vertices, normals, colors, uv, indices);
    }

    /// <summary>For each vertex, the index of the first vertex with exactly the same attributes (renumbered densely).</summary>
    private static int[] Weld(Vector3[] vertices, Vector3[] normals, Rgba[]? colors, Vector2[]? uv, out int unique)
    {
        var first = new Dictionary<(Vector3, Vector3, uint, Vector2), int>(vertices.Length);
        var weld = new int[vertices.Length];
        unique = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var c = colors is not null ? ColorBytes.From(colors[i]) : default;
            var key = (vertices[i], normals[i], (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), uv is not null ? uv[i] : default);
            if (!first.TryGetValue(key, out int to))
            {
                to = unique++;
                first.Add(key, to);
            }
            weld[i] = to;
        }
        return weld;
    }

    private void UploadChunks(Vector3[] vertices, Vector3[] normals, Rgba[]? colors, Vector2[]? uv, int[] indices)
    {
        int triangles = indices.Length / 3;
        _chunks = new MeshChunk[(triangles + ChunkTriangles - 1) / ChunkTriangles];
        for (int c = 0; c < _chunks.Length; c++)
        {
            int first = c * ChunkTriangles * 3, count = Math.Min(ChunkTriangles * 3, indices.Length - first);
            var mesh = new Raylib_cs.Mesh(count, count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            if (colors is not null) mesh.AllocColors();
            if (uv is not null) mesh.AllocTexCoords();
            var pos = mesh.VerticesAs<Vector3>();
            var nrm = mesh.NormalsAs<Vector3>();
            var col = colors is not null ? mesh.ColorsAs<ColorBytes>() : default;
            var tex = uv is not null ? mesh.TexCoordsAs<Vector2>() : default;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                int corner = i % 3;   // the winding reversed, as for the whole mesh
                int src = indices[first + (corner == 0 ? i : corner == 1 ? i + 1 : i - 1)];
                pos[i] = vertices[src];
                nrm[i] = normals[src];
                if (colors is not null) col[i] = ColorBytes.From(colors[src]);
                if (uv is not null) tex[i] = uv[src];
                min = Vector3.Min(min, pos[i]);
                max = Vector3.Max(max, pos[i]);
            }
            RL.UploadMesh(ref mesh, false);
            _chunks[c] = new MeshChunk { Mesh = mesh, Center = (min + max) * 0.5f, Radius = ((max - min) * 0.5f).Length() };
        }
    }

    /// <summary>Normals for a mesh that has none, by the mesh's own rule.</summary>
    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        Shoal.Engine.Mesh.ComputeNormals(vertices, indices, normals);
        return normals;
    }

    public void Release()
    {
        if (!HasGeometry) return;
        for (int i = 0; i < _chunks.Length; i++) RL.UnloadMesh(_chunks[i].Mesh);
        _chunks = Array.Empty<MeshChunk>();
        RL.UnloadMesh(_mesh);
        _mesh = default;
        HasGeometry = false;
        HasUv = false;
    }
}
