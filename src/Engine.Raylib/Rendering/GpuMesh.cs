using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// A <see cref="Mesh"/> uploaded to the GPU (kept in <see cref="Mesh.BackendData"/>). Triangles are uploaded with
/// their winding reversed: the view matrix reflects the world, which turns the engine's clockwise fronts into
/// OpenGL's counter-clockwise ones. Meshes beyond 16-bit indices are uploaded unindexed. A flat-shaded mesh (each
/// triangle's corners share one normal and colour, no texture coordinates) is uploaded with its corners shared and
/// each triangle's normal and colour on its last corner, OpenGL's provoking vertex: drawn with the flat programs the
/// vertex stage runs about a third as often.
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
    /// <summary>True when the corners are shared and a triangle's light comes from its provoking vertex alone.</summary>
    public bool Flat { get; private set; }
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
        if (indexed && uv is null && IsFlat(normals, colors, indices) && SharedCorners(vertices, normals, colors, indices) is { } shared)
        {
            _mesh = UploadShared(shared, colors is not null);
            HasGeometry = true;
            Flat = true;
            if (indices.Length / 3 >= ChunkFrom) UploadSharedChunks(vertices, normals, colors, indices);
            return;
        }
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

    /// <summary>True when every triangle's three corners carry the same normal and colour.</summary>
    private static bool IsFlat(Vector3[] normals, Rgba[]? colors, int[] indices)
    {
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (normals[a] != normals[b] || normals[a] != normals[c]) return false;
            if (colors is not null && (colors[a] != colors[b] || colors[a] != colors[c])) return false;
        }
        return true;
    }

    /// <summary>The shared corners of a flat mesh and its triangles over them, in upload order.</summary>
    private readonly record struct Shared(List<(Vector3 Position, Vector3 Normal, ColorBytes Color)> Corners, ushort[] Indices);

    /// <summary>
    /// Gives each triangle a provoking corner carrying its normal and colour (one already made for a triangle in
    /// the same plane and colour where a corner has it, a new one otherwise, preferring a position with none yet)
    /// and any corner at the right place for its other two. Null when the corners would not fit 16-bit indices.
    /// </summary>
    private static Shared? SharedCorners(Vector3[] vertices, Vector3[] normals, Rgba[]? colors, int[] indices)
    {
        var corners = new List<(Vector3 Position, Vector3 Normal, ColorBytes Color)>();
        var exact = new Dictionary<(Vector3, Vector3, ColorBytes), int>();
        var at = new Dictionary<Vector3, int>();
        int triangles = indices.Length / 3;
        var provoking = new int[triangles];
        var which = new int[triangles];   // the corner, 0 to 2, that provokes
        for (int t = 0; t < triangles; t++)
        {
            int first = indices[3 * t];
            var normal = normals[first];
            var color = colors is not null ? ColorBytes.From(colors[first]) : default;
            int pick = -1, made = -1;
            for (int k = 0; k < 3 && made < 0; k++)
                if (exact.TryGetValue((vertices[indices[3 * t + k]], normal, color), out int found)) { pick = k; made = found; }
            if (made < 0)
            {
                pick = 0;
                for (int k = 0; k < 3; k++)
                    if (!at.ContainsKey(vertices[indices[3 * t + k]])) { pick = k; break; }
                var position = vertices[indices[3 * t + pick]];
                made = corners.Count;
                corners.Add((position, normal, color));
                exact.Add((position, normal, color), made);
                at.TryAdd(position, made);
            }
            provoking[t] = made;
            which[t] = pick;
        }
        var upload = new ushort[indices.Length];
        for (int t = 0; t < triangles; t++)
        {
            // engine order (x, p, y) turns to OpenGL's (x, y, p): the winding reversed and the provoking corner last
            int p = which[t];
            int x = indices[3 * t + (p + 2) % 3], y = indices[3 * t + (p + 1) % 3];
            upload[3 * t] = (ushort)CornerAt(vertices[x], normals[x], colors, x, corners, at);
            upload[3 * t + 1] = (ushort)CornerAt(vertices[y], normals[y], colors, y, corners, at);
            upload[3 * t + 2] = (ushort)provoking[t];
        }
        return corners.Count <= ushort.MaxValue + 1 ? new Shared(corners, upload) : null;
    }

    private static int CornerAt(Vector3 position, Vector3 normal, Rgba[]? colors, int vertex, List<(Vector3, Vector3, ColorBytes)> corners, Dictionary<Vector3, int> at)
    {
        if (at.TryGetValue(position, out int found)) return found;
        found = corners.Count;
        corners.Add((position, normal, colors is not null ? ColorBytes.From(colors[vertex]) : default));
        at.Add(position, found);
        return found;
    }

    private static Raylib_cs.Mesh UploadShared(Shared shared, bool hasColors)
    {
        var corners = shared.Corners;
        var mesh = new Raylib_cs.Mesh(corners.Count, shared.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        if (hasColors) mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = hasColors ? mesh.ColorsAs<ColorBytes>() : default;
        for (int i = 0; i < corners.Count; i++)
        {
            pos[i] = corners[i].Position;
            nrm[i] = corners[i].Normal;
            if (hasColors) col[i] = corners[i].Color;
        }
        shared.Indices.CopyTo(mesh.IndicesAs<ushort>());
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The chunks of a flat mesh, each with its own shared corners.</summary>
    private void UploadSharedChunks(Vector3[] vertices, Vector3[] normals, Rgba[]? colors, int[] indices)
    {
        int triangles = indices.Length / 3;
        _chunks = new MeshChunk[(triangles + ChunkTriangles - 1) / ChunkTriangles];
        for (int c = 0; c < _chunks.Length; c++)
        {
            int first = c * ChunkTriangles * 3, count = Math.Min(ChunkTriangles * 3, indices.Length - first);
            // at most three corners a triangle: always within 16-bit indices
            var shared = SharedCorners(vertices, normals, colors, indices.AsSpan(first, count).ToArray())!.Value;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var corner in shared.Corners)
            {
                min = Vector3.Min(min, corner.Position);
                max = Vector3.Max(max, corner.Position);
            }
            _chunks[c] = new MeshChunk { Mesh = UploadShared(shared, colors is not null), Center = (min + max) * 0.5f, Radius = ((max - min) * 0.5f).Length() };
        }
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
        Flat = false;
    }
}
