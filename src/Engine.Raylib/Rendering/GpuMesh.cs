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
        int count = indexed ? vertices.Length : indices.Length;

        _mesh = new Raylib_cs.Mesh(count, indices.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        if (colors is not null) _mesh.AllocColors();
        if (uv is not null) _mesh.AllocTexCoords();
        var pos = _mesh.VerticesAs<Vector3>();
        var nrm = _mesh.NormalsAs<Vector3>();
        var col = colors is not null ? _mesh.ColorsAs<ColorBytes>() : default;
        var tex = uv is not null ? _mesh.TexCoordsAs<Vector2>() : default;
        if (indexed)
        {
            vertices.AsSpan().CopyTo(pos);
            normals.AsSpan().CopyTo(nrm);
            if (colors is not null)
                for (int i = 0; i < colors.Length; i++) col[i] = ColorBytes.From(colors[i]);
            uv?.AsSpan().CopyTo(tex);
            _mesh.AllocIndices();
            var idx = _mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i += 3)
            {
                idx[i] = (ushort)indices[i];
                idx[i + 1] = (ushort)indices[i + 2];
                idx[i + 2] = (ushort)indices[i + 1];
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
